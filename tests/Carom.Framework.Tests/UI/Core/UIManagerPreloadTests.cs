/*
 * Checks that Preload makes a later OpenAsync immediate, that an open during a preload waits for
 * it, and that a failed preload leaves the open to load and report for itself. Another test
 * follows the font atlases that a preload asks for. Each test builds a WindowFixture, calls
 * Preload and steps the host by hand, because a preload advances with the frame loop. The atlas
 * test replaces the static Fonts.Metrics with a recorder for its duration.
 */
using System;
using System.IO;
using System.Linq;
using Carom.Engine.Platform;
using Carom.Engine.UI.Typography;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class UIManagerPreloadTests
{
    /// <summary>
    /// A constant because the UI attribute of LetteredWindow needs one; the atlas test writes its
    /// prefab under the same key, so the two stay in step.
    /// </summary>
    public const string LetteredKey = "Assets/Res/UI/Test/Lettered.prefab";

    // Sizes 40, 40 again, 64 under an inactive object, and 80 shrinking to fit: at the fixture's
    // scale of one half, atlases of 20, 32 and 40 pixels.
    private const string LetteredPrefab = """
        {
          "name": "Lettered",
          "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
          "children": [
            { "name": "A", "transform": { "type": "RectTransform", "fields": { "sizeDelta": [400, 80] } }, "components": [ { "type": "Text", "fields": { "text": "a", "fontSize": 40 } } ] },
            { "name": "B", "transform": { "type": "RectTransform", "fields": { "sizeDelta": [400, 80] } }, "components": [ { "type": "Text", "fields": { "text": "b", "fontSize": 40 } } ] },
            { "name": "Hidden", "active": false, "transform": { "type": "RectTransform", "fields": { "sizeDelta": [400, 80] } },
              "children": [ { "name": "C", "transform": { "type": "RectTransform", "fields": { "sizeDelta": [400, 80] } }, "components": [ { "type": "Text", "fields": { "text": "c", "fontSize": 64 } } ] } ] },
            { "name": "D", "transform": { "type": "RectTransform", "fields": { "sizeDelta": [40, 20] } }, "components": [ { "type": "Text", "fields": { "text": "a long line", "fontSize": 80, "resizeTextForBestFit": true } } ] }
          ]
        }
        """;

    [Fact]
    public void OpenAsync_AfterPreloadFinished_ShowsTheWindowWithoutWaitingAFrame()
    {
        using WindowFixture ui = Fixture();
        ui.Manager.Preload(typeof(JournalWindow));
        // Gives the preload the frames it needs to finish. No frame is stepped after OpenAsync, so
        // the result must be complete when the call returns.
        Steps(ui, 3);

        IProgressResult<float, View> result = ui.Manager.OpenAsync<JournalWindow>(new TestVm());

        Assert.True(result.IsDone);
        Assert.Null(result.Exception);
        var window = (JournalWindow)result.Result;
        Assert.Equal(["w.Start", "w.OnShow", "w.OnVmChange"], window.Journal);
        Assert.True(window.Go!.ActiveInHierarchy);
        Assert.Equal("title", window.Title!.Value);
    }

    [Fact]
    public void OpenAsync_PreloadStillRunning_WaitsForItAndShowsTheWindowOnce()
    {
        using WindowFixture ui = Fixture();
        ui.Manager.Preload(typeof(JournalWindow));
        // A repeated request while the first is still running; the count of window objects at the
        // end shows that no second copy appears.
        ui.Manager.Preload(typeof(JournalWindow));
        IProgressResult<float, View> result = ui.Manager.OpenAsync<JournalWindow>(null);
        Assert.False(result.IsDone);

        Assert.True(ui.Host.RunUntil(() => result.IsDone, 30));
        var window = (JournalWindow)result.Result;
        Assert.Equal(["w.Start", "w.OnShow"], window.Journal);
        int shown = 0;
        // Objects are counted by name because the canvas also has a child that is not a window.
        for (int i = 0; i < ui.Canvas.Transform.ChildCount; i++)
        {
            shown += ui.Canvas.Transform.GetChild(i).SceneObject.Name == "TestWindow" ? 1 : 0;
        }

        Assert.Equal(1, shown);
    }

    [Fact]
    public void OpenAsync_AfterFailedPreload_LoadsAgainAndReportsItsOwnError()
    {
        using WindowFixture ui = Fixture();
        using var log = new LogCapture();
        ui.Manager.Preload(typeof(MissingAssetWindow));
        Steps(ui, 3);

        IProgressResult<float, View> result = ui.Manager.OpenAsync<MissingAssetWindow>(null);
        Assert.True(ui.Host.RunUntil(() => result.IsDone, 30));

        FileNotFoundException error = Assert.IsType<FileNotFoundException>(result.Exception);
        Assert.Equal("Assets/Res/UI/Test/Missing.prefab", error.Message);
        // The log is captured from before the preload, so a count of one covers both attempts: the
        // message appears once, not once for each.
        Assert.Equal(1, log.Count(EngineLogLevel.Error, "Not found the window path = \"Assets/Res/UI/Test/Missing.prefab\"."));
    }

    [Fact]
    public void Preload_TextsOfSeveralSizes_AsksForEachAtlasAtTheCanvasScaleOneNewAtlasPerFrame()
    {
        using WindowFixture ui = Fixture();
        // The prefab has to be in the sandbox before the preload looks for it.
        ui.Sandbox.Write(LetteredKey, LetteredPrefab);
        ui.Register<LetteredWindow>();
        var font = new RecordingFontMetrics();
        // Fonts.Metrics is static, so the previous value is kept and restored in the finally
        // block, or the recorder would stay in place for later tests.
        IFontMetrics before = Fonts.Metrics;
        Fonts.Metrics = font;
        try
        {
            ui.Manager.Preload(typeof(LetteredWindow));
            Steps(ui, 10);
        }
        finally
        {
            Fonts.Metrics = before;
        }

        // Each size is halved: 40, 40, 64 and 80 become 20, 20, 32 and 40. The text under the
        // inactive object is included, and the one that shrinks to fit is asked for at its full
        // size.
        Assert.Equal([20f, 20f, 32f, 40f], font.Asked.Select(a => a.PixelSize));
        int[] frames = [.. font.Asked.Select(a => a.Frame)];
        // A size already built costs nothing and goes on in the same frame; each new one gets a frame.
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 1, frames[0] + 2], frames);
    }

    [Fact]
    public void Preload_ClassWithoutAttribute_FailsAtOnce()
    {
        // Built without the Fixture helper, so no window class is registered. Preload then throws
        // to its caller and does not wait for a frame.
        using var ui = new WindowFixture();
        Assert.Throws<ArgumentException>(() => ui.Manager.Preload(typeof(JournalWindow)));
    }

    private static void Steps(WindowFixture ui, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            ui.Host.Step();
        }
    }

    private static WindowFixture Fixture()
    {
        var ui = new WindowFixture();
        ui.Register<JournalWindow>();
        ui.Register<MissingAssetWindow>();
        return ui;
    }
}
