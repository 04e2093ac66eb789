namespace Carom.Engine.Loop;

/// <summary>
/// The frame time of one runtime, behind <see cref="Time"/>; a new runtime has a new one.
/// Frame time, read on the main thread. "Game" time is scaled by <see cref="TimeScale"/> and
/// advances by at most <see cref="MaximumDeltaTime"/> a frame; unscaled time is neither scaled
/// nor capped; real time is the clock's own, from start-up.
/// </summary>
internal sealed class TimeState
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame, capped at <see cref="MaximumDeltaTime"/>; inside FixedUpdate, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * timeScale : FrameDeltaTime;

    /// <summary>Unscaled, uncapped seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start, as a float.</summary>
    public float GameTime => (float)GameTimeAsDouble;

    public double GameTimeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the start.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since start-up as the clock tells them; also valid between frames.</summary>
    public double RealtimeSinceStartup => Clock?.Now - StartTime ?? 0d;

    /// <summary>Length of one fixed step in scaled seconds (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time of the current or last fixed step.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;

    public double FixedTimeAsDouble { get; private set; }

    /// <summary>The largest scaled step a frame may take, so a stall does not become one huge jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun since the start; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplies the passing of game time; 0 stops it, 1 is real speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>True while the loop runs fixed steps.</summary>
    public bool InFixedStep { get; private set; }

    internal float FrameDeltaTime { get; private set; }

    internal IClock? Clock { get; private set; }

    internal double StartTime { get; private set; }

    internal void Start(IClock clock)
    {
        Clock = clock;
        StartTime = clock.Now;
    }

    internal void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        double scaled = System.Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        FrameDeltaTime = (float)scaled;
        GameTimeAsDouble += scaled;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTimeAsDouble += FixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
