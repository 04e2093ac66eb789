using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using GamePlay.Game.Economy;
using GamePlay.Game.Player;

namespace GamePlay.Game.Effects;

/// <summary>
/// The "+N" that rises and fades from a block when a hit pays: a fixed pool of
/// <see cref="Capacity"/> world labels made once, the oldest reused when all are showing, and at
/// most one new number per <see cref="Interval"/> (thousands of hits a second would otherwise
/// be a cloud). Off with the reduce-motion setting. Nothing is allocated per hit once the pool
/// exists and the texts have been seen (<see cref="LabelTexts"/>). Main thread only.
/// </summary>
public sealed class FloatingNumbers : Behaviour
{
    /// <summary>The most numbers on screen at once.</summary>
    public const int Capacity = 16;

    /// <summary>Seconds of real time between two new numbers.</summary>
    public const float Interval = 0.12f;

    /// <summary>How long a number shows, in seconds.</summary>
    public const float Lifetime = 0.6f;

    /// <summary>How far a number rises over its life, in world units.</summary>
    public const float Rise = 2.5f;

    private readonly WorldText?[] labels = new WorldText?[Capacity];
    private readonly float[] age = new float[Capacity];
    private readonly Vector3[] start = new Vector3[Capacity];
    private int next;
    private double lastShown = double.NegativeInfinity;

    /// <summary>The numbers showing now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++)
            {
                if (labels[i] is { IsActiveAndEnabled: true })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The pool of the running scene, made on first use.</summary>
    public static FloatingNumbers Current
    {
        get
        {
            Made made = Carom.Engine.Loop.EngineRuntime.Services.Get<Made>();
            if (made.Pool is null || made.Pool.IsDestroyed)
            {
                made.Pool = new SceneObject("FloatingNumbers").AddComponent<FloatingNumbers>();
            }

            return made.Pool;
        }
    }

    /// <summary>Shows "+<paramref name="coins"/>" rising from <paramref name="at"/>, unless motion is reduced or one was shown just now.</summary>
    public static void Show(Vector3 at, int coins)
    {
        if (coins <= 0 || UserManager.Ins.ReduceMotion.Value)
        {
            return;
        }

        Current.Add(at, coins);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            WorldText? label = labels[i];
            if (label is null || !label.IsActiveAndEnabled)
            {
                continue;
            }

            age[i] += dt;
            float t = age[i] / Lifetime;
            if (t >= 1f)
            {
                label.SceneObject.SetActive(false);
                continue;
            }

            // Quick up, then slowing; fading out over the second half.
            float eased = 1f - ((1f - t) * (1f - t));
            label.Transform.Position = start[i] + new Vector3(0f, 0f, Rise * eased);
            float alpha = t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
            label.Color = label.Color.WithAlpha(alpha);
            label.OutlineColor = label.OutlineColor.WithAlpha(0.85f * alpha);
        }
    }

    private void Add(Vector3 at, int coins)
    {
        double now = Time.UnscaledTimeAsDouble;
        if (now >= lastShown && now - lastShown < Interval)
        {
            return;
        }

        lastShown = now;
        int i = next;
        next = (next + 1) % Capacity;
        WorldText label = labels[i] ??= Make();
        Span<char> text = stackalloc char[MathUtils.MaxSimpleMoneyLength + 1];
        text[0] = '+';
        int n = MathUtils.FormatSimpleMoney(coins, text[1..]);
        label.Text = LabelTexts.Of(text[..(n + 1)]);
        label.Color = GamePlay.Game.State.GamePalette.Gold;
        age[i] = 0f;
        start[i] = at + new Vector3(0f, 1.2f, 0f);
        label.Transform.Position = start[i];
        label.SceneObject.SetActive(true);
    }

    private WorldText Make()
    {
        var item = new SceneObject("Number");
        item.Transform.SetParent(Transform, false);
        WorldText label = item.AddComponent<WorldText>();
        label.Size = 1.3f;
        label.OutlineColor = new Color(0.04f, 0.06f, 0.12f, 0.85f);
        label.OutlineWidth = 0.12f;
        return label;
    }

    // The pool made in one engine runtime.
    private sealed class Made
    {
        public FloatingNumbers? Pool;
    }
}
