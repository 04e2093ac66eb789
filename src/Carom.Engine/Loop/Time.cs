namespace Carom.Engine.Loop;

/// <summary>
/// Frame time, read on the main thread. "Game" time is scaled by <see cref="TimeScale"/> and
/// advances by at most <see cref="MaximumDeltaTime"/> a frame; unscaled time is neither scaled
/// nor capped; real time is the clock's own, from start-up.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame, capped at <see cref="MaximumDeltaTime"/>; inside FixedUpdate, the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime * timeScale : FrameDeltaTime;

    /// <summary>Unscaled, uncapped seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start, as a float.</summary>
    public static float GameTime => (float)GameTimeAsDouble;

    public static double GameTimeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the start.</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since start-up as the clock tells them; also valid between frames.</summary>
    public static double RealtimeSinceStartup => Clock?.Now - StartTime ?? 0d;

    /// <summary>Length of one fixed step in scaled seconds (0.02 by default).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time of the current or last fixed step.</summary>
    public static float FixedTime => (float)FixedTimeAsDouble;

    public static double FixedTimeAsDouble { get; private set; }

    /// <summary>The largest scaled step a frame may take, so a stall does not become one huge jump.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun since the start; the first frame is frame 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Multiplies the passing of game time; 0 stops it, 1 is real speed.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>True while the loop runs fixed steps.</summary>
    public static bool InFixedStep { get; private set; }

    internal static float FrameDeltaTime { get; private set; }

    internal static IClock? Clock { get; private set; }

    internal static double StartTime { get; private set; }

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        StartTime = clock.Now;
        timeScale = 1f;
        UnscaledDeltaTime = 0f;
        FrameDeltaTime = 0f;
        GameTimeAsDouble = 0d;
        UnscaledTimeAsDouble = 0d;
        FixedTimeAsDouble = 0d;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        InFixedStep = false;
    }

    internal static void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        double scaled = System.Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        FrameDeltaTime = (float)scaled;
        GameTimeAsDouble += scaled;
    }

    internal static void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTimeAsDouble += FixedDeltaTime;
    }

    internal static void EndFixedStep() => InFixedStep = false;
}
