using System;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;

namespace GamePlay.Game.Economy;

/// <summary>
/// The coins earned while the game was closed: the income per second the game had when it was
/// last seen running, over the time since then (at most <see cref="MostSeconds"/>), at
/// <see cref="Rate"/> of that income. The time away comes from a wall-clock stamp the running
/// game keeps in the player data (<see cref="UserManager.ClosedAt"/>, refreshed every
/// <see cref="StampSeconds"/> and at quit): an absence shorter than <see cref="LeastSeconds"/>
/// earns nothing, and so does a clock that was turned back (a stamp later than now). Main thread only.
/// </summary>
public static class AwayEarnings
{
    /// <summary>Away earnings start after this long closed.</summary>
    public const double LeastSeconds = 60d;

    /// <summary>Time beyond this is not paid.</summary>
    public const double MostSeconds = 2d * 60d * 60d;

    /// <summary>The share of the running income that is paid while away.</summary>
    public const double Rate = 0.25d;

    /// <summary>How often the running game refreshes its stamp, in seconds of real time.</summary>
    public const double StampSeconds = 5d;

    /// <summary>The running game's wall clock, in milliseconds since 1970 (UTC); tests put their own in, and a new engine runtime starts with the system's.</summary>
    public static Func<long> WallClock
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Clock>().Now;
        set => Carom.Engine.Loop.EngineRuntime.Services.Get<Clock>().Now = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The coins for having been closed from <paramref name="closedAtMs"/> to <paramref name="nowMs"/>
    /// with <paramref name="incomePerSecond"/> at close: 0 without a stamp, for a clock turned
    /// back, for a short absence or for no income; otherwise the whole coins of the capped time
    /// times the income at the reduced rate, held within the game's money range.
    /// </summary>
    public static long Earned(long closedAtMs, long nowMs, double incomePerSecond)
    {
        if (closedAtMs <= 0L || nowMs <= closedAtMs || !(incomePerSecond > 0d))
        {
            return 0L;
        }

        double seconds = (nowMs - closedAtMs) / 1000d;
        if (seconds < LeastSeconds)
        {
            return 0L;
        }

        return GameLimits.ClampMoney(Math.Floor(Math.Min(seconds, MostSeconds) * incomePerSecond * Rate));
    }

    /// <summary>What <paramref name="user"/> earned while away, by its saved stamp and the wall clock now.</summary>
    public static long EarnedBy(UserManager user)
    {
        ArgumentNullException.ThrowIfNull(user);
        return Earned(user.ClosedAt.Value, WallClock(), user.IncomeAtClose.Value);
    }

    /// <summary>Records now as the last moment the game ran, with its income per second then.</summary>
    public static void Stamp(UserManager user, double incomePerSecond)
    {
        ArgumentNullException.ThrowIfNull(user);
        user.IncomeAtClose.Value = double.IsFinite(incomePerSecond) && incomePerSecond > 0d ? incomePerSecond : 0d;
        user.ClosedAt.Value = WallClock();
    }

    /// <summary>Pays <paramref name="coins"/> (doubled when <paramref name="doubled"/>) into the money.</summary>
    public static void Collect(UserManager user, long coins, bool doubled)
    {
        ArgumentNullException.ThrowIfNull(user);
        long paid = doubled ? GameLimits.ClampMoney(coins * 2d) : coins;
        user.GameMoney.Value = GameLimits.ClampMoney((double)user.GameMoney.Value + paid);
    }

    // The wall clock of one engine runtime.
    private sealed class Clock
    {
        public Func<long> Now = static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }
}
