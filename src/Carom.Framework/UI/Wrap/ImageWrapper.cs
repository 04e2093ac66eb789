using System;
using Carom.Engine.UI.Drawing;
using Carom.Framework.Assets.Resources;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>
/// Shows a text as the asset path of the image's sprite: loaded asynchronously through the
/// container's own loader when it has one (a view), else the default one. An empty path keeps the
/// sprite; a path that does not load leaves the image without one. When several paths are shown
/// in quick succession, the last load to complete wins.
/// </summary>
public sealed class ImageWrapper(Image component, object? container) : BaseWrapper<Image>(component, container), IFieldChangeCb<string>
{
    public Action<string> GetFieldChangeCb() => ShowPath;

    private void ShowPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        IRes res = Container is ICustomRes custom ? custom.GetRes() : Res.Default;
        Image image = Component;
        res.LoadAssetAsync<Sprite>(path).Callbackable().OnCallback(r =>
        {
            if (!r.IsCancelled && !image.IsDestroyed)
            {
                image.Sprite = r.Exception is null ? r.Result : null;
            }
        });
    }
}
