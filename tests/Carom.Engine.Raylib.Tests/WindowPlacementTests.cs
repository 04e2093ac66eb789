using System;
using Carom.Engine.Loop;
using Carom.Engine.Platform;

namespace Carom.Engine.Raylib.Tests;

/// <summary>The real window opening where it was left and following the full-screen switch.</summary>
public sealed class WindowPlacementTests
{
    [SkippableFact]
    public void Window_OpensAtTheGivenGeometry_AndFollowsTheFullScreenSwitchBackToIt()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display: run the tests under xvfb-run to include the window tests.");
        // Small enough for any virtual screen (xvfb-run's smallest is 640 x 480), so it is kept as given.
        var saved = new WindowGeometry(5, 0, 300, 480, false);
        try
        {
            using var backend = new RaylibBackend(new RaylibWindowOptions { Geometry = saved });
            var runtime = new EngineRuntime(new SystemClock(), backend);
            runtime.RunFrame();
            Assert.Equal((300, 480), (Screen.Width, Screen.Height));
            Assert.Equal(saved, backend.Geometry);

            Screen.FullScreen = true;
            runtime.RunFrame();
            runtime.RunFrame();
            Assert.True(backend.Geometry.FullScreen);
            Assert.True(Screen.FullScreen);
            Assert.True(Screen.Width * Screen.Height > 300 * 480, $"full screen is only {Screen.Width}x{Screen.Height}");

            // What a later run restores: the window it was before, marked full screen.
            Assert.Equal(saved with { FullScreen = true }, backend.Geometry);

            Screen.FullScreen = false;
            runtime.RunFrame();
            runtime.RunFrame();
            Assert.Equal((300, 480), (Screen.Width, Screen.Height));
            Assert.Equal(saved, backend.Geometry);
            runtime.Shutdown();
        }
        finally
        {
            Screen.FullScreen = false;
        }
    }
}
