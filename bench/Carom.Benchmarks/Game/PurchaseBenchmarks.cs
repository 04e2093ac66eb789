using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Carom.Engine.Scene;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;
using GamePlay.Game.UI;

namespace Carom.Benchmarks.Game;

/// <summary>
/// Buying one ball with N balls on the field, through the main window's button as a tap does:
/// the money taken, the counter raised, the ball spawned, the ball levels saved, the labels
/// refreshed. Each iteration starts again from N balls, so the field holds N to N + 63 balls.
/// Beside it, the purchase with the frame after it (where the changed saves are written), and a
/// frame alone at the same count: their difference is what the purchase costs that frame.
/// Goal: at most 1 ms at 3,000 balls.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(64)]
public class PurchaseBenchmarks
{
    private BootedGame game = null!;
    private CustomButton button = null!;

    /// <summary>The ball counts measured; CAROM_BENCH_BALLS (comma-separated) narrows them for a quick run.</summary>
    public static IEnumerable<int> BallCounts() => BenchParams.Counts("CAROM_BENCH_BALLS", [100, 1000, 3000]);

    [ParamsSource(nameof(BallCounts))]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Start();
        SceneObject window = UIManager.Ins.Get<Window_Main>()!.Go!;
        button = window.Transform.Find("BtnAddBall")!.SceneObject.GetComponent<CustomButton>()!;
    }

    [IterationSetup]
    public void Reset()
    {
        game.BeginLevelOne(Balls);
        UserManager.Ins.GameMoney.Value = GameLimits.MaxMoney;
        UserManager.Ins.GenBallTimes.Value = 0f;
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Buy a ball")]
    public void Buy() => button.OnSingleClick.Invoke();

    /// <summary>The purchase and the frame after it, where the saved ball list is written out: compare with <see cref="Frame"/>.</summary>
    [Benchmark(Description = "Buy a ball + next frame")]
    public bool BuyAndFrame()
    {
        button.OnSingleClick.Invoke();
        return game.Host.Step();
    }

    /// <summary>A frame with no purchase, at the same ball count.</summary>
    [Benchmark(Description = "Frame without a purchase")]
    public bool Frame() => game.Host.Step();
}
