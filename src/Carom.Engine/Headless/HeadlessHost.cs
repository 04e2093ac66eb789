using System;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Platform;

namespace Carom.Engine.Headless;

/// <summary>
/// Runs the engine without a window on a virtual clock, for tests, benchmarks and the
/// executable's headless mode. Creating a host starts a fresh engine on the calling thread;
/// frames run only when asked: <see cref="Step"/>, <see cref="RunFrames"/>, <see cref="Advance"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame length used when none is given: 60 frames per second.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly List<string> errors = [];

    public HeadlessHost(string? persistentDataPath = null)
    {
        Clock = new VirtualClock();

        // Headless text is measured with the fixed metrics, whatever a window installed before.
        UI.Typography.Fonts.Metrics = UI.Typography.HeadlessFontMetrics.Instance;
        Backend = new HeadlessBackend(Clock);
        Runtime = new EngineRuntime(Clock, Backend);
        if (persistentDataPath is not null)
        {
            Application.SetPersistentDataPath(persistentDataPath);
        }

        EngineLog.LineWritten += OnLine;
    }

    public VirtualClock Clock { get; }

    public HeadlessBackend Backend { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Error lines the engine log received while this host ran.</summary>
    public IReadOnlyList<string> LoggedErrors => errors;

    /// <summary>Moves the clock by <paramref name="dt"/> seconds and runs one frame. False once the application quit.</summary>
    public bool Step(float dt = DefaultFrameSeconds)
    {
        Clock.Advance(dt);
        return Runtime.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each; stops early if the application quits.</summary>
    public void RunFrames(int frames, float dt = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            if (!Step(dt))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Runs frames of <paramref name="dt"/> seconds until exactly <paramref name="seconds"/> have
    /// passed; the last frame is shorter when the time does not divide evenly.
    /// </summary>
    public void Advance(double seconds, float dt = DefaultFrameSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dt);
        double remaining = seconds;
        while (remaining > 1e-9)
        {
            double step = Math.Min(dt, remaining);
            Clock.Advance(step);
            remaining -= step;
            if (!Runtime.RunFrame())
            {
                return;
            }
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float dt = DefaultFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (!Step(dt))
            {
                return condition();
            }
        }

        return condition();
    }

    /// <summary>Stops the engine as a quit would: quit callbacks run and settings are saved.</summary>
    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        Runtime.Shutdown();
    }

    private void OnLine(EngineLogLevel level, string text, object? context)
    {
        if (level == EngineLogLevel.Error)
        {
            lock (errors)
            {
                errors.Add(text);
            }
        }
    }
}
