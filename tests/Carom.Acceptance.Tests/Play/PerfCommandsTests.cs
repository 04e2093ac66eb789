using System.Collections.Generic;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Commands;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The console commands used to measure the game: adding balls, and the frame rate on screen and in the log.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class PerfCommandsTests(PlayedGame game)
{
    [Fact]
    public void AddBalls_N_SpawnsAndSavesNLevelOneBalls()
    {
        game.Begin(1);
        int before = PlayedGame.Ctrl.Balls.Count;

        PlayedGame.Run("AddBalls 250");

        Assert.Equal(before + 250, PlayedGame.Ctrl.Balls.Count);
        Assert.Equal(PlayedGame.Ctrl.Balls.Select(b => b.BallLevel), PlayedGame.User.LevelBall);
        Assert.All(PlayedGame.Ctrl.Balls.Skip(before), b => Assert.Equal(1, b.BallLevel));
    }

    [Theory]
    [InlineData("AddBalls 0")]
    [InlineData("AddBalls -3")]
    [InlineData("AddBalls 100001")]
    public void AddBalls_OutOfRange_FailsAndAddsNothing(string line)
    {
        game.Begin(1);
        int before = PlayedGame.Ctrl.Balls.Count;

        ConsoleResult result = CommandRegistry.Execute(line);

        Assert.False(result.Success);
        Assert.Equal(before, PlayedGame.Ctrl.Balls.Count);
    }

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
