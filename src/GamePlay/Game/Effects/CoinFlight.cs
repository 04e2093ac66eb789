using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using GamePlay.Game.Player;

namespace GamePlay.Game.Effects;

/// <summary>
/// Coins that fly from where a big gain comes from to the money counter: a fixed pool of
/// <see cref="Capacity"/> coin pictures made once, each launched a little after the one before
/// on its own bowed path, speeding up as it nears the counter and shrinking into it. When all are
/// flying a new launch takes the oldest ones. Off with the reduce-motion setting
/// (<see cref="Fly"/>). Nothing is made per launch or per frame: the coins stay active and a
/// coin at rest is shrunk to nothing (switching a canvas graphic's object on and off allocates). Main
/// thread only.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    /// <summary>The most coins in the air at once.</summary>
    public const int Capacity = 12;

    /// <summary>How long one coin flies.</summary>
    public const float FlightSeconds = 0.42f;

    /// <summary>The time between two coins of one launch setting off.</summary>
    public const float Stagger = 0.015f;

    /// <summary>The coin picture, drawn by the window art generator.</summary>
    public const string CoinSprite = "Assets/Res/UI/Art/Coin.png";

    /// <summary>A coin's size on the canvas, in reference units.</summary>
    public const float CoinSize = 72f;

    private readonly RectTransform?[] coins = new RectTransform?[Capacity];
    private readonly float[] age = new float[Capacity];
    private readonly float[] delay = new float[Capacity];
    private readonly bool[] pending = new bool[Capacity];
    private readonly Vector2[] from = new Vector2[Capacity];
    private readonly Vector2[] bend = new Vector2[Capacity];
    private readonly Vector2[] to = new Vector2[Capacity];
    private int next;

    /// <summary>Where the coins of the next big gain set off from, in canvas space, once; null: the middle of the canvas. Set by whoever pays (a window showing the amount).</summary>
    public Vector2? NextSource { get; set; }

    /// <summary>Coins launched and not yet arrived (some may wait for their turn).</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++)
            {
                n += pending[i] ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The coins drawn now (in flight and past their start).</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++)
            {
                n += coins[i] is { LocalScale.X: > 0f } ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The coin pictures, made when the pool starts; the same objects for every launch.</summary>
    public ReadOnlySpan<RectTransform?> Pool => coins;

    /// <summary>
    /// How many coins a gain of <paramref name="gain"/> on <paramref name="before"/> sends: none
    /// for under 100 coins or under a twentieth of the money held, else 3 and one more for each
    /// tenfold of the gain, <see cref="Capacity"/> at most.
    /// </summary>
    public static int CoinsFor(long gain, long before)
    {
        if (gain < 100L || gain < before / 20L)
        {
            return 0;
        }

        return Math.Min(Capacity, 1 + (int)Math.Log10(gain));
    }

    /// <summary>
    /// Sends <paramref name="count"/> coins from <paramref name="source"/> to
    /// <paramref name="target"/> (canvas points) unless motion is reduced; returns the seconds
    /// until the first one arrives (0 when none flies).
    /// </summary>
    public static float Fly(Vector2 source, Vector2 target, int count) =>
        count <= 0 || UserManager.Ins.ReduceMotion.Value ? 0f : ScreenEffects.Current.Coins.Launch(source, target, count);

    /// <summary>Launches up to <see cref="Capacity"/> of <paramref name="count"/> coins; returns the seconds until the first one arrives (0 when none flies).</summary>
    public float Launch(Vector2 source, Vector2 target, int count)
    {
        int n = Math.Min(count, Capacity);
        if (n <= 0)
        {
            return 0f;
        }

        Fill();
        Vector2 path = target - source;
        var side = Vector2.Normalize(new Vector2(-path.Y, path.X) + new Vector2(1e-4f, 0f));
        for (int k = 0; k < n; k++)
        {
            int i = next;
            next = (next + 1) % Capacity;

            // A small ring round the source, and a bow to either side, fixed by the coin's place in the launch.
            float angle = k * 2.39996f;
            from[i] = source + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (18f + (6f * (k % 3))));
            float bow = ((k % 2 == 0) ? 1f : -1f) * (0.18f + (0.05f * (k % 4)));
            bend[i] = ((from[i] + target) / 2f) + (side * (bow * path.Length()));
            to[i] = target;
            age[i] = 0f;
            delay[i] = k * Stagger;
            pending[i] = true;
            coins[i]!.LocalScale = Vector3.Zero;
        }

        return FlightSeconds;
    }

    /// <summary>Moves every coin on by <paramref name="seconds"/>: the pool's frame, also for tests.</summary>
    public void Step(float seconds)
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (!pending[i])
            {
                continue;
            }

            age[i] += seconds;
            float t = (age[i] - delay[i]) / FlightSeconds;
            RectTransform coin = coins[i]!;
            if (t < 0f)
            {
                continue;
            }

            if (t >= 1f)
            {
                pending[i] = false;
                coin.LocalScale = Vector3.Zero;
                continue;
            }

            // Slow off the mark, quick into the counter; shrinking as it goes in.
            float e = t * t;
            float u = 1f - e;
            Vector2 p = (u * u * from[i]) + (2f * u * e * bend[i]) + (e * e * to[i]);
            coin.Position = new Vector3(p, 0f);
            coin.LocalScale = new Vector3(1.1f - (0.45f * e));
        }
    }

    protected override void Awake() => Fill();

    /// <summary>Puts every coin away at once.</summary>
    public void Stop()
    {
        for (int i = 0; i < Capacity; i++)
        {
            if (pending[i])
            {
                pending[i] = false;
                coins[i]!.LocalScale = Vector3.Zero;
            }
        }
    }

    // Motion reduced while coins fly: they go at once.
    protected override void Update()
    {
        if (UserManager.Ins.ReduceMotion.Value)
        {
            Stop();
            return;
        }

        Step(Time.UnscaledDeltaTime);
    }

    private void Fill()
    {
        if (coins[0] is not null)
        {
            return;
        }

        Sprite? sprite = Carom.Framework.Assets.Resources.Res.Default.LoadAsset<Sprite>(CoinSprite);
        for (int i = 0; i < Capacity; i++)
        {
            SceneObject item = SceneObject.Create<RectTransform>("Coin");
            item.Layer = SceneObject.Layer;
            item.Transform.SetParent(Transform, false);
            var rect = (RectTransform)item.Transform;
            rect.SizeDelta = new Vector2(CoinSize);
            Image image = item.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            rect.LocalScale = Vector3.Zero;
            coins[i] = rect;
        }
    }
}
