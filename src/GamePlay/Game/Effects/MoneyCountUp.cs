using System;

namespace GamePlay.Game.Effects;

/// <summary>
/// The money figure a counter shows while it rolls toward the real total: a gain is counted up
/// over <see cref="SecondsFor"/> (quick for a few coins, at most <see cref="LongestSeconds"/> for
/// any amount), easing out, so the figure never lags far behind; a loss (a purchase) or a roll
/// with motion reduced shows the new total at once. The figure climbs monotonically, never passes
/// the total and lands on it exactly. A gain that comes while a roll is running starts a new roll
/// from the figure shown toward the new total. Plain state, no clock of its own: the owner steps it.
/// </summary>
public sealed class MoneyCountUp
{
    /// <summary>How long a gain of one coin takes to show.</summary>
    public const float ShortestSeconds = 0.12f;

    /// <summary>The longest a gain of any size takes to show.</summary>
    public const float LongestSeconds = 0.6f;

    private long from;
    private float elapsed;
    private float duration;
    private float hold;

    /// <summary>The figure to show now.</summary>
    public long Shown { get; private set; }

    /// <summary>The total the figure is heading for.</summary>
    public long Target { get; private set; }

    /// <summary>True while the figure is below the total.</summary>
    public bool IsRolling => Shown != Target;

    /// <summary>
    /// How long a gain of <paramref name="gain"/> coins rolls: <see cref="ShortestSeconds"/> for one
    /// coin, a tenth of a second more for each tenfold, <see cref="LongestSeconds"/> at most.
    /// </summary>
    public static float SecondsFor(long gain)
    {
        if (gain <= 1L)
        {
            return ShortestSeconds;
        }

        float seconds = ShortestSeconds + (0.1f * (float)Math.Log10(gain));
        return MathF.Min(seconds, LongestSeconds);
    }

    /// <summary>Shows <paramref name="total"/> at once and ends any roll.</summary>
    public void Jump(long total)
    {
        Shown = total;
        Target = total;
        from = total;
        elapsed = 0f;
        duration = 0f;
        hold = 0f;
    }

    /// <summary>
    /// Heads for <paramref name="total"/>: a rise above the total headed for rolls there when
    /// <paramref name="animate"/> is true; anything else (a loss, no motion) shows at once.
    /// </summary>
    public void Set(long total, bool animate)
    {
        if (!animate || total < Target || total <= Shown)
        {
            Jump(total);
            return;
        }

        if (total == Target)
        {
            return;
        }

        from = Shown;
        Target = total;
        elapsed = 0f;
        duration = SecondsFor(total - from);
    }

    /// <summary>Keeps the figure where it is for <paramref name="seconds"/> more before it rolls (coins on their way to the counter).</summary>
    public void Hold(float seconds)
    {
        if (seconds > hold)
        {
            hold = seconds;
        }
    }

    /// <summary>Advances the roll by <paramref name="seconds"/>; returns true when the figure shown changed.</summary>
    public bool Step(float seconds)
    {
        if (Shown == Target || !(seconds > 0f))
        {
            return false;
        }

        if (hold > 0f)
        {
            float held = MathF.Min(hold, seconds);
            hold -= held;
            seconds -= held;
            if (seconds <= 0f)
            {
                return false;
            }
        }

        elapsed += seconds;
        long before = Shown;
        if (elapsed >= duration)
        {
            Shown = Target;
        }
        else
        {
            double t = elapsed / duration;
            double eased = 1d - ((1d - t) * (1d - t));
            long gap = Target - from;
            long step = (long)(gap * eased);

            // The double product may round past the gap for totals beyond 2^53; the figure never
            // passes the total nor goes back.
            Shown = Math.Clamp(from + Math.Clamp(step, 0L, gap), before, Target);
        }

        return Shown != before;
    }
}
