using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using System.Threading;
using Carom.Engine.Loop;
using Carom.Engine.Storage;

namespace Carom.Engine.Platform;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into the game's own quit: the signal is not allowed to end the
/// process on the spot; instead the running loop is asked (on its own thread, through
/// <see cref="EngineRuntime.Post"/>) to <see cref="Application.Quit"/>, which saves the settings
/// and lets the program return normally. Should the loop not stop within
/// <see cref="GraceSeconds"/>, or a second signal come, what the settings hold is written from the
/// signal's thread and the process ends with 128 + the signal number. Dispose to restore the
/// default handling.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    /// <summary>How long the loop has to quit by itself once a signal came.</summary>
    public const double GraceSeconds = 5.0;

    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;
    private Timer? watchdog;

    private ExitSignals()
    {
    }

    /// <summary>The signal that asked the game to quit, or null while none did.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>Starts handling the three signals for the engine runtime that runs at the time of each signal.</summary>
    public static ExitSignals Install()
    {
        var signals = new ExitSignals();
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal (SIGHUP on some); the others still count.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
        watchdog?.Dispose();
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    private void Handle(PosixSignalContext context)
    {
        EngineRuntime? runtime = EngineRuntime.Current;
        if (runtime is null || runtime.HasQuit)
        {
            // Nothing runs that could save: the signal does what it does by default.
            return;
        }

        context.Cancel = true;
        PosixSignal signal = context.Signal;
        if (Interlocked.Increment(ref received) > 1)
        {
            WriteAndExit(signal, "a second " + signal);
            return;
        }

        Received = signal;
        EngineLog.Message($"{signal} received: saving and quitting.");
        runtime.Post(Application.Quit);
        watchdog = new Timer(
            _ =>
            {
                if (!runtime.HasQuit)
                {
                    WriteAndExit(signal, $"the game did not quit within {GraceSeconds} s of {signal}");
                }
            },
            null,
            TimeSpan.FromSeconds(GraceSeconds),
            Timeout.InfiniteTimeSpan);
    }

    private static void WriteAndExit(PosixSignal signal, string why)
    {
        // Off the main thread only what the settings already hold is written (at most a second
        // old); the store is safe from any thread.
        bool saved = KeyValueSettings.Save();
        EngineLog.Error($"Quitting at once because {why}; the settings {(saved ? "were" : "could not be")} written.");
        Environment.Exit(128 + Number(signal));
    }
}
