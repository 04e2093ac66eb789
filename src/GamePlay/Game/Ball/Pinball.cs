using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Physics;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace GamePlay.Game.Ball;

/// <summary>
/// A simple standalone bouncing ball: it moves ahead at <see cref="speed"/> on every
/// <see cref="OnUpdate"/> and tests for walls only on one frame in <see cref="TotalBatch"/>, so
/// the wall tests of many pinballs spread evenly over the frames. Nothing steps it by itself: its
/// owner calls <see cref="OnUpdate"/> once per frame.
/// </summary>
public sealed class Pinball : Behaviour
{
    /// <summary>Over how many frames the wall tests of all pinballs are spread.</summary>
    public const int TotalBatch = 6;

    /// <summary>World units per second.</summary>
    public float speed = 5f;

    private int mask;
    private int updateFrame;
    private bool started;

    /// <summary>The frame slot, 0 to <see cref="TotalBatch"/> − 1, in which this pinball tests for walls.</summary>
    public int UpdateFrame => updateFrame;

    /// <summary>
    /// One step: on this pinball's frames, a wall within 1.5 units ahead reflects the heading in
    /// all three dimensions; then the pinball moves ahead by speed × frame time.
    /// </summary>
    public void OnUpdate()
    {
        EnsureStarted();
        Vector3 p = Transform.Position;
        Vector3 forward = Transform.Forward;
        if (Time.FrameCount % TotalBatch == updateFrame
            && PhysicsQuery.Linecast(p, p + (forward * BaseBall.ProbeLength), out RaycastHit hit, mask))
        {
            Vector3 n = hit.Normal;
            Vector3 reflected = forward - (2f * Vector3.Dot(forward, n) * n);
            if (reflected.LengthSquared() > 1e-12f)
            {
                Transform.Rotation = Transform.LookRotation(Vector3.Normalize(reflected), Vector3.UnitY);
            }
        }

        Transform.Position = p + (Transform.Forward * (speed * Time.DeltaTime));
    }

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        started = true;
        updateFrame = GameRandom.Range(0, TotalBatch);
        mask = LayerMask.GetMask("Wall");
    }
}
