using System.Collections.Generic;

namespace GamePlay.Game.Ball;

/// <summary>
/// The balls' bounds checks, every <see cref="BaseBall.BoundsCheckSeconds"/> seconds of game time
/// for each ball from its start on, run by one owner once per frame instead of one routine per
/// ball: each frame looks only at the balls whose check is due. The checks are kept in the order
/// they fall due, which is the order they were made in, since each is made at the current time
/// plus the same period. A ball that was disposed, destroyed or deactivated is checked no more,
/// and a disposed one is not kept alive by its waiting check (see <see cref="BoundsSlot"/>).
/// Main thread only.
/// </summary>
public sealed class BoundsWatch
{
    // As the frame loop's timed waits: a check due within this much of now is due now.
    private const double Tolerance = 1e-6;

    private readonly Queue<(BoundsSlot Slot, double Due)> due = new();

    /// <summary>The checks waiting.</summary>
    public int Count => due.Count;

    /// <summary>Watches <paramref name="ball"/>: its first check falls due a period after <paramref name="now"/>.</summary>
    public void Add(BaseBall ball, double now)
    {
        BoundsSlot slot = ball.WatchSlot ??= new BoundsSlot();
        slot.Ball = ball;
        due.Enqueue((slot, now + BaseBall.BoundsCheckSeconds));
    }

    /// <summary>Runs the checks due at <paramref name="now"/>; each ball's next one falls due a period later.</summary>
    public void Run(double now)
    {
        for (int left = due.Count; left > 0 && due.TryPeek(out (BoundsSlot Slot, double Due) head) && now + Tolerance >= head.Due; left--)
        {
            due.Dequeue();
            BaseBall? ball = head.Slot.Ball;
            if (ball is null || !ball || !ball.IsWatched || !ball.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            ball.CheckBounds();
            due.Enqueue((head.Slot, now + BaseBall.BoundsCheckSeconds));
        }
    }

    /// <summary>Forgets every ball.</summary>
    public void Clear() => due.Clear();
}
