/*
 * Holds the blocks of level 1 by weak references only, wins three levels, forces garbage
 * collection and expects none of those blocks to be alive. One that survives is still referenced
 * by something in the running game.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using Carom.Acceptance.Tests.TestSupport;
using GamePlay.Game.Obstacle;

namespace Carom.Acceptance.Tests.Play;

/// <summary>A level that ends leaves nothing of itself behind: long play must not hold every level played.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class LevelTurnoverTests(PlayedGame game)
{
    [Fact]
    public void WonLevels_TheirBlocksAreCollected()
    {
        game.Begin(1);
        List<WeakReference> first = Track();
        Assert.NotEmpty(first);

        for (int i = 0; i < 3; i++)
        {
            WinLevel();
        }

        Assert.Equal(4, PlayedGame.User.GameLevel.Value);
        // An object with a finalizer is freed only by a collection after that finalizer has run,
        // hence the repeated passes.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.Equal(0, first.Count(w => w.IsAlive));
    }

    /// <summary>
    /// Kept out of line so that no temporary reference to a block stays in the test's own stack
    /// frame and keeps it alive. WinLevel is marked for the same reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Track() => PlayedGame.Context.Obstacles.Select(o => new WeakReference(o)).ToList();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WinLevel()
    {
        foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToList())
        {
            obstacle.Hp.Value = 0;
        }

        Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30), "no settle window");
        // The press skips the two-second wait, and the half second after it gives the next level
        // time to start before its blocks are read.
        game.Click(PlayedGame.SettleWindow, "BtnContinue");
        game.Advance(0.5);
    }
}
