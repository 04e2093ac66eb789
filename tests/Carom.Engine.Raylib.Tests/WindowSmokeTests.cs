using System;
using System.IO;
using Carom.Engine.Loop;
using RL = Raylib_cs.Raylib;

namespace Carom.Engine.Raylib.Tests;

public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void Window_RunsFramesAndWritesAScreenshotOfWhatItShows()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window smoke test.");

        string shot = Path.Combine(Path.GetTempPath(), "carom-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        using (var backend = new RaylibBackend(new RaylibWindowOptions(), "smoke test"))
        {
            var runtime = new EngineRuntime(new SystemClock(), backend);
            for (int i = 0; i < 30; i++)
            {
                Assert.True(runtime.RunFrame());
            }

            backend.RequestScreenshot(shot);
            runtime.RunFrame();
            runtime.Shutdown();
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
                Raylib_cs.Color corner = RL.GetImageColor(image, 5, 5);
                Assert.Equal((0x14, 0x1A, 0x2E), (corner.R, corner.G, corner.B));
                Assert.True(CountTitlePixels(image) > 500, "the title should be drawn in the middle of the window");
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

    private static int CountTitlePixels(Raylib_cs.Image image)
    {
        int count = 0;
        for (int y = image.Height / 3; y < image.Height * 2 / 3; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                Raylib_cs.Color c = RL.GetImageColor(image, x, y);
                if (c.B > 200 && c.G > 150 && c.R < 120)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
