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
        command.Parse(["--screenshot", "out/s.png", "--at-seconds", "1.5", "--data-dir", "d", "--seed", "7", "--platform", "Android", "--frames", "90", "--scene", "Assets/Scenes/UiGallery.scene"], out RunOptions? options, out string? error);

        Assert.Null(error);
        Assert.Equal(
            new RunOptions { Screenshot = "out/s.png", AtSeconds = 1.5, DataDir = "d", Seed = 7, Platform = RuntimePlatform.Android, Frames = 90, Scene = "Assets/Scenes/UiGallery.scene" },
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

    [Theory]
    [InlineData("Assets/Scenes/Nowhere.scene")]
    [InlineData("Assets/UiGallery/Art/Coin.png")]
    [InlineData("../outside.scene")]
    public void Invoke_SceneThatDoesNotExist_ReportsOneLineAndExitsWithTwo(string key)
    {
        using var dir = new TempFolder();
        var error = new System.IO.StringWriter();
        System.IO.TextWriter previous = System.Console.Error;
        System.Console.SetError(error);
        int code;
        try
        {
            code = new CaromCommand(GameRunner.Run).Invoke(["--headless", "--frames", "1", "--data-dir", dir.Path, "--scene", key]);
        }
        finally
        {
            System.Console.SetError(previous);
        }

        Assert.Equal(2, code);
        string text = error.ToString().TrimEnd();
        Assert.Contains(key, text, System.StringComparison.Ordinal);
        Assert.DoesNotContain('\n', text);
    }

    [Fact]
    public void Invoke_GalleryScene_LoadsAndRunsHeadless()
    {
        using var dir = new TempFolder();
        _ = typeof(Carom.Gallery.UiGalleryDemo).Name;

        int code = new CaromCommand(GameRunner.Run).Invoke(["--headless", "--frames", "5", "--data-dir", dir.Path, "--scene", "Assets/Scenes/UiGallery.scene"]);

        Assert.Equal(0, code);
        Assert.Equal(5, Carom.Engine.Loop.Time.FrameCount);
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
