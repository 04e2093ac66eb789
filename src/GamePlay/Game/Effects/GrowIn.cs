using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using GamePlay.Game.Ball;
using GamePlay.Game.Player;

namespace GamePlay.Game.Effects;

/// <summary>
/// The look of a merge: a burst of sparks where the merged pair was, and the new ball's skin
/// growing from small to its size over <see cref="Seconds"/>, overshooting a little. Only the
/// look grows: the ball plays at once. Off with the reduce-motion setting.
/// </summary>
public sealed class GrowIn : Behaviour
{
    /// <summary>How long the new ball takes to grow.</summary>
    public const float Seconds = 0.35f;

    /// <summary>The size it starts at, as a share of its own.</summary>
    public const float From = 0.3f;

    private Transform? skin;
    private float age;

    /// <summary>The scale the skin shows now, as a share of its own (1 once grown).</summary>
    public float Shown { get; private set; } = From;

    /// <summary>Plays the merge's look for <paramref name="made"/>, born of a pair around <paramref name="pairCentre"/>.</summary>
    public static void Merge(BaseBall made, Vector3 pairCentre)
    {
        System.ArgumentNullException.ThrowIfNull(made);
        if (UserManager.Ins.ReduceMotion.Value)
        {
            return;
        }

        Sparks.Emit(pairCentre, Vector3.UnitY, GamePlay.Game.State.GamePalette.Gold, 14);
        Transform ball = made.Transform;
        if (ball.ChildCount == 0)
        {
            return;
        }

        GrowIn grow = made.SceneObject.AddComponent<GrowIn>();
        grow.skin = ball.GetChild(ball.ChildCount - 1);
        grow.Apply(From);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = age / Seconds;
        if (t >= 1f)
        {
            Apply(1f);
            SceneObject.Destroy(this);
            return;
        }

        // Ease out with a small overshoot: it pops into place.
        float u = t - 1f;
        float eased = 1f + (2.2f * u * u * u) + (1.2f * u * u);
        Apply(From + ((1f - From) * eased));
    }

    private void Apply(float share)
    {
        Shown = share;
        if (skin is not null && !skin.IsDestroyed)
        {
            skin.LocalScale = new Vector3(share);
        }
    }
}
