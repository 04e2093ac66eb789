using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.Effects;

/// <summary>
/// The burst of a won level, drawn on the interface: a ring of <see cref="RingDots"/> bright dots
/// that races outwards and fades, and <see cref="Confetti"/> flakes in the game's colours thrown
/// out, tumbling and falling, all over in <see cref="Seconds"/>. One pool made once; a new burst
/// restarts it. Off with the reduce-motion setting (<see cref="Play"/>). Nothing is made per burst
/// or per frame: the pieces stay active and a piece at rest is shrunk to nothing (switching
/// objects on and off allocates for canvas graphics). Main thread only.
/// </summary>
public sealed class LevelBurst : Behaviour
{
    /// <summary>The dots of the ring.</summary>
    public const int RingDots = 18;

    /// <summary>The confetti flakes.</summary>
    public const int Confetti = 24;

    /// <summary>How long a burst lasts.</summary>
    public const float Seconds = 0.6f;

    /// <summary>How far the ring reaches, in canvas reference units.</summary>
    public const float RingRadius = 330f;

    /// <summary>The dot picture, drawn by the window art generator.</summary>
    public const string DotSprite = "Assets/Res/UI/Art/Circle.png";

    private const int Pieces = RingDots + Confetti;

    private static readonly Color[] Colours = [GamePalette.Gold, GamePalette.Cyan, GamePalette.Green, GamePalette.Red, GamePalette.Blue, Color.White];

    private readonly RectTransform?[] pieces = new RectTransform?[Pieces];
    private readonly Image?[] images = new Image?[Pieces];
    private readonly Vector2[] velocity = new Vector2[Pieces];
    private readonly float[] spin = new float[Pieces];
    private Vector2 centre;
    private float age = float.PositiveInfinity;

    /// <summary>True while a burst plays.</summary>
    public bool IsPlaying => age < Seconds;

    /// <summary>The pieces showing now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Pieces; i++)
            {
                n += pieces[i] is { LocalScale.X: > 0f } ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The pieces, made when the pool starts; the same objects for every burst.</summary>
    public ReadOnlySpan<RectTransform?> Pool => pieces;

    /// <summary>Plays a burst round <paramref name="at"/> (a canvas point) unless motion is reduced; returns whether it plays.</summary>
    public static bool Play(Vector2 at)
    {
        if (UserManager.Ins.ReduceMotion.Value)
        {
            return false;
        }

        ScreenEffects.Current.Burst.Start(at);
        return true;
    }

    /// <summary>Starts a burst round <paramref name="at"/>, taking over any burst still playing.</summary>
    public void Start(Vector2 at)
    {
        Fill();
        centre = at;
        age = 0f;
        for (int i = RingDots; i < Pieces; i++)
        {
            // Thrown out and upwards in a fan, each flake at its own fixed speed and spin.
            int k = i - RingDots;
            float angle = (k * 2.39996f) % (2f * MathF.PI);
            float speed = 900f + (260f * (k % 4));
            velocity[i] = new Vector2(MathF.Cos(angle), (MathF.Sin(angle) * 0.8f) + 0.55f) * speed;
            spin[i] = ((k % 2 == 0) ? 1f : -1f) * (6f + (k % 5));
        }

        Step(0f);
    }

    /// <summary>Moves the burst on by <paramref name="seconds"/>: the pool's frame, also for tests.</summary>
    public void Step(float seconds)
    {
        if (age >= Seconds)
        {
            return;
        }

        age += seconds;
        if (age >= Seconds)
        {
            for (int i = 0; i < Pieces; i++)
            {
                pieces[i]!.LocalScale = Vector3.Zero;
            }

            return;
        }

        float t = age / Seconds;
        float fade = t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
        float reach = RingRadius * (1f - ((1f - t) * (1f - t) * (1f - t)));
        for (int i = 0; i < RingDots; i++)
        {
            float angle = i * (2f * MathF.PI / RingDots);
            Place(i, centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach), 0f, 1.2f - (0.7f * t), fade);
        }

        const float Gravity = -2600f;
        for (int i = RingDots; i < Pieces; i++)
        {
            Vector2 p = centre + (velocity[i] * age) + new Vector2(0f, 0.5f * Gravity * age * age);
            Place(i, p, spin[i] * age, 1f, fade);
        }
    }

    protected override void Awake() => Fill();

    // Motion reduced while a burst plays: it ends at once.
    protected override void Update() => Step(UserManager.Ins.ReduceMotion.Value ? Seconds : Time.UnscaledDeltaTime);

    private void Place(int i, Vector2 at, float turn, float scale, float alpha)
    {
        RectTransform piece = pieces[i]!;
        piece.Position = new Vector3(at, 0f);
        piece.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        piece.LocalScale = new Vector3(scale);
        Image image = images[i]!;
        image.Color = image.Color.WithAlpha(alpha);
    }

    private void Fill()
    {
        if (pieces[0] is not null)
        {
            return;
        }

        Sprite? dot = Carom.Framework.Assets.Resources.Res.Default.LoadAsset<Sprite>(DotSprite);
        for (int i = 0; i < Pieces; i++)
        {
            bool ring = i < RingDots;
            SceneObject item = SceneObject.Create<RectTransform>(ring ? "Dot" : "Flake");
            item.Layer = SceneObject.Layer;
            item.Transform.SetParent(Transform, false);
            var rect = (RectTransform)item.Transform;
            rect.SizeDelta = ring ? new Vector2(30f) : new Vector2(18f, 34f);
            Image image = item.AddComponent<Image>();
            image.Sprite = ring ? dot : null;
            image.Color = ring ? (i % 2 == 0 ? GamePalette.Gold : Color.White) : Colours[i % Colours.Length];
            image.RaycastTarget = false;
            rect.LocalScale = Vector3.Zero;
            pieces[i] = rect;
            images[i] = image;
        }
    }
}
