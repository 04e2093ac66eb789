namespace GamePlay.Game.Ball;

/// <summary>
/// A ball's place in a <see cref="BoundsWatch"/>. The watch's queue holds the slot rather than the
/// ball, and the ball empties its slot when it is disposed: a destroyed ball, with its whole object
/// tree, is then free at once instead of staying reachable from the queue until its next check
/// falls due (at a new level that is every ball of the old one, for a full check period).
/// </summary>
internal sealed class BoundsSlot
{
    /// <summary>The ball watched, or null once it has gone.</summary>
    public BaseBall? Ball { get; set; }
}
