/*
 * Checks the command line of the program, from reading arguments to the exit code. Some tests call
 * Parse alone and look at the options or the error, others call Invoke with a stub that records
 * whether it ran, and the rest hand GameRunner.Run to Invoke and run the game headless in this
 * process. The exit codes seen here are 0 for success, 1 for a failure while running or packing,
 * and 2 for input that is refused. Headless runs leave their results in static engine state such
 * as Time.FrameCount, which the tests read straight after Invoke returns.
 */
using Carom.Engine.Platform;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class CaromCommandTests
{
    /// <summary>
    /// The second value is only a fragment that the error must contain, so the rest of the wording
    /// may change without breaking a row.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unrecognized")]
    [InlineData("--frames x", "--frames")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--headless --seconds -1", "above 0")]
    [InlineData("--headless", "--headless needs")]
    [InlineData("--headless --frames 2 --seconds 1", "both")]
    [InlineData("--headless --frames 2 --screenshot a.png", "needs the window")]
    [InlineData("--at-frame 5", "go with --screenshot")]
    [InlineData("--frames 5 --state-hash", "--state-hash goes with --headless")]
    [InlineData("--screenshot a.png --at-frame 5 --at-seconds 1", "both")]
    [InlineData("--platform Toaster", "Toaster")]
    [InlineData("--console", "--console")]
    [InlineData("--console 分辨率 0.5", "'0.5'")]
    [InlineData("--content-server ftp://example.org", "--content-server must be an http:// or https:// address")]
    [InlineData("--content-server localhost:8000", "--content-server must be")]
    [InlineData("--content-server http://a --fallback-server nowhere", "--fallback-server must be")]
    [InlineData("--play-mode Host", "--play-mode Host needs --content-server URL")]
    [InlineData("--play-mode Cloud", "Cloud")]
    [InlineData("--fallback-server http://b", "--fallback-server goes with --content-server")]
    public void Parse_BadInput_GivesOneLineError(string line, string expected)
    {
        var command = new CaromCommand(_ => 0);
        // Splitting at spaces means that no argument here can hold one. "--console 分辨率 0.5"
        // becomes three arguments, the console takes just "分辨率", and the leftover is what the
        // error quotes as '0.5'.
        command.Parse(line.Split(' '), out RunOptions? options, out string? error);

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(expected, error, System.StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Invoke_BadInput_ExitsWithTwoWithoutRunning()
    {
        // Stays false unless Invoke reaches the delegate, which tells a refused command line from
        // a run that happened to return 2.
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
        // The whole object is compared by value, so an option that was not given must also keep
        // its default, not just the seven given ones arrive.
        Assert.Equal(
            new RunOptions { Screenshot = "out/s.png", AtSeconds = 1.5, DataDir = "d", Seed = 7, Platform = RuntimePlatform.Android, Frames = 90, Scene = "Assets/Scenes/UiGallery.scene" },
            options);
    }

    [Fact]
    public void Parse_ContentOptions_AreRead()
    {
        var command = new CaromCommand(_ => 0);
        command.Parse(["--content-server", "http://127.0.0.1:8000", "--fallback-server", "https://cdn.example", "--play-mode", "Offline"], out RunOptions? options, out string? error);

        Assert.Null(error);
        Assert.Equal(
            new RunOptions { ContentServer = "http://127.0.0.1:8000", FallbackServer = "https://cdn.example", PlayMode = Carom.Framework.Assets.Patch.PatchPlayMode.Offline },
            options);
    }

    [Fact]
    public void Invoke_Pack_WritesAPackage_AndABadVersionOrFolderIsAnError()
    {
        // A fresh GUID in the name keeps runs from seeing each other's packages, since version.txt
        // and the manifest are checked by fixed names.
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carom-pack-" + System.Guid.NewGuid().ToString("N"));
        try
        {
            System.IO.Directory.CreateDirectory(System.IO.Path.Combine(dir, "content", "Assets", "A"));
            System.IO.File.WriteAllText(System.IO.Path.Combine(dir, "content", "Assets", "A", "x.txt"), "x");
            var command = new CaromCommand(_ => 0);
            string output = System.IO.Path.Combine(dir, "out");

            // The stub also returns 0, so this exit code alone would not show that packing took
            // place; the two files checked next do. Version 3 must appear both as the text of
            // version.txt and in the name manifest-3.json.
            Assert.Equal(0, command.Invoke(["pack", "--content", System.IO.Path.Combine(dir, "content"), "--out", output, "--version", "3"]));
            Assert.Equal("3", System.IO.File.ReadAllText(System.IO.Path.Combine(output, "version.txt")).Trim());
            Assert.True(System.IO.File.Exists(System.IO.Path.Combine(output, "manifest-3.json")));

            // A version below zero is refused as bad input with 2, while the missing content
            // folder in the next call is a failure of the work itself and gives 1.
            Assert.Equal(2, command.Invoke(["pack", "--out", output, "--version", "-1"]));
            Assert.Equal(1, command.Invoke(["pack", "--content", System.IO.Path.Combine(dir, "missing"), "--out", output]));
        }
        finally
        {
            System.IO.Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Parse_RepeatedConsole_KeepsEveryLineInOrder()
    {
        var command = new CaromCommand(_ => 0);
        // The arguments are passed as an array, so a console line keeps its inner space and stays
        // one argument.
        command.Parse(["--console", "分辨率 0.5", "--console", "AddGameMoney 500"], out RunOptions? options, out string? error);

        Assert.Null(error);
        Assert.Equal(["分辨率 0.5", "AddGameMoney 500"], options!.ConsoleCommands!);

        // A blank command spoils the whole line: options come back null although the first
        // --console was good.
        command.Parse(["--console", "分辨率 0.5", "--console", " "], out options, out error);
        Assert.Null(options);
        Assert.Contains("--console needs a command", error, System.StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the console lines, the exit code, the lines wanted on standard output and the
    /// start of the one error line. A rate of 2 is reported as 1, while 0.4 and 0.5 are kept. The
    /// "Nope" row shows that a failed line turns the exit code to 1 but does not stop the next line
    /// from running.
    /// </summary>
    [Theory]
    [InlineData(new[] { "分辨率 0.4" }, 0, "分辨率 0.4: render scale 0.4", "")]
    [InlineData(new[] { "分辨率 2", "分辨率 0.5" }, 0, "分辨率 2: render scale 1\n分辨率 0.5: render scale 0.5", "")]
    [InlineData(new[] { "Nope 1", "分辨率 0.5" }, 1, "分辨率 0.5: render scale 0.5", "carom: --console \"Nope 1\": Unknown command \"Nope\".")]
    [InlineData(new[] { "分辨率 fast" }, 1, "", "carom: --console \"分辨率 fast\": \"fast\" is not a number for rate.")]
    public void Invoke_Console_RunsEachLineOnceStartUpRegisteredIt(string[] lines, int exitCode, string stdout, string stderr)
    {
        using var dir = new TempDir();
        // Four seconds of game time leave start-up enough room to register its commands; the scene
        // test below ends after 5 frames and gets "not registered yet" instead.
        var args = new System.Collections.Generic.List<string> { "--headless", "--seconds", "4", "--data-dir", dir.Path };
        foreach (string line in lines)
        {
            // One --console takes one argument, so each line needs an option of its own.
            args.AddRange(["--console", line]);
        }

        (int code, string output, string errors) = Capture(() => new CaromCommand(GameRunner.Run).Invoke([.. args]));

        Assert.Equal(exitCode, code);
        // Empty entries are dropped, so a row with no expected output makes no claim about
        // standard output.
        foreach (string expected in stdout.Split('\n', System.StringSplitOptions.RemoveEmptyEntries))
        {
            // The line end is part of the match, so that "render scale 0.5" cannot be satisfied by
            // a longer number such as 0.55.
            Assert.Contains(expected + System.Environment.NewLine, output, System.StringComparison.Ordinal);
        }

        // Start-up itself may warn on standard error: only the console's own lines are checked.
        string[] consoleErrors = System.Array.FindAll(errors.Split('\n'), l => l.StartsWith("carom: --console", System.StringComparison.Ordinal));
        if (stderr.Length == 0)
        {
            Assert.Empty(consoleErrors);
        }
        else
        {
            // Single demands exactly one complaint. Only its start is compared, because the split
            // at '\n' can leave a '\r' at the end and more text may follow the expected part.
            Assert.StartsWith(stderr, Assert.Single(consoleErrors), System.StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Invoke_ConsoleWithAScene_KeepsTheConsoleAcrossTheSceneAndReportsStartUpCommandsAsNotRegistered()
    {
        using var dir = new TempDir();

        (int code, _, string errors) = Capture(() => new CaromCommand(GameRunner.Run).Invoke(["--headless", "--frames", "5", "--data-dir", dir.Path, "--scene", "Assets/Scenes/UiGallery.scene", "--console", "分辨率 0.6"]));

        // The scene replaces the start-up scene before start-up registers its commands.
        Assert.Equal(1, code);
        // The command is reported when the run ends, not dropped silently, and that report is what
        // makes the exit code 1.
        Assert.Contains("carom: --console \"分辨率 0.6\": \"分辨率\" was not registered yet when the run ended after 5 frame(s)", errors, System.StringComparison.Ordinal);
        // The active scene is static and still readable after the run, which shows that the
        // requested scene was the one in place at the end.
        Assert.Equal("Assets/Scenes/UiGallery.scene", Carom.Engine.Scene.SceneManager.ActiveScene.Key);
    }

    [Fact]
    public void Invoke_HeadlessFrames_RunsTheLoopAndExitsZero()
    {
        using var dir = new TempDir();
        int code = new CaromCommand(GameRunner.Run).Invoke(["--headless", "--frames", "10", "--data-dir", dir.Path, "--seed", "3"]);
        // Checked before the exit code, so that a crash in the loop shows its message in the test
        // result and not just a wrong number.
        Assert.Null(Carom.Engine.Platform.FatalError.Message);

        Assert.Equal(0, code);
        Assert.Equal(10, Carom.Engine.Loop.Time.FrameCount);
        Assert.Equal(3, GameRandom.CurrentSeed);
        // The data folder is compared as a full path, because the program may be given a relative
        // or unnormalised one.
        Assert.Equal(System.IO.Path.GetFullPath(dir.Path), Application.PersistentDataPath);
    }

    /// <summary>
    /// The keys cover a scene name with nothing behind it, a picture in place of a scene, and a
    /// path that climbs out with "..". All three must end like bad arguments, with 2.
    /// </summary>
    [Theory]
    [InlineData("Assets/Scenes/Nowhere.scene")]
    [InlineData("Assets/UiGallery/Art/Coin.png")]
    [InlineData("../outside.scene")]
    public void Invoke_SceneThatDoesNotExist_ReportsOneLineAndExitsWithTwo(string key)
    {
        using var dir = new TempDir();
        var error = new System.IO.StringWriter();
        System.IO.TextWriter previous = System.Console.Error;
        // Console.Error belongs to the whole process, so the previous writer goes back in a
        // finally block even when the run throws.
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
        // Trimming removes the line end after the message, so a '\n' that is still there would
        // mean a second line.
        string text = error.ToString().TrimEnd();
        Assert.Contains(key, text, System.StringComparison.Ordinal);
        Assert.DoesNotContain('\n', text);
    }

    [Fact]
    public void Invoke_GalleryScene_LoadsAndRunsHeadless()
    {
        using var dir = new TempDir();

        int code = new CaromCommand(GameRunner.Run).Invoke(["--headless", "--frames", "5", "--data-dir", dir.Path, "--scene", "Assets/Scenes/UiGallery.scene"]);

        Assert.Equal(0, code);
        Assert.Equal(5, Carom.Engine.Loop.Time.FrameCount);
    }

    [Fact]
    public void Invoke_Help_ListsEveryGameKeyAndTheVerboseOption()
    {
        bool ran = false;
        (int code, string output, _) = Capture(() => new CaromCommand(_ =>
        {
            ran = true;
            return 0;
        }).Invoke(["--help"]));

        Assert.Equal(0, code);
        Assert.False(ran);
        foreach ((string keys, string does) in GamePlay.Game.Controls.KeyHelp.Entries)
        {
            // The help pads the keys to a column of ten, so a two-character key is followed by
            // eight spaces and then its description. Changing that width in the help means
            // changing it here too.
            Assert.Contains(keys.PadRight(10) + does, output, System.StringComparison.Ordinal);
        }

        Assert.Contains("--verbose", output, System.StringComparison.Ordinal);
        new CaromCommand(_ => 0).Parse(["--headless", "--frames", "1", "--verbose"], out RunOptions? options, out _);
        Assert.True(options!.Verbose);
    }

    /// <summary>
    /// Runs the delegate with both console streams redirected to memory and returns its exit code
    /// with the captured text. The earlier writers are restored even if the delegate throws, and
    /// the exception then reaches the test.
    /// </summary>
    private static (int Code, string Out, string Err) Capture(System.Func<int> run)
    {
        var output = new System.IO.StringWriter();
        var error = new System.IO.StringWriter();
        System.IO.TextWriter previousOut = System.Console.Out;
        System.IO.TextWriter previousError = System.Console.Error;
        System.Console.SetOut(output);
        System.Console.SetError(error);
        try
        {
            // Tuple elements are evaluated from left to right, so the run has finished before
            // either writer is read. Moving run() to a later place would return empty text.
            return (run(), output.ToString(), error.ToString());
        }
        finally
        {
            System.Console.SetOut(previousOut);
            System.Console.SetError(previousError);
        }
    }
}
