namespace Carom.Engine.Loop;

/// <summary>
/// The running engine's frame time (each runtime keeps its own). Frame time, read on the main thread. "Game" time is scaled by <see cref="TimeScale"/> and
/// advances by at most <see cref="MaximumDeltaTime"/> a frame; unscaled time is neither scaled
/// nor capped; real time is the clock's own, from start-up.
/// </summary>
public static class Time
{
    private static TimeState State => World.Current.Time;

    /// <summary>Scaled seconds since the previous frame, capped at <see cref="MaximumDeltaTime"/>; inside FixedUpdate, the fixed step.</summary>
    public static float DeltaTime => State.DeltaTime;

    /// <summary>Unscaled, uncapped seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the start, as a float.</summary>
    public static float GameTime => State.GameTime;

    public static double GameTimeAsDouble => State.GameTimeAsDouble;

    /// <summary>Unscaled seconds since the start.</summary>
    public static float UnscaledTime => State.UnscaledTime;

    public static double UnscaledTimeAsDouble => State.UnscaledTimeAsDouble;

    /// <summary>Real seconds since start-up as the clock tells them; also valid between frames.</summary>
    public static double RealtimeSinceStartup => State.RealtimeSinceStartup;

    /// <summary>Length of one fixed step in scaled seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    /// <summary>Scaled time of the current or last fixed step.</summary>
    public static float FixedTime => State.FixedTime;

    public static double FixedTimeAsDouble => State.FixedTimeAsDouble;

    /// <summary>The largest scaled step a frame may take, so a stall does not become one huge jump.</summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    /// <summary>Frames begun since the start; the first frame is frame 1.</summary>
    public static int FrameCount => State.FrameCount;

    /// <summary>Multiplies the passing of game time; 0 stops it, 1 is real speed.</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>True while the loop runs fixed steps.</summary>
    public static bool InFixedStep => State.InFixedStep;

    internal static float FrameDeltaTime => State.FrameDeltaTime;

    internal static IClock? Clock => State.Clock;

    internal static double StartTime => State.StartTime;

    internal static void BeginFrame(double unscaledDelta) => State.BeginFrame(unscaledDelta);

    internal static void BeginFixedStep() => State.BeginFixedStep();

    internal static void EndFixedStep() => State.EndFixedStep();
}
