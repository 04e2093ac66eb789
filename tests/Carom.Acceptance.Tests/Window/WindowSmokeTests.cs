/*
 * Starts carom once in a real window with an empty data folder, lets it play for two seconds and
 * decodes the screenshot it writes. The picture passes if it has the default size and enough
 * pixels that differ from its top-left corner.
 */
using System;
using System.IO;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Content;

namespace Carom.Acceptance.Tests.Window;

public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void Carom_InARealWindow_PlaysAFewSecondsAndWritesAScreenshotThatIsNotBlank()
    {
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, "No display for the window smoke test: " + display.Reason);

        // The screenshot and the data folder share this parent, so one recursive delete clears
        // both.
        string dir = Path.Combine(Path.GetTempPath(), "carom-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            (int code, string output) = CaromProcess.Run($"--screenshot \"{shot}\" --at-seconds 2 --data-dir \"{Path.Combine(dir, "data")}\"", display.Display, TimeSpan.FromSeconds(90));

            Assert.True(code == 0, "carom exited with " + code + ": " + output);
            Assert.True(File.Exists(shot), "no screenshot: " + output);
            (int width, int height, byte[] rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (width, height));
            // Of 540 x 960 = 518400 pixels, more than 2592 must differ.
            Assert.True(ShareUnlikeBackground(rgba) > 0.005, "the screenshot is blank");
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>The share of pixels whose colour differs from the top-left corner's (the background).</summary>
    private static double ShareUnlikeBackground(byte[] rgba)
    {
        int differing = 0;
        int pixels = rgba.Length / 4;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // The three colour differences are summed and alpha is ignored. Differences of 8, 8
            // and 8 make 24 and still count as background; 9, 8 and 8 make 25 and do not.
            if (Math.Abs(rgba[i] - rgba[0]) + Math.Abs(rgba[i + 1] - rgba[1]) + Math.Abs(rgba[i + 2] - rgba[2]) > 24)
            {
                differing++;
            }
        }

        return differing / (double)pixels;
    }
}
