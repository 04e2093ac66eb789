using System;
using System.Threading;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Engine.Storage;

namespace Carom.Engine.Loop;

/// <summary>
/// The frame loop. Each frame: input (the backend feeds <see cref="Input.UserInput"/> in its
/// <see cref="IFrameBackend.PollEvents"/>); time; fixed steps (as many as the elapsed game time
/// needs, capped); Start of behaviours not started yet; Update; routines; LateUpdate; the sparks' step; objects
/// destroyed during the frame go away; drawing; end-of-frame routines; settings written when
/// due (at most a second after their first unwritten change; at once on a lost focus or a pause); pacing to the target frame rate.
/// <para>
/// Creating a runtime starts a fresh engine by construction: a new world holds everything the
/// engine's static facades read (time, application state, input, settings, the interface's
/// registries, sound voices, commands, scene loading, layers, palette, the services of the code
/// above), so nothing of a previous runtime is seen and nothing has to be reset by hand. The
/// creating thread becomes the main thread. What stays process-wide is the host's environment:
/// paths, platform, window size and font, the audio device, the installed networks, the log.
/// </para>
/// </summary>
public sealed class EngineRuntime
{
    /// <summary>The most fixed steps one frame runs, so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly int mainThreadId;
    private readonly Thread mainThread;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private readonly IClock clock;
    private readonly IFrameBackend backend;
    private double lastFrameStart;
    private double fixedAccumulator;
    private bool quitDone;

    public EngineRuntime(IClock clock, IFrameBackend backend)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Current?.Shutdown();
        mainThreadId = Environment.CurrentManagedThreadId;
        mainThread = Thread.CurrentThread;
        World previous = World.Current;
        World world = World.StartNew();
        world.Settings.TakeOver(previous.Settings);
        Current = this;
        world.Time.Start(clock);
        lastFrameStart = clock.Now;
        Application.IsPlaying = true;
    }

    /// <summary>The running engine, or null before the first one is made.</summary>
    /// <remarks>With <see cref="World"/>'s current pointer, the one static the runtime scope needs.</remarks>
    public static EngineRuntime? Current { get; private set; }

    /// <summary>
    /// The state the framework and the game keep for the running game (see <see cref="RuntimeServices"/>):
    /// the current runtime's, or before any runtime a detached one of its own.
    /// </summary>
    public static RuntimeServices Services => World.Current.Services;

    /// <summary>The thread the running engine's frame loop runs on (the one that created it), or null before any runtime.</summary>
    public static Thread? MainThread => Current?.mainThread;

    /// <summary>True on the running engine's main thread; false on every thread before any runtime.</summary>
    public static bool IsMainThread => Current is { } runtime && Environment.CurrentManagedThreadId == runtime.mainThreadId;

    /// <summary>Raised on the main thread for an exception a callback or routine threw; it has been logged already.</summary>
    public static event Action<Exception>? UnhandledException
    {
        add => World.Current.UnhandledException += value;
        remove => World.Current.UnhandledException -= value;
    }

    /// <summary>True once the loop has stopped for good.</summary>
    public bool HasQuit => quitDone;

    /// <summary>Number of live scene objects, for diagnostics and tests.</summary>
    public static int LiveObjectCount => World.Current.LiveObjectCount;

    /// <summary>Runs one whole frame. Returns false once the application has quit.</summary>
    public bool RunFrame()
    {
        if (quitDone)
        {
            return false;
        }

        backend.PollEvents();
        if (backend.HasFocus != Application.IsFocused)
        {
            RaiseFocus(backend.HasFocus);
        }

        if (backend.IsMinimized != Application.IsPaused)
        {
            RaisePause(backend.IsMinimized);
        }

        double now = clock.Now;
        double elapsed = Math.Max(0d, now - lastFrameStart);
        lastFrameStart = now;
        Time.BeginFrame(elapsed);

        RunPosted();
        SceneManager.RunPendingLoads();
        Content.ContentLoader.Pump();
        World world = World.Current;
        RunFixedSteps(world);
        world.RunStarts();
        world.RunUpdates();
        world.Routines.RunFramePass();
        world.RunLateUpdates();
        world.Sparks.Advance(Time.DeltaTime);
        world.FlushDestroyQueue();
        backend.Render();
        world.Routines.RunEndOfFramePass();
        world.FlushDestroyQueue();
        KeyValueSettings.SaveIfDue(Time.RealtimeSinceStartup, Time.UnscaledDeltaTime);

        if (Application.QuitRequested || backend.CloseRequested)
        {
            Shutdown();
            return false;
        }

        Pace(now);
        return true;
    }

    /// <summary>
    /// Queues <paramref name="action"/> to run on the main thread at the start of the next frame,
    /// from any thread; a throwing action is reported like a throwing callback.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Runs frames until the application quits.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>
    /// Stops the loop: application-quit callbacks run, the settings are saved, every object is
    /// destroyed (OnDisable and OnDestroy run). Runs once; a new
    /// runtime calls it on the previous one.
    /// </summary>
    public void Shutdown()
    {
        if (quitDone)
        {
            return;
        }

        quitDone = true;
        foreach (Behaviour b in World.Current.ActiveBehaviours())
        {
            Lifecycle.Invoke(b, static x => x.OnApplicationQuit());
        }

        try
        {
            Application.RaiseQuitting();
        }
        catch (Exception e)
        {
            World.Current.ReportException(e, null);
        }

        KeyValueSettings.Save();

        // The process would end here: every object goes, so code that still holds one sees it gone.
        World.Current.DestroyEverything();
        World.Current.Services.Dispose(e => World.Current.ReportException(e, null));
        Application.IsPlaying = false;
    }

    private void RunPosted()
    {
        // Only what was queued before this frame: an action that posts again runs next frame.
        int count = posted.Count;
        for (int i = 0; i < count && posted.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                World.Current.ReportException(e, null);
            }
        }
    }

    private void RunFixedSteps(World world)
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }

        fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        // A small tolerance keeps float rounding from dropping a step that is due.
        while (fixedAccumulator + 1e-7 >= step && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.BeginFixedStep();
            world.RunFixedUpdates();
            world.Routines.RunFixedPass();
            Time.EndFixedStep();
        }

        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step)
        {
            fixedAccumulator = 0d;
        }
    }

    private void Pace(double frameStart)
    {
        int target = Application.TargetFrameRate;
        if (target <= 0)
        {
            return;
        }

        double remaining = (1d / target) - (clock.Now - frameStart);
        if (remaining > 0d)
        {
            backend.Wait(remaining);
        }
    }

    // Apart from the frame: a lambda capturing the flag would allocate its closure every frame.
    private static void RaiseFocus(bool focused)
    {
        Application.SetFocus(focused);
        foreach (Behaviour b in World.Current.ActiveBehaviours())
        {
            Lifecycle.Invoke(b, x => x.OnApplicationFocus(focused));
        }

        // A player who switches away may not come back: what they did so far goes to disk now.
        if (!focused)
        {
            KeyValueSettings.Save();
        }
    }

    private static void RaisePause(bool paused)
    {
        Application.SetPaused(paused);
        foreach (Behaviour b in World.Current.ActiveBehaviours())
        {
            Lifecycle.Invoke(b, x => x.OnApplicationPause(paused));
        }

        if (paused)
        {
            KeyValueSettings.Save();
        }
    }
}
