/*
 * Loads the gallery scene into a headless host for each test, taps its controls through the
 * simulated pointer and reads the result from the scene objects. The constructor loads the scene
 * and runs the first frames, so a test starts with the page already built. Find and Click work on
 * the one engine of the process, which is why the tests of this assembly do not run in parallel.
 */
using System;
using Carom.Demos.Gallery;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Demos.Tests.Gallery;

/// <summary>Plays the real gallery scene headless with the simulated pointer.</summary>
public sealed class UiGalleryDemoTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists by the time the
    /// scene is loaded.
    /// </summary>
    private readonly HeadlessHost host = new();

    public UiGalleryDemoTests()
    {
        // Using the type makes the runtime load the demo's assembly before the scene is opened.
        _ = typeof(UiGalleryDemo).Name;
        SceneManager.LoadScene("Assets/Scenes/UiGallery.scene");
        host.RunFrames(3);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Gallery_Loads_WithAFilledListAndNoErrors()
    {
        Transform content = Find("Page/ListCard/ScrollView/Viewport/Content");

        // The template row plus thirty copies.
        Assert.Equal(31, content.ChildCount);
        Assert.Empty(host.LoggedErrors);
        Assert.True(host.Backend.DrawList.Graphics.Count > 40);
    }

    [Fact]
    public void TapButton_Clicked_CountsOnItsLabel()
    {
        Click(Find("Page/ButtonsCard/TapButton"));
        Click(Find("Page/ButtonsCard/TapButton"));

        Assert.Equal("Tapped 2 times", Find("Page/ButtonsCard/TapLabel").SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void FadeButton_Clicked_FadesTheImagesCardAndStopsItsInput()
    {
        Click(Find("Page/ButtonsCard/FadeButton"));
        // The fade takes game time, which passes only when the host runs frames.
        host.Advance(0.5);

        CanvasGroup group = Find("Page/ImagesCard").SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.15f, group.Alpha, 3);
        Assert.False(group.BlocksRaycasts);
    }

    [Fact]
    public void Toggle_Clicked_SwitchesTheLabel()
    {
        Click(Find("Page/ControlsCard/SoundToggle"));

        Assert.Equal("Sound effects: off", Find("Page/ControlsCard/SoundToggle/Label").SceneObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Paths start below GalleryCanvas. A wrong path throws with its name instead of failing later
    /// on a null.
    /// </summary>
    private static Transform Find(string path) => SceneObject.Find("GalleryCanvas")!.Transform.Find(path) ?? throw new InvalidOperationException("missing " + path);

    /// <summary>
    /// Taps a position, not the object, so whatever the event system finds at the centre of the
    /// rect receives it.
    /// </summary>
    private void Click(Transform target) => SimulatedPointer.Click(host, Canvas.All[0], ((RectTransform)target).WorldRect.Center);
}
