/*
 * Checks the two effects drawn over the screen: coins flying to the money counter and the burst
 * for a level. CoinFlight.Fly and LevelBurst.Play are the entry points that respect ReduceMotion,
 * while Launch and Start are called on the instances held by ScreenEffects.Current to test the
 * pools themselves. Tests move effects on either by calling their Step directly or through
 * game.Step, which also stops them when motion is reduced. Both draw on fixed pools, so pieces are
 * reused and a warmed-up effect allocates nothing.
 */
using System;
using System.Linq;
using System.Numerics;
using Carom.Engine.UI.Layout;
using GamePlay.Game.Effects;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Effects;

public sealed class ScreenEffectsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Both points are in the space of RectTransform.Position, about 812 units apart, so a tenth of
    /// the way is about 81.
    /// </summary>
    private static readonly Vector2 Source = new(540f, 900f);
    private static readonly Vector2 Counter = new(400f, 1700f);

    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The counts in the rows follow the number of digits in the gain, 3 for 100, 4 for 1000 and 10
    /// for a billion, up to Capacity. A gain also has to matter beside the money already held: 100
    /// on top of 2100 launches none, while 1000 on top of 3000 launches 4.
    /// </summary>
    [Theory]
    [InlineData(-5L, 0L, 0)]
    [InlineData(99L, 0L, 0)]
    [InlineData(100L, 0L, 3)]
    [InlineData(100L, 2100L, 0)]
    [InlineData(1000L, 3000L, 4)]
    [InlineData(5000L, 1_000_000_000_000L, 0)]
    [InlineData(1_000_000_000L, 0L, 10)]
    [InlineData(1_000_000_000_000L, 10_000_000_000_000L, CoinFlight.Capacity)]
    [InlineData(long.MaxValue, 0L, CoinFlight.Capacity)]
    public void CoinsFor_Gain_NoneForSmallOrSlightGainsMoreForBiggerCapped(long gain, long before, int coins) =>
        Assert.Equal(coins, CoinFlight.CoinsFor(gain, before));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Effects_ReduceMotion_NeitherCoinsNorBurstPlay(bool reduceMotion)
    {
        game.User.ReduceMotion.Value = reduceMotion;
        ScreenEffects effects = ScreenEffects.Current;

        float arrival = CoinFlight.Fly(Source, Counter, 5);
        bool burst = LevelBurst.Play(Source);
        effects.Coins.Step(Frame);
        effects.Burst.Step(Frame);

        // Fly returns the time until the coins arrive, which is zero when none are sent, so a
        // caller has nothing to wait for.
        Assert.Equal(reduceMotion ? 0f : CoinFlight.FlightSeconds, arrival);
        Assert.Equal(reduceMotion ? 0 : 5, effects.Coins.Flying);
        Assert.Equal(!reduceMotion, burst);
        Assert.Equal(reduceMotion ? 0 : LevelBurst.RingDots + LevelBurst.Confetti, effects.Burst.Showing);
    }

    [Fact]
    public void Effects_MotionReducedWhilePlaying_StopAtOnce()
    {
        ScreenEffects effects = ScreenEffects.Current;
        CoinFlight.Fly(Source, Counter, CoinFlight.Capacity);
        LevelBurst.Play(Source);
        game.Step();
        // Without this check the zeros below could pass simply because nothing had started.
        Assert.True(effects.Coins.Flying > 0 && effects.Burst.IsPlaying, "nothing plays");

        game.User.ReduceMotion.Value = true;
        game.Step();

        Assert.Equal(0, effects.Coins.Flying);
        Assert.Equal(0, effects.Coins.Showing);
        Assert.False(effects.Burst.IsPlaying);
        Assert.Equal(0, effects.Burst.Showing);
    }

    [Fact]
    public void Coins_MoreThanThePool_StayWithinItReuseItsCoinsAndAllLandOnTheCounter()
    {
        CoinFlight coins = ScreenEffects.Current.Coins;
        // The array is taken before any launch, so the last assertion can show that the pool still
        // holds the same objects in the same order.
        RectTransform[] pool = [.. coins.Pool.ToArray().Select(c => c!)];
        Assert.Equal(CoinFlight.Capacity, pool.Distinct().Count());

        coins.Launch(Source, Counter, CoinFlight.Capacity * 3);
        coins.Launch(Source, Counter, 4);

        Assert.Equal(CoinFlight.Capacity, coins.Flying);
        // Starting from the largest float lets the first visible frame pass. If the coin never
        // became visible, the value would stay there and fail the check after the loop.
        float last = float.MaxValue;
        // Flight time plus one stagger for each coin in the pool, long enough for the last coin to
        // set off and land.
        float end = CoinFlight.FlightSeconds + (CoinFlight.Stagger * CoinFlight.Capacity);
        for (float t = 0f; t < CoinFlight.FlightSeconds - Frame; t += Frame)
        {
            coins.Step(Frame);
            Assert.InRange(coins.Flying, 1, CoinFlight.Capacity);
            Assert.InRange(coins.Showing, 0, CoinFlight.Capacity);
            if (pool[0].LocalScale.X > 0f)
            {
                // The first coin of the last launch closes on the counter.
                float distance = Vector2.Distance(new Vector2(pool[0].Position.X, pool[0].Position.Y), Counter);
                Assert.True(distance <= last + 0.01f, "coin moved away from the counter");
                last = distance;
            }
        }

        // Its last frame before landing: within a tenth of the way.
        Assert.True(last < 0.1f * Vector2.Distance(Source, Counter), "the coin stopped " + last + " from the counter");
        for (float t = 0f; t < end; t += Frame)
        {
            coins.Step(Frame);
        }

        Assert.Equal(0, coins.Flying);
        Assert.Equal(0, coins.Showing);
        Assert.Equal(pool, coins.Pool.ToArray().Select(c => c!));
    }

    [Fact]
    public void Burst_Played_ShowsItsPiecesForItsTimeThenHidesThemAll()
    {
        LevelBurst burst = ScreenEffects.Current.Burst;
        burst.Start(Source);
        burst.Step(LevelBurst.Seconds / 2f);

        Assert.True(burst.IsPlaying);
        RectTransform ringDot = burst.Pool[0]!;
        float reach = Vector2.Distance(new Vector2(ringDot.Position.X, ringDot.Position.Y), Source);
        // Halfway through its time the dot must have covered at least half the radius without
        // passing it.
        Assert.InRange(reach, LevelBurst.RingRadius * 0.5f, LevelBurst.RingRadius);

        // A new burst takes over the same pieces from the start.
        burst.Start(Source);
        // Checked before any Step, so Start itself has to put the pieces back at the source.
        Assert.True(Vector2.Distance(new Vector2(ringDot.Position.X, ringDot.Position.Y), Source) < 1f);
        burst.Step(LevelBurst.Seconds + Frame);

        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.Showing);
    }

    [Fact]
    public void Effects_AfterWarmUp_LaunchingAndPlayingAllocateNothing()
    {
        ScreenEffects effects = ScreenEffects.Current;
        // One unmeasured round lets first-use allocations happen before the counter is read.
        Play(effects);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Play(effects);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Plays both effects for one second of frames. It runs inside the measured part, so anything
    /// allocated here would fail the test too.
    /// </summary>
    private static void Play(ScreenEffects effects)
    {
        effects.Coins.Launch(Source, Counter, CoinFlight.Capacity);
        effects.Burst.Start(Source);
        for (int frame = 0; frame < 60; frame++)
        {
            effects.Coins.Step(Frame);
            effects.Burst.Step(Frame);
        }
    }
}
