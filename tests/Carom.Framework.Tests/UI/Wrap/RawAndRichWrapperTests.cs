/*
 * Checks the wrappers that connect a RawImage and a RichInputField to bound values. The image
 * tests write a real PNG into a content sandbox, push its path through the callback from
 * GetFieldChangeCb and then run the sandbox's host, because the texture arrives only on a later
 * frame. The input test goes through BindFactory.TwoWayBind with the wrapper's event and callback.
 * One test swaps the static Res.DefaultResType, so it restores the old value in a finally block.
 */
using System;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Observable;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Wrap;

namespace Carom.Framework.Tests.UI.Wrap;

[Collection(GlobalStateCollection.Name)]
public sealed class RawAndRichWrapperTests
{
    [Fact]
    public void RawImageWrapper_ShownPaths_LoadTheTextureThroughTheContainersLoader_EmptyKeepsMissingClears()
    {
        using var content = new ContentSandbox();
        // The buffer holds 4 × 2 pixels of 4 bytes, 32 in all. Unequal sides let the later size
        // check catch a swapped width and height.
        content.WriteBytes("Assets/Test/Wide.png", PngCodec.Encode(4, 2, new byte[4 * 2 * 4]));
        Type previous = Res.DefaultResType;
        // Must be set before CountingOwner is built, because its field initialiser already calls
        // Res.Create().
        Res.DefaultResType = typeof(PatchRes);
        try
        {
            RawImage image = SceneObject.Create<RectTransform>("Raw").AddComponent<RawImage>();
            var owner = new CountingOwner();
            Action<string> show = new RawImageWrapper(image, owner).GetFieldChangeCb();

            show("Assets/Test/Wide.png");
            Assert.Null(image.Texture);
            Assert.True(content.Host.RunUntil(() => image.Texture is not null, 30));
            Assert.Equal((4, 2), (image.Texture!.Width, image.Texture.Height));
            Assert.Equal(1, owner.Asked);

            // An empty path is ignored: the texture stays and the owner's count remains 1. A path
            // that cannot be loaded, tried next, does clear the texture.
            show(string.Empty);
            content.Host.RunFrames(3);
            Assert.NotNull(image.Texture);
            Assert.Equal(1, owner.Asked);

            show("Assets/Test/NotThere.png");
            content.Host.RunFrames(3);
            Assert.Null(image.Texture);
        }
        finally
        {
            Res.DefaultResType = previous;
        }
    }

    [Fact]
    public void RawImageWrapper_ImageDestroyedBeforeTheLoadEnds_IsLeftAlone()
    {
        using var content = new ContentSandbox();
        content.WriteBytes("Assets/Test/Wide.png", PngCodec.Encode(4, 2, new byte[4 * 2 * 4]));
        RawImage image = SceneObject.Create<RectTransform>("Raw").AddComponent<RawImage>();
        new RawImageWrapper(image, null).GetFieldChangeCb()("Assets/Test/Wide.png");

        // Destroying before any frame runs puts the end of the load after the image's death; the
        // five frames then give a late callback the chance to touch the image or log an error.
        SceneObject.DestroyImmediate(image.SceneObject);
        content.Host.RunFrames(5);

        Assert.Null(image.Texture);
        Assert.Empty(content.Host.LoggedErrors);
    }

    [Fact]
    public void RichInputFieldWrapper_ShowsTheTextAndReportsTheEndOfEditing()
    {
        using var ui = new UiScene();
        RichInputField field = ui.Add<RichInputField>("Rich");
        var wrapper = new RichInputFieldWrapper(field, null);
        var name = new ObservableProperty<string>("<b>a</b>");

        new BindFactory(null).TwoWayBind(field, name, wrapper.GetComponentEvent(), wrapper.GetFieldChangeCb());
        Assert.Equal("<b>a</b>", field.Text);
        name.Value = "b";
        Assert.Equal("b", field.Text);
        field.OnEndEdit.Invoke("typed");

        Assert.Equal("typed", name.Value);
    }

    private sealed class CountingOwner : ICustomRes
    {
        private readonly IRes res = Res.Create();

        public int Asked { get; private set; }

        public IRes GetRes()
        {
            Asked++;
            return res;
        }
    }
}
