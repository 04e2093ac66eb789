namespace GamePlay.Game.Controls;

/// <summary>
/// Repeats an action while something is held down: once the hold has lasted
/// <see cref="Delay"/>, then every <see cref="Interval"/> (four a second), for as long as the
/// action can still be paid for. The first time it cannot, the repeating stops until the next
/// hold, so a hold never turns into asking for something else (a video) over and over. Whether
/// the hold repeated is kept until read, so the release of a held button does not act once more.
/// Fed once per frame; at most one repeat per frame.
/// </summary>
public sealed class HoldRepeat
{
    /// <summary>Seconds of holding before the first repeat.</summary>
    public const float Delay = 0.4f;

    /// <summary>Seconds between repeats.</summary>
    public const float Interval = 0.25f;

    private bool held;
    private bool stopped;
    private bool repeated;
    private float nextAt;

    /// <summary>Whether the current (or last) hold repeated at least once and that was not read yet.</summary>
    public bool Repeated => repeated;

    /// <summary>
    /// One frame: <paramref name="isHeld"/> says whether it is held now, <paramref name="now"/>
    /// the time in seconds, <paramref name="canRepeat"/> whether a repeat could be paid for now
    /// (asked only when one is due). True when the action should run once more this frame.
    /// </summary>
    public bool Update(bool isHeld, float now, System.Func<bool> canRepeat)
    {
        if (!isHeld)
        {
            held = false;
            return false;
        }

        if (!held)
        {
            held = true;
            stopped = false;
            repeated = false;
            nextAt = now + Delay;
            return false;
        }

        if (stopped || now < nextAt)
        {
            return false;
        }

        if (!canRepeat())
        {
            stopped = true;
            return false;
        }

        repeated = true;

        // A long frame does not bunch repeats up: the next one is an interval after this one.
        nextAt = System.MathF.Max(nextAt + Interval, now + (Interval * 0.5f));
        return true;
    }

    /// <summary>Reads and clears <see cref="Repeated"/>: true when a click ending this hold must not act again.</summary>
    public bool TakeRepeated()
    {
        bool was = repeated;
        repeated = false;
        return was;
    }
}
