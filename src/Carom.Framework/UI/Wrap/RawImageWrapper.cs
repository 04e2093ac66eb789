using System;
using Carom.Engine.Content;
using Carom.Engine.UI.Drawing;
using Carom.Framework.Assets.Resources;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>As <see cref="ImageWrapper"/>, with the raw image's texture in place of a sprite. Never chosen by default: bind with it explicitly.</summary>
public sealed class RawImageWrapper(RawImage component, object? container) : BaseWrapper<RawImage>(component, container), IFieldChangeCb<string>
{
    public Action<string> GetFieldChangeCb() => ShowPath;

    private void ShowPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        IRes res = Container is ICustomRes custom ? custom.GetRes() : Res.Default;
        RawImage image = Component;
        res.LoadAssetAsync<Texture>(path).Callbackable().OnCallback(r =>
        {
            if (!r.IsCancelled && !image.IsDestroyed)
            {
                image.Texture = r.Exception is null ? r.Result : null;
            }
        });
    }
}
