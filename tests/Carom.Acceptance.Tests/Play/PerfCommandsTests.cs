/*
 * Switches the frame rate display on and off through the console and collects the log lines that
 * start with "FPS ". The handler is attached before ShowFps, and the count taken before HideFps is
 * compared with the count 2.2 seconds later. The log event and the overlay flag are static, so the
 * finally block resets both for later tests.
 */
using System.Collections.Generic;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The console commands used to measure the game: the frame rate on screen and in the log.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class PerfCommandsTests(PlayedGame game)
{
    [Fact]
    public void ShowFps_ShowsTheOverlayAndLogsTheRateEverySecond_HideFpsStopsBoth()
    {
        game.Begin(1);
        var lines = new List<string>();
        void OnLine(EngineLogLevel level, string text, object? context)
        {
            if (text.StartsWith("FPS ", System.StringComparison.Ordinal))
            {
                lines.Add(text);
            }
        }

        EngineLog.LineWritten += OnLine;
        try
        {
            PlayedGame.Run("ShowFps");
            Assert.True(FrameRateOverlay.Visible);
            game.Advance(3.2);
            int shown = lines.Count;

            PlayedGame.Run("HideFps");
            game.Advance(2.2);

            Assert.False(FrameRateOverlay.Visible);
            // One line a second gives about 3 in 3.2 seconds; the range allows one either way.
            Assert.InRange(shown, 2, 4);
            Assert.Equal(shown, lines.Count);
            Assert.Matches(@"^FPS \d+\.\d with \d+ balls$", lines[0]);
        }
        finally
        {
            EngineLog.LineWritten -= OnLine;
            FrameRateOverlay.Visible = false;
        }
    }
}
