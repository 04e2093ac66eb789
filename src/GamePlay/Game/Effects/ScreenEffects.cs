using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;

namespace GamePlay.Game.Effects;

/// <summary>
/// The canvas the interface's effects play on: coins flying to the money counter
/// (<see cref="CoinFlight"/>) and the burst of a won level (<see cref="LevelBurst"/>). It is drawn
/// above every window of the game (and below the adverts' overlays) and takes no pointer input;
/// its space is the windows' canvas space, so a widget's world position is a point on it. Made
/// once per run with both pools filled, so playing an effect makes nothing. Main thread only.
/// </summary>
public sealed class ScreenEffects : Behaviour
{
    /// <summary>Where the canvas is drawn among the root canvases: over the game's (0), under the banner (900).</summary>
    public const int SortingOrder = 100;

    /// <summary>The coins pool.</summary>
    public CoinFlight Coins { get; private set; } = null!;

    /// <summary>The burst pool.</summary>
    public LevelBurst Burst { get; private set; } = null!;

    /// <summary>The effects of the running game, made on first use.</summary>
    public static ScreenEffects Current
    {
        get
        {
            Made made = Carom.Engine.Loop.EngineRuntime.Services.Get<Made>();
            if (made.Effects is null || made.Effects.IsDestroyed)
            {
                SceneObject root = SceneObject.Create<RectTransform>("ScreenEffects");
                root.Layer = System.Math.Max(0, Carom.Engine.Scene.Layers.FromName("UI"));
                Canvas canvas = root.AddComponent<Canvas>();
                canvas.SortingOrder = SortingOrder;
                ScreenEffects effects = root.AddComponent<ScreenEffects>();
                effects.Coins = root.AddComponent<CoinFlight>();
                effects.Burst = root.AddComponent<LevelBurst>();
                made.Effects = effects;
            }

            return made.Effects;
        }
    }

    /// <summary>The middle of the canvas, in its space.</summary>
    public Vector2 Middle
    {
        get
        {
            var rect = (RectTransform)Transform;
            Rect world = rect.WorldRect;
            return world.Center;
        }
    }

    private sealed class Made
    {
        public ScreenEffects? Effects;
    }
}
