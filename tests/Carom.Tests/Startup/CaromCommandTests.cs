using Carom.Engine.Platform;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class CaromCommandTests
{
    [Theory]
    [InlineData("--bogus", "Unrecognized")]
    [InlineData("--frames x", "--frames")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--headless --seconds -1", "above 0")]
    [InlineData("--headless", "--headless needs")]
    [InlineData("--headless --frames 2 --seconds 1", "both")]
    [InlineData("--headless --frames 2 --screenshot a.png", "needs the window")]
    [InlineData("--at-frame 5", "go with --screenshot")]
    [InlineData("--screenshot a.png --at-frame 5 --at-seconds 1", "both")]
    [InlineData("--platform Toaster", "Toaster")]
    public void Parse_BadInput_GivesOneLineError(string line, string expected)
    {
        var command = new CaromCommand(_ => 0);
        command.Parse(line.Split(' '), out RunOptions? options, out string? error);

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(expected, error, System.StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Invoke_BadInput_ExitsWithTwoWithoutRunning()
    {
        bool ran = false;
        var command = new CaromCommand(_ =>
        {
            ran = true;
            return 0;
        });

        Assert.Equal(2, command.Invoke(["--bogus"]));
        Assert.False(ran);
    }

    [Fact]
    public void Parse_GoodInput_ReadsEveryOption()
    {
        var command = new CaromCommand(_ => 0);
        command.Parse(["--screenshot", "out/s.png", "--at-seconds", "1.5", "--data-dir", "d", "--seed", "7", "--platform", "Android", "--frames", "90"], out RunOptions? options, out string? error);

        Assert.Null(error);
        Assert.Equal(
            new RunOptions { Screenshot = "out/s.png", AtSeconds = 1.5, DataDir = "d", Seed = 7, Platform = RuntimePlatform.Android, Frames = 90 },
            options);
    }

    [Fact]
    public void Invoke_HeadlessFrames_RunsTheLoopAndExitsZero()
    {
        using var dir = new TempFolder();
        int code = new CaromCommand(GameRunner.Run).Invoke(["--headless", "--frames", "10", "--data-dir", dir.Path, "--seed", "3"]);

        Assert.Equal(0, code);
        Assert.Equal(10, Carom.Engine.Loop.Time.FrameCount);
        Assert.Equal(3, GameRandom.CurrentSeed);
        Assert.Equal(System.IO.Path.GetFullPath(dir.Path), Application.PersistentDataPath);
    }

    private sealed class TempFolder : System.IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carom-cli-" + System.Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            if (System.IO.Directory.Exists(Path))
            {
                System.IO.Directory.Delete(Path, true);
            }
        }
    }
}
