using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Attributes;
using Carom.Benchmarks.Game;
using Carom.Engine.Loop;
using Carom.Engine.Storage;
using GamePlay.Game.Player;

namespace Carom.Benchmarks.Saves;

/// <summary>
/// What saving costs the real game, booted headless at level 1 with N balls. Busy play changes the
/// money on every hit and the ball list on every purchase, yet the settings are written once per
/// second of play: so one second of play pays exactly one save, and that save is what
/// <see cref="SaveAfterASecondOfPlay"/> measures (the changed money and ball list serialised and
/// encrypted once, the document written to a temporary file, flushed to disk and moved over the
/// old one). The setup also plays ten seconds and prints how many writes and bytes reached the
/// disk per second of play. <see cref="SecondOfPlay"/> is the whole second, frames and save.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private BootedGame game = null!;
    private UserManager user = null!;
    private long startMoney;

    /// <summary>The ball counts measured; CAROM_BENCH_SAVE_BALLS (comma-separated) narrows them.</summary>
    public static IEnumerable<int> BallCounts() => BenchParams.Counts("CAROM_BENCH_SAVE_BALLS", [100, 1000, 3000]);

    [ParamsSource(nameof(BallCounts))]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Spread(Balls, frames: 120);
        user = UserManager.Ins;
        startMoney = user.GameMoney.Value;

        int writes = 0;
        KeyValueSettings.AddCommitHandler(() => writes++);
        double start = Time.RealtimeSinceStartup;
        float money = user.GameMoney.Value;
        game.Host.Advance(10);
        double seconds = Time.RealtimeSinceStartup - start;
        long size = new FileInfo(KeyValueSettings.FilePath).Length;
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "// saves with {0} balls: {1} writes in {2:F1} s of play ({3:F0} money earned), {4} bytes per write, {5:F0} bytes written per second of play",
            Balls,
            writes,
            seconds,
            user.GameMoney.Value - money,
            size,
            writes * size / seconds));
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>The one save a second of busy play needs: money and ball list changed, then written.</summary>
    [Benchmark(Description = "Save after a second of play")]
    public bool SaveAfterASecondOfPlay()
    {
        user.GameMoney.Value = user.GameMoney.Value == startMoney ? startMoney + 1 : startMoney;
        BootedGame.Ctrl.SaveData();
        return user.Save();
    }

    /// <summary>What the player data does on a hit's money change: mark the item changed, nothing more.</summary>
    [Benchmark(Description = "Money change (a hit)")]
    public float MoneyChange()
    {
        user.GameMoney.Value = user.GameMoney.Value == startMoney ? startMoney + 1 : startMoney;
        return user.GameMoney.Value;
    }

    /// <summary>
    /// Sixty frames of play, the save they cause included. The money starts each second from
    /// where it started the first: past 2^24 a float no longer changes by a hit's few coins, and
    /// a game with nothing changing would write nothing.
    /// </summary>
    [Benchmark(Description = "Second of play")]
    public void SecondOfPlay()
    {
        user.GameMoney.Value = startMoney;
        game.Host.RunFrames(60);
    }
}
