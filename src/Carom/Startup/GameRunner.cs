using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading.Tasks;
using Carom.Demos;
using Carom.Engine.Audio;
using Carom.Engine.Commands;
using Carom.Engine.Content;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Raylib;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Platform.Simulated;
using GamePlay.Game.Controller;
using GamePlay.Game.DebugTools;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace Carom.Startup;

/// <summary>The composition root: sets the platform up from the options and runs the frame loop headless or in the window.</summary>
public static class GameRunner
{
    /// <summary>The frame a screenshot is taken at when neither --at-frame nor --at-seconds is given.</summary>
    public const int DefaultScreenshotFrame = 60;

    public static string Version => typeof(GameRunner).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The window's title: the game's name.</summary>
    public const string Title = "Carom";

    /// <summary>The name prefixes of the program's own modules, whose literal texts the window's font must hold.</summary>
    private static readonly string[] ProgramModules = ["Carom", "GamePlay"];

    /// <summary>At most this many start-up steps are marked for --report-start.</summary>
    private const int MaxStartSteps = 64;

    /// <summary>The scene the program starts in.</summary>
    public const string LaunchScene = "Assets/Scenes/Launch.scene";

    /// <summary>Runs the program; returns the process exit code.</summary>
    public static int Run(RunOptions options) => Run(options, startupProfile: false);

    /// <summary>
    /// Runs the program as its own process: as <see cref="Run(RunOptions)"/>, and the runtime's
    /// start-up profile in the data folder is played back and recorded (see <see cref="StartupProfile"/>).
    /// </summary>
    public static int RunProcess(RunOptions options) => Run(options, startupProfile: true);

    private static int Run(RunOptions options, bool startupProfile)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Before anything native: a display that cannot be reached would crash the window library.
        if (!options.Headless && DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine("carom: " + problem + "; run it under xvfb-run, or pass --headless --frames N.");
            return 1;
        }

        if (options.Scene is { } key && ContentLoader.ResolveScene(key) is null)
        {
            Console.Error.WriteLine($"carom: no scene has the key \"{key}\" (expected a .scene file under {Application.ContentPath}).");
            return 2;
        }

        if (DataFolder.Problem(options.DataDir) is { } folderProblem)
        {
            Console.Error.WriteLine("carom: " + folderProblem);
            return 1;
        }

        Configure(options);
        if (startupProfile)
        {
            // The methods the last start-up needed are prepared on a runtime thread from here on.
            _ = StartupProfile.Start(Application.PersistentDataPath);
        }

        // The demo and gallery scenes name components of the demos module, which nothing else
        // in the program touches.
        ContentTypes.Register(DemoScenes.Module);
        // The adverts and analytics the game talks to are the local sample networks.
        SimulatedNetworks.Install();
        using RunLog log = RunLog.Start(options.Verbose, Path.Combine(Application.PersistentDataPath, "DebugerLog"));
        // A terminal closed, Ctrl+C or a system shutdown: the game saves and quits as it would on close.
        using ExitSignals signals = ExitSignals.Install();
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("carom: " + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Loads the scene the options ask for in place of the start-up scene (a demo or a gallery
    /// runs alone, without the game); the debug console is kept across the change.
    /// </summary>
    private static void LoadStartScene(RunOptions options)
    {
        if (options.Scene is { } key)
        {
            SceneManager.LoadScene(key);
        }
    }

    /// <summary>
    /// Makes the debug console and queues the --console lines on it: each runs once its command
    /// is registered; its result goes to standard output, a failure to standard error. The
    /// returned box counts the failures.
    /// </summary>
    private static StrongBox<int> StartConsole(RunOptions options)
    {
        var failures = new StrongBox<int>();
        DebugConsole console = DebugConsole.Create();
        foreach (string line in options.ConsoleCommands ?? [])
        {
            console.RunWhenRegistered(line, result =>
            {
                if (result.Success)
                {
                    Console.Out.WriteLine(line + ": " + result.Message);
                }
                else
                {
                    failures.Value++;

                    // After a failed start-up its one line says it all: the lines it kept from running add nothing.
                    if (!FatalError.HasFailed)
                    {
                        Console.Error.WriteLine("carom: --console \"" + line + "\": " + result.Message);
                    }
                }
            });
        }

        return failures;
    }

    /// <summary>Where the persistent data goes and what seeds randomness: done before the engine starts.</summary>
    private static void Configure(RunOptions options)
    {
        if (options.DataDir is not null)
        {
            Application.SetPersistentDataPath(options.DataDir);
        }

        // Creates the folder now, so a fresh account gets it at the first run.
        _ = Application.PersistentDataPath;

        if (options.Platform is { } platform)
        {
            Application.SetPlatformOverride(platform);
        }

        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }
    }

    /// <summary>What the options ask of the running game: done once its engine runtime exists, whose state it is.</summary>
    private static void ConfigureRuntime(RunOptions options)
    {
        PatchSettings.Launch = options.PlayMode is null && options.ContentServer is null && options.FallbackServer is null
            ? null
            : new PatchLaunchOptions(options.PlayMode, options.ContentServer, options.FallbackServer);
    }

    private static int RunHeadless(RunOptions options)
    {
        StrongBox<int> failures;
        using (var host = new HeadlessHost())
        {
            ConfigureRuntime(options);
            failures = StartConsole(options);
            Boot();
            if (options.HeapLogSeconds is { } every)
            {
                HeapLog.Start(every);
            }
            LoadStartScene(options);
            if (options.Frames is { } frames)
            {
                host.RunFrames(frames);
            }
            else
            {
                host.Advance(options.Seconds ?? 0d);
            }

            if (options.StateHash)
            {
                Console.WriteLine("carom: state hash " + DescribePlay());
            }
        }

        return ExitCode(failures);
    }

    private static int RunWindow(RunOptions options)
    {
        StartupSteps steps = StartupSteps.Current;
        steps.Mark("options");
        // Before the window library and the graphics driver allocate anything.
        NativeHeap.Configure();
        RaylibBackend backend;
        try
        {
            // Gathered while the window opens: the font asks for the set only once it is open.
            Task<int[]> glyphs = Task.Run(GatherGlyphs);
            _ = StartupWarmup.Start();
            var window = new RaylibWindowOptions
            {
                Title = Title,
                Geometry = WindowGeometry.Load(),
                Glyphs = () => glyphs.GetAwaiter().GetResult(),
                StepDone = steps.Mark,
            };
            backend = new RaylibBackend(window, "version " + Version);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("carom: " + e.Message);
            return 1;
        }

        StrongBox<int> failures;
        using (backend)
        {
            using RaylibAudioOutput audio = RaylibAudioOutput.Open();
            AudioDevice.Use(audio);
            steps.Mark("audio");
            var runtime = new EngineRuntime(new SystemClock(), backend);
            ConfigureRuntime(options);
            failures = StartConsole(options);
            Boot();
            if (options.HeapLogSeconds is { } every)
            {
                HeapLog.Start(every);
            }
            LoadStartScene(options);
            steps.Mark("boot");
            int? stopFrame = options.Frames;
            int? shotFrame = options.Screenshot is null ? null : options.AtFrame ?? (options.AtSeconds is null ? DefaultScreenshotFrame : null);
            bool shotRequested = false;
            bool reportStart = options.ReportStart;
            // A demo or gallery scene runs without the game and never shows its main window.
            bool starting = reportStart || options.Scene is null;
            bool waiting = false;
            WindowGeometry placed = default;
            while (true)
            {
                // Remembered as it changes, so the settings written at the end hold the last place.
                if (backend.Geometry != placed && !backend.IsMinimized)
                {
                    placed = backend.Geometry;
                    placed.Save();
                }

                if (options.Screenshot is not null && !shotRequested)
                {
                    bool due = shotFrame is { } f ? Time.FrameCount + 1 >= f : Time.RealtimeSinceStartup >= options.AtSeconds;
                    if (due)
                    {
                        backend.RequestScreenshot(options.Screenshot);
                        shotRequested = true;
                    }
                }

                if (!runtime.RunFrame())
                {
                    break;
                }

                if (starting && !waiting && steps.Count < MaxStartSteps)
                {
                    // Frame by frame until start-up has entered the main scene, whose loading wait
                    // then begins (a start-up that never gets there stops being marked).
                    waiting = Carom.Framework.Core.Launch.Finished;
                    steps.Mark(waiting ? "frame " + Time.FrameCount + " (the wait begins)" : "frame " + Time.FrameCount);
                    if (waiting)
                    {
                        // The profile holds start-up up to the wait, as the one a build ships: what
                        // runs later is compiled during the wait, which has the time. Writing it takes
                        // tens of milliseconds: not on the game's thread.
                        _ = Task.Run(StartupProfile.Stop);
                    }
                }

                if (starting && MainWindowShown())
                {
                    // Its first frame has been drawn and presented by now.
                    starting = false;
                    steps.Mark("main window");
                    if (reportStart)
                    {
                        Console.WriteLine("carom: main window on screen " + SinceProcessStart().ToString("F0", CultureInfo.InvariantCulture) + " ms after the process started");
                        Console.WriteLine("carom: start-up steps, ms after the process started: " + steps.Describe(StartupSteps.ProcessStartTicks()));
                    }

                    ReleaseStartupMemory();
                }

                if (shotRequested && backend.LastScreenshot is not null)
                {
                    Console.WriteLine("carom: screenshot written to " + backend.LastScreenshot);
                    runtime.Shutdown();
                    break;
                }

                if ((stopFrame is { } last && Time.FrameCount >= last) || (options.Seconds is { } s && Time.GameTimeAsDouble >= s))
                {
                    runtime.Shutdown();
                    break;
                }
            }
        }

        return ExitCode(failures);
    }

    /// <summary>
    /// The characters the program can show: its content's texts and its own modules' literal
    /// texts (compiled ahead of time, from the list the publish wrote beside the executable).
    /// </summary>
    public static int[] GatherGlyphs() =>
        GlyphSet.Gather(Application.ContentPath, ProgramModuleList(), Path.Combine(AppContext.BaseDirectory, GlyphSet.LiteralsFileName));

    /// <summary>The hash of the game's state (see <see cref="PlayState"/>), or why there is none.</summary>
    private static string DescribePlay()
    {
        GameContext? context = Carom.Framework.Core.Context.GetContext<GameContext>();
        GameCtrl? ctrl = context?.Get<GameCtrl>();
        return context is null || ctrl is null
            ? "none (no game is playing)"
            : PlayState.Hash(PlayState.Describe(context, UserManager.Ins, ctrl.Balls));
    }

    /// <summary>The program's own modules, whose literal texts it may show.</summary>
    public static List<Assembly> ProgramModuleList() => GlyphSet.ModulesOf(typeof(GameRunner).Assembly, ProgramModules);

    /// <summary>
    /// Start-up is over once the main window is on screen: what it left behind (content files
    /// read, the loading window's font atlas, the class walk's lists) is garbage the collector
    /// would otherwise keep committed for minutes, since the game then allocates little. One
    /// full, compacting collection that hands its freed memory back to the system releases it
    /// (about 10 MB of resident memory), once, in the frame after the main window first shows.
    /// </summary>
    private static void ReleaseStartupMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>True once the game's main window is open and active in its canvas.</summary>
    private static bool MainWindowShown() =>
        Carom.Framework.UI.Core.UIManager.Ins.Get<GamePlay.Game.UI.Window_Main>()?.Go is { ActiveInHierarchy: true };

    private static double SinceProcessStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>1 when start-up failed (its one line is in the log already) or a --console line failed, else 0.</summary>
    private static int ExitCode(StrongBox<int> consoleFailures) => FatalError.HasFailed || consoleFailures.Value != 0 ? 1 : 0;

    /// <summary>Loads the start-up scene; its launch component takes it from there.</summary>
    private static void Boot()
    {
        // The framework and the game are found by class name in content files: make sure their
        // modules are loaded before the first file is read.
        _ = typeof(Carom.Framework.Core.Launch).Assembly;
        _ = typeof(GamePlay.Game.State.GameContext).Assembly;
        SceneManager.LoadScene(LaunchScene);
    }

}
