/*
 * Drives the real raylib window through whole engine frames and judges it by the colours in the
 * screenshots it writes. A test opens a RaylibBackend, hands it to an EngineRuntime, builds a
 * small scene or canvas, runs frames, then reads a few pixels back from the PNG. RequestScreenshot
 * has to come before the RunFrame that is to be captured. A change in the world reaches the window
 * one frame late, while the interface shows at once, and this decides how many frames a test runs
 * before it looks. Without a display the tests are skipped.
 */
using System;
using System.IO;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using RL = Raylib_cs.Raylib;

namespace Carom.Engine.Raylib.Tests;

/// <summary>
/// The sample points rest on a default window of 540 x 960 and a canvas of 1080 x 1920 units.
/// Canvas y grows upwards and image rows grow downwards, so an offset (x, y) from the canvas middle
/// lands on pixel (270 + x / 2, 480 - y / 2): (0, 400) is pixel (270, 280). Another default size
/// would move the points off what they are meant to hit.
/// </summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// Goes once through window, frame loop, canvas, text and screenshot. The backend is disposed
    /// before the picture is read, which works because LoadImage decodes into ordinary memory and
    /// needs no open window.
    /// </summary>
    [SkippableFact]
    public void Window_RunsFramesAndWritesAScreenshotOfWhatItShows()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Skip throws when the condition is false, so no window is opened on a machine without a
        // display and the test is reported as skipped, not as passed.
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        string shot = Path.Combine(Path.GetTempPath(), "carom-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        using (var backend = new RaylibBackend(new RaylibWindowOptions()))
        {
            var runtime = new EngineRuntime(new SystemClock(), backend);
            BuildCanvas();
            for (int i = 0; i < 30; i++)
            {
                Assert.True(runtime.RunFrame());
            }

            backend.RequestScreenshot(shot);
            runtime.RunFrame();
            runtime.Shutdown();
            // The 30 frames of the loop and the captured one make 31. FrameCount is static, so
            // this holds only when the count starts from zero for this runtime.
            Assert.Equal(31, Time.FrameCount);
            Assert.True(Time.RealtimeSinceStartup > 0d);
        }

        try
        {
            Assert.True(File.Exists(shot));
            Raylib_cs.Image image = RL.LoadImage(shot);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                // The panel takes up 450 x 200 pixels, x 45 to 495 and y 380 to 580, and the test
                // adds no camera, so pixel (5, 5) shows the window's bare background.
                Raylib_cs.Color corner = RL.GetImageColor(image, 5, 5);
                Assert.Equal((0x14, 0x1A, 0x2E), (corner.R, corner.G, corner.B));
                // Sampling every second pixel both ways meets the 450 x 200 panel about 225 x 100
                // = 22500 times, less what the letters cover. The bar of 500 therefore asks only
                // whether the panel was drawn at all.
                Assert.True(CountTitlePixels(image) > 500, "the canvas should draw its cyan panel in the middle of the window");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a test that failed before the
            // picture was written still reports its own failure.
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void Window_SeeThroughWorldItem_BlendsWithTheWorldBehindIt_NotWithTheWindow()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        string shot = Path.Combine(Path.GetTempPath(), "carom-blend-" + Guid.NewGuid().ToString("N") + ".png");
        using (var backend = new RaylibBackend(new RaylibWindowOptions()))
        {
            var runtime = new EngineRuntime(new SystemClock(), backend);
            var eye = new SceneObject("Camera");
            Rendering.Camera camera = eye.AddComponent<Rendering.Camera>();
            camera.ClearColor = Rendering.Color.FromBytes(0, 0, 200);
            var veil = new SceneObject("Veil");
            // Scaled by 40 and only 5 units from the camera, the quad reaches well past the
            // sampled middle pixel, so its edges play no part.
            veil.Transform.Position = new System.Numerics.Vector3(0f, 0f, 5f);
            veil.Transform.LocalScale = new System.Numerics.Vector3(40f, 40f, 1f);
            Rendering.MeshRenderer renderer = veil.AddComponent<Rendering.MeshRenderer>();
            renderer.Mesh = Rendering.PrimitiveMesh.Quad;
            renderer.CastShadows = false;
            // White emission keeps the surface at full white without the test adding a light; the
            // expected numbers depend on that.
            renderer.SharedMaterial = new Rendering.Material { Color = new Rendering.Color(1f, 1f, 1f, 0.5f), EmissionColor = Rendering.Color.White };
            for (int i = 0; i < 3; i++)
            {
                Assert.True(runtime.RunFrame());
            }

            backend.RequestScreenshot(shot);
            runtime.RunFrame();
            runtime.Shutdown();
        }

        try
        {
            Raylib_cs.Image image = RL.LoadImage(shot);
            try
            {
                // Half white over the blue world: half way between the two in every channel.
                Raylib_cs.Color middle = RL.GetImageColor(image, 270, 480);
                // Red and green are 0.5 x 255 = 127.5, blue is 0.5 x 255 + 0.5 x 200 = 227.5. The
                // ranges leave about 7 levels each way for rounding.
                Assert.InRange(middle.R, 120, 135);
                Assert.InRange(middle.G, 120, 135);
                Assert.InRange(middle.B, 220, 235);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// The world's buffer covers the window: opaque, it replaces what the window held and the
    /// interface still blends over it; with a see-through clear colour it blends over the window's
    /// own background, which is still cleared under it.
    /// </summary>
    [SkippableTheory]
    [InlineData(255, 0, 0, 0, 200)]
    [InlineData(255, 128, 127, 127, 227)]
    [InlineData(128, 0, 10, 13, 123)]
    public void Window_World_CoversTheWindow_OpaqueOrBlendedOverTheBackground(int worldAlpha, int veilAlpha, int r, int g, int b)
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        string shot = Path.Combine(Path.GetTempPath(), "carom-cover-" + Guid.NewGuid().ToString("N") + ".png");
        var seen = new System.Collections.Generic.List<(byte R, byte G, byte B)>();
        try
        {
            // Declared inside the try, so the window is closed before the finally block deletes
            // the picture.
            using var backend = new RaylibBackend(new RaylibWindowOptions());
            var runtime = new EngineRuntime(new SystemClock(), backend);
            var eye = new SceneObject("Camera");
            Rendering.Camera camera = eye.AddComponent<Rendering.Camera>();
            camera.ClearColor = Rendering.Color.FromBytes(0, 0, 200, (byte)worldAlpha);
            // With a veil alpha of 0 no canvas is built at all, so those cases show the world's
            // buffer alone on the window.
            if (veilAlpha > 0)
            {
                SceneObject root = SceneObject.Create<RectTransform>("Canvas");
                root.AddComponent<Canvas>();
                SceneObject veil = SceneObject.Create<RectTransform>("Veil");
                veil.Transform.SetParent(root.Transform, worldPositionStays: false);
                ((RectTransform)veil.Transform).Stretch();
                veil.AddComponent<Image>().Color = Rendering.Color.FromBytes(255, 255, 255, (byte)veilAlpha);
            }

            // The first frame, and later ones drawn over what the frames before left in the window.
            seen.Add(Frame(runtime, backend, shot));
            // This frame is not captured; it leaves one more picture in the window before the last
            // look. If the background were not cleared under a see-through world, the blue of the
            // third case would blend over the previous 123 instead of 46 and come out near 162.
            runtime.RunFrame();
            seen.Add(Frame(runtime, backend, shot));
            runtime.Shutdown();
        }
        finally
        {
            File.Delete(shot);
        }

        foreach ((byte R, byte G, byte B) colour in seen)
        {
            // In the third case (0, 0, 200) at alpha 128 lies over the background (20, 26, 46):
            // blue is 200 x 128/255 + 46 x 127/255 = 123, red 10, green 13. In the second, white
            // at alpha 128 over the opaque blue gives about 128, 128, 228, within the 3 levels
            // allowed.
            Assert.InRange(colour.R, r - 3, r + 3);
            Assert.InRange(colour.G, g - 3, g + 3);
            Assert.InRange(colour.B, b - 3, b + 3);
        }
    }

    [SkippableFact]
    public void Window_World_ShowsAtOnceOnTheFirstFrame_ThenEachChangeAFrameLater_AndNothingOnceItsCameraIsGone()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        string shot = Path.Combine(Path.GetTempPath(), "carom-pipeline-" + Guid.NewGuid().ToString("N") + ".png");
        var seen = new System.Collections.Generic.List<(byte R, byte G, byte B)>();
        try
        {
            using var backend = new RaylibBackend(new RaylibWindowOptions());
            var runtime = new EngineRuntime(new SystemClock(), backend);
            var eye = new SceneObject("Camera");
            Rendering.Camera camera = eye.AddComponent<Rendering.Camera>();
            camera.ClearColor = Rendering.Color.FromBytes(0, 0, 200);

            // Frame 1: blue at once. Then red is set: frame 2 still shows the buffer rendered after
            // frame 1 (blue), frame 3 the red one. Then the camera goes: frame 4 shows no world.
            seen.Add(Frame(runtime, backend, shot));
            camera.ClearColor = Rendering.Color.FromBytes(200, 0, 0);
            seen.Add(Frame(runtime, backend, shot));
            seen.Add(Frame(runtime, backend, shot));
            SceneObject.Destroy(eye);
            // The frame right after Destroy is run without a picture, so the fourth colour in the
            // list is read from the fifth frame.
            runtime.RunFrame();
            seen.Add(Frame(runtime, backend, shot));
            runtime.Shutdown();
        }
        finally
        {
            File.Delete(shot);
        }

        // Compared without tolerance, because opaque clear colours reach the picture unblended.
        // The last one is the window's own background, seen again once no camera renders a world
        // over it.
        Assert.Equal([(0, 0, 200), (0, 0, 200), (200, 0, 0), (0x14, 0x1A, 0x2E)], seen);
    }

    [SkippableFact]
    public void Window_Canvas_ClipsOnlyWhatLiesInsideItsMask_AndNothingDrawnBeforeOrAfterIt()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        // Three plain images (one texture, so nothing but the clip tells their runs apart): a red
        // band under a mask whose green child is far larger than it, then a blue band over both.
        string shot = Path.Combine(Path.GetTempPath(), "carom-clip-" + Guid.NewGuid().ToString("N") + ".png");
        using (var backend = new RaylibBackend(new RaylibWindowOptions()))
        {
            var runtime = new EngineRuntime(new SystemClock(), backend);
            SceneObject root = SceneObject.Create<RectTransform>("Canvas");
            root.AddComponent<Canvas>();
            // In pixels, red covers rows 230 to 330 and blue rows 630 to 730, both from x 20 to
            // 520, and the mask is the square from (220, 430) to (320, 530). Unclipped, the green
            // child would be 1500 x 1500 pixels and cover the whole window, red band included.
            Panel(root.Transform, "Red", new System.Numerics.Vector2(0f, 400f), new System.Numerics.Vector2(1000f, 200f), Rendering.Color.FromBytes(220, 0, 0));
            RectTransform mask = Panel(root.Transform, "Mask", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 200f), null);
            mask.SceneObject.AddComponent<RectMask2D>();
            Panel(mask, "Green", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(3000f, 3000f), Rendering.Color.FromBytes(0, 220, 0));
            Panel(root.Transform, "Blue", new System.Numerics.Vector2(0f, -400f), new System.Numerics.Vector2(1000f, 200f), Rendering.Color.FromBytes(0, 0, 220));
            for (int i = 0; i < 3; i++)
            {
                Assert.True(runtime.RunFrame());
            }

            backend.RequestScreenshot(shot);
            runtime.RunFrame();
            runtime.Shutdown();
        }

        try
        {
            Raylib_cs.Image image = RL.LoadImage(shot);
            try
            {
                // The canvas is 1080 x 1920 units in the 540 x 960 window: half a pixel a unit.
                (byte R, byte G, byte B) At(int x, int y)
                {
                    Raylib_cs.Color c = RL.GetImageColor(image, x, y);
                    return (c.R, c.G, c.B);
                }

                // The middle of the mask, then a point two pixels inside its top left corner: the
                // clip must not cut into the mask's own area.
                Assert.Equal((0, 220, 0), At(270, 480));
                Assert.Equal((0, 220, 0), At(222, 432));
                // One point above the mask and one to its left. Both lie within the green child's
                // full size, so finding the background there shows that the clip holds in both
                // directions.
                Assert.Equal((0x14, 0x1A, 0x2E), At(270, 360));
                Assert.Equal((0x14, 0x1A, 0x2E), At(100, 480));
                // Both bands lie outside the mask, so a clip applied too early would remove red
                // and one left on too long would remove blue. The point (50, 680) is also outside
                // the mask's columns, 220 to 320.
                Assert.Equal((220, 0, 0), At(270, 280));
                Assert.Equal((0, 0, 220), At(270, 680));
                Assert.Equal((0, 0, 220), At(50, 680));
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>A centred rectangle of that size at that offset from its parent's middle, in canvas units; an image of that colour when one is given.</summary>
    private static RectTransform Panel(Transform parent, string name, System.Numerics.Vector2 at, System.Numerics.Vector2 size, Rendering.Color? color)
    {
        SceneObject panel = SceneObject.Create<RectTransform>(name);
        panel.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)panel.Transform;
        // With both anchors on one point the parent's size adds nothing, so SizeDelta is the
        // rectangle's whole size and AnchoredPosition its offset from the parent's middle.
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        // Without a colour no Image is added and the rectangle draws nothing itself; the clip test
        // makes its mask this way, so that only the green child shows inside it.
        if (color is { } c)
        {
            panel.AddComponent<Image>().Color = c;
        }

        return rect;
    }

    /// <summary>
    /// The interface is redrawn where it changed and kept where it did not, and laid over the
    /// world as it is now: a recoloured panel, a moved one (gone from where it was), a world that
    /// changes under a see-through panel that does not, a panel hidden.
    /// </summary>
    [SkippableFact]
    public void Window_Interface_ShowsEachChangeAtOnce_AndWhatDidNotChangeOverTheWorldOfTheFrame()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        string shot = Path.Combine(Path.GetTempPath(), "carom-layer-" + Guid.NewGuid().ToString("N") + ".png");
        (int X, int Y)[] points = [(135, 480), (270, 240), (405, 480)];
        // The three points are the middle of the solid panel's first place, of its second place,
        // and of the see-through panel. Anchors are fractions measured from the bottom left, so
        // (0.25, 0.5) is pixel (135, 480) and (0.5, 0.75) is pixel (270, 240).
        var seen = new System.Collections.Generic.List<string>();
        try
        {
            using var backend = new RaylibBackend(new RaylibWindowOptions());
            var runtime = new EngineRuntime(new SystemClock(), backend);
            var eye = new SceneObject("Camera");
            Rendering.Camera camera = eye.AddComponent<Rendering.Camera>();
            camera.ClearColor = Rendering.Color.FromBytes(0, 0, 200);
            SceneObject root = SceneObject.Create<RectTransform>("Canvas");
            root.AddComponent<Canvas>();
            (SceneObject solidObject, Image solid) = Panel(root, new System.Numerics.Vector2(0.25f, 0.5f), Rendering.Color.FromBytes(255, 0, 0));
            _ = Panel(root, new System.Numerics.Vector2(0.75f, 0.5f), Rendering.Color.FromBytes(255, 255, 255, 128));

            seen.Add(Shot(runtime, backend, shot, points));
            // The next picture is of the very next frame, so a recolour that arrived a frame late
            // would still read ff0000.
            solid.Color = Rendering.Color.FromBytes(0, 255, 0);
            seen.Add(Shot(runtime, backend, shot, points));
            ((RectTransform)solidObject.Transform).AnchorMin = ((RectTransform)solidObject.Transform).AnchorMax = new System.Numerics.Vector2(0.5f, 0.75f);
            // The place the panel left must show the bare world again; a kept picture of the
            // interface that was not cleared there would still read 00ff00.
            seen.Add(Shot(runtime, backend, shot, points));

            // The world is shown a frame after it changes; the interface at once.
            camera.ClearColor = Rendering.Color.FromBytes(200, 0, 0);
            // Lets the red world get through its one-frame delay. The panels do not change
            // meanwhile, so the see-through one must be laid over the new world and not keep the
            // blue it was first seen with.
            runtime.RunFrame();
            seen.Add(Shot(runtime, backend, shot, points));
            solidObject.SetActive(false);
            seen.Add(Shot(runtime, backend, shot, points));
            runtime.Shutdown();
        }
        finally
        {
            File.Delete(shot);
        }

        // One row for each picture. White at alpha 128 over (0, 0, 200) gives 128 (80) in red and
        // green and 128 + 200 x 127/255 = 228 (e4) in blue, hence 8080e4; over (200, 0, 0) the
        // same sum gives e48080.
        Assert.Equal(
            [
                "ff0000 0000c8 8080e4",
                "00ff00 0000c8 8080e4",
                "0000c8 00ff00 8080e4",
                "c80000 00ff00 e48080",
                "c80000 c80000 e48080",
            ],
            seen);
    }

    /// <summary>
    /// The floor the world buffer starts from is rendered once while it stands still, again when
    /// it changes, and what moves over it leaves nothing behind.
    /// </summary>
    [SkippableFact]
    public void Window_Floor_RenderedOnceWhileItStandsStill_AgainWhenItChanges_AndMovingThingsLeaveNoTrail()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        string shot = Path.Combine(Path.GetTempPath(), "carom-floor-" + Guid.NewGuid().ToString("N") + ".png");
        (int X, int Y)[] points = [(270, 200), (94, 480), (446, 480)];
        var seen = new System.Collections.Generic.List<string>();
        var renders = new System.Collections.Generic.List<int>();
        try
        {
            using var backend = new RaylibBackend(new RaylibWindowOptions());
            var runtime = new EngineRuntime(new SystemClock(), backend);
            var eye = new SceneObject("Camera");
            eye.AddComponent<Rendering.Camera>();
            // The camera hangs 10 units up and is pitched 90 degrees to look straight down, so
            // moving the ball along x moves it sideways in the picture. Columns 94 and 446 lie 176
            // pixels either side of the middle, where the ball shows at x = -2 and x = 2.
            eye.Transform.LocalPosition = new System.Numerics.Vector3(0f, 10f, 0f);
            eye.Transform.LocalEulerAngles = new System.Numerics.Vector3(90f, 0f, 0f);
            var floor = new SceneObject("Floor");
            floor.Transform.LocalScale = new System.Numerics.Vector3(4f, 1f, 4f);
            Rendering.MeshRenderer floorRenderer = floor.AddComponent<Rendering.MeshRenderer>();
            floorRenderer.Mesh = Rendering.PrimitiveMesh.Plane;
            floorRenderer.CastShadows = false;
            floorRenderer.SharedMaterial = new Rendering.Material { Color = Rendering.Color.FromBytes(0, 160, 0), EmissionColor = Rendering.Color.FromBytes(0, 160, 0) };
            var ball = new SceneObject("Ball");
            ball.Transform.LocalPosition = new System.Numerics.Vector3(-2f, 0.5f, 0f);
            Rendering.MeshRenderer ballRenderer = ball.AddComponent<Rendering.MeshRenderer>();
            ballRenderer.Mesh = Rendering.PrimitiveMesh.Sphere;
            ballRenderer.SharedMaterial = new Rendering.Material { Color = Rendering.Color.White, EmissionColor = Rendering.Color.White };

            // The first frame has to render the floor; the two after it must reuse that render and
            // still give the same picture.
            for (int i = 0; i < 3; i++)
            {
                seen.Add(Shot(runtime, backend, shot, points));
            }

            renders.Add(backend.World.Background.Renders);
            ball.Transform.LocalPosition = new System.Numerics.Vector3(2f, 0.5f, 0f);
            // The world shows a frame late, so one frame passes before the picture; without it the
            // ball would still be seen in its old place.
            runtime.RunFrame();
            seen.Add(Shot(runtime, backend, shot, points));
            renders.Add(backend.World.Background.Renders);
            // The material is changed in place and the renderer keeps the same object, so the
            // change can only be noticed from the material's values, not from a new reference.
            floorRenderer.SharedMaterial.Color = floorRenderer.SharedMaterial.EmissionColor = Rendering.Color.FromBytes(160, 0, 0);
            runtime.RunFrame();
            seen.Add(Shot(runtime, backend, shot, points));
            renders.Add(backend.World.Background.Renders);
            runtime.Shutdown();
        }
        finally
        {
            File.Delete(shot);
        }

        // The floor, the ball's first place, its second place: the ball is a frame behind, as the world is.
        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(seen[0], seen[2]);
        // Colours are compared with each other and not with fixed levels, so the test does not
        // depend on the exact shade the floor comes out in.
        string[] first = seen[0].Split(' '), moved = seen[3].Split(' '), red = seen[4].Split(' ');
        Assert.NotEqual(first[0], first[1]);
        Assert.Equal(first[0], first[2]);
        // The ball's first place must match the open floor again; a trail would leave the ball's
        // colour there.
        Assert.Equal([first[0], first[0]], moved[..2]);
        Assert.NotEqual(first[0], moved[2]);
        Assert.NotEqual(first[0], red[0]);
        // The third point is left out because the ball still stands on it.
        Assert.Equal([red[0], red[0]], red[..2]);
        // Counts taken after the still frames, after the ball moved and after the recolour: a
        // moving ball must not cause a floor render, a changed floor must cause exactly one.
        Assert.Equal([1, 1, 2], renders);
    }

    /// <summary>A 200 x 200 panel (100 window pixels) of that colour at the anchor.</summary>
    private static (SceneObject Object, Image Image) Panel(SceneObject root, System.Numerics.Vector2 anchor, Rendering.Color color)
    {
        SceneObject panel = SceneObject.Create<RectTransform>("Panel");
        panel.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rect = (RectTransform)panel.Transform;
        rect.SizeDelta = new System.Numerics.Vector2(200f, 200f);
        // Only size and anchor are set, so the panel's middle sits on the anchor itself and moving
        // the anchors later moves the whole panel.
        rect.AnchorMin = rect.AnchorMax = anchor;
        Image image = panel.AddComponent<Image>();
        image.Color = color;
        // The object is returned so that the test can move or hide the panel, the image so that it
        // can recolour it.
        return (panel, image);
    }

    /// <summary>Runs one frame with a screenshot and gives the colours at those points, each to within 2 of a level so that rounding does not count.</summary>
    private static string Shot(EngineRuntime runtime, RaylibBackend backend, string shot, (int X, int Y)[] points)
    {
        // Callers pass the same path each time, so the picture has to be loaded before the next
        // call overwrites it.
        backend.RequestScreenshot(shot);
        Assert.True(runtime.RunFrame());
        Raylib_cs.Image image = RL.LoadImage(shot);
        try
        {
            var colours = new System.Collections.Generic.List<string>();
            foreach ((int x, int y) in points)
            {
                Raylib_cs.Color c = RL.GetImageColor(image, x, y);
                // Two hex digits a channel after snapping: (127, 128, 227) becomes 8080e4.
                colours.Add($"{Snap(c.R):x2}{Snap(c.G):x2}{Snap(c.B):x2}");
            }

            return string.Join(' ', colours);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The level rounded to the nearest of those the expected colours use, when within 2 of one.</summary>
    private static int Snap(byte level)
    {
        // These levels lie more than 4 apart, so at most one can match and their order does not
        // matter: 126 to 130 all give 128. A level near none of them comes back unchanged, so an
        // unexpected colour still shows up in the comparison.
        foreach (int near in (int[])[0x00, 0x80, 0xC8, 0xE4, 0xFF])
        {
            if (Math.Abs(level - near) <= 2)
            {
                return near;
            }
        }

        return level;
    }

    /// <summary>Runs one frame with a screenshot and gives the colour in the middle of it.</summary>
    private static (byte R, byte G, byte B) Frame(EngineRuntime runtime, RaylibBackend backend, string shot)
    {
        backend.RequestScreenshot(shot);
        Assert.True(runtime.RunFrame());
        Raylib_cs.Image image = RL.LoadImage(shot);
        try
        {
            // This is the middle only of a 540 x 960 picture. The levels are returned as read,
            // without Snap, so each caller decides its own tolerance.
            Raylib_cs.Color middle = RL.GetImageColor(image, 270, 480);
            return (middle.R, middle.G, middle.B);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>A canvas with a cyan panel across the middle and a label on it.</summary>
    private static void BuildCanvas()
    {
        SceneObject root = SceneObject.Create<RectTransform>("Canvas");
        root.AddComponent<Canvas>();
        SceneObject panel = SceneObject.Create<RectTransform>("Panel");
        panel.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rect = (RectTransform)panel.Transform;
        rect.SizeDelta = new System.Numerics.Vector2(900f, 400f);
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        panel.AddComponent<Image>().Color = Rendering.Color.FromBytes(0x38, 0xD6, 0xFF);
        SceneObject label = SceneObject.Create<RectTransform>("Label");
        label.Transform.SetParent(panel.Transform, worldPositionStays: false);
        ((RectTransform)label.Transform).Stretch();
        Text text = label.AddComponent<Text>();
        text.Value = "Carom";
        text.FontSize = 120f;
        text.Alignment = TextAnchor.MiddleCenter;
        // The letters have the same colour as the window's background, so CountTitlePixels does
        // not count them.
        text.Color = Rendering.Color.FromBytes(0x14, 0x1A, 0x2E);
    }

    /// <summary>
    /// Counts the panel's cyan, not the letters on it. Only the middle third of the rows is
    /// scanned, 320 to 639 of 960, which holds the panel's rows 380 to 580. Steps of 2 both ways
    /// read a quarter of the pixels, so the result is about a quarter of the matching area.
    /// </summary>
    private static int CountTitlePixels(Raylib_cs.Image image)
    {
        int count = 0;
        for (int y = image.Height / 3; y < image.Height * 2 / 3; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                Raylib_cs.Color c = RL.GetImageColor(image, x, y);
                // Loose bounds around the panel's (56, 214, 255), wide enough for small rounding;
                // the background and the letters, (20, 26, 46), fail on both blue and green.
                if (c.B > 200 && c.G > 150 && c.R < 120)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
