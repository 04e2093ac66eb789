using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Carom.Engine.Loop;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Player;

/// <summary>
/// Random play with frames of random length, ended at random by a kill (memory gone, nothing
/// written) or a close: what the next run loads is what the player had at most a second before
/// a kill, and exactly what they had at a close.
/// </summary>
public sealed class SaveLossPropertyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomChangesThenKillOrClose_ReloadTheStateOfAtMostOneSecondBefore(int seed)
    {
        using var sandbox = new EngineSandbox();
        var random = new Random(seed);
        for (int episode = 0; episode < 25; episode++)
        {
            UserManager user = UserManager.Ins;
            var history = new List<(double At, string State)> { (Time.RealtimeSinceStartup, Snapshot(user)) };
            int frames = random.Next(1, 150);
            for (int frame = 0; frame < frames; frame++)
            {
                Change(random, user);
                sandbox.Host.Step((float)(random.NextDouble() < 0.1 ? random.NextDouble() * 0.5 : 0.004 + (random.NextDouble() * 0.03)));
                history.Add((Time.RealtimeSinceStartup, Snapshot(user)));
            }

            // A SIGKILL: whatever the process held in memory is gone, nothing more is written.
            bool kill = random.Next(3) > 0;
            if (kill)
            {
                sandbox.Kill();
            }
            else
            {
                sandbox.Restart();
            }

            string loaded = Snapshot(UserManager.Ins);
            if (!kill)
            {
                Assert.Equal(history[^1].State, loaded);
                continue;
            }

            int match = history.FindLastIndex(h => h.State == loaded);
            Assert.True(match >= 0, $"seed {seed} episode {episode}: the next run loaded a state the game never had: {loaded}");

            // The loaded state held from its report until the next one: it must still have held a second before the end.
            double heldUntil = match == history.Count - 1 ? history[^1].At : history[match + 1].At;
            Assert.True(history[^1].At - heldUntil < 1.0 + 1e-9, $"seed {seed} episode {episode}: {history[^1].At - heldUntil:F3} s lost");
            Assert.Empty(sandbox.Errors);
        }
    }

    private static void Change(Random random, UserManager user)
    {
        switch (random.Next(8))
        {
            case 0:
                user.GameLevel.Value++;
                break;
            case 1:
                user.LevelBall.Add(random.Next(1, 6));
                break;
            case 2 when user.LevelBall.Count > 0:
                user.LevelBall.RemoveAt(random.Next(user.LevelBall.Count));
                break;
            case 3:
                user.LevelBall.ReplaceAll(Enumerable.Range(0, random.Next(0, 12)).Select(_ => random.Next(1, 4)).ToArray());
                break;
            case 4:
                user.DamageUpgradeTimes.Value++;
                break;
            case 5:
                user.LevelObstacles.Clear();
                break;
            case 6:
                // Nothing changes on some frames.
                break;
            default:
                user.GameMoney.Value += random.Next(1, 500);
                break;
        }
    }

    private static string Snapshot(UserManager u) => string.Join(
        ";",
        u.GameLevel.Value.ToString(CultureInfo.InvariantCulture),
        u.GameMoney.Value.ToString(CultureInfo.InvariantCulture),
        u.DamageUpgradeTimes.Value.ToString("R", CultureInfo.InvariantCulture),
        string.Join(",", u.LevelBall),
        string.Join(",", u.LevelObstacles));
}
