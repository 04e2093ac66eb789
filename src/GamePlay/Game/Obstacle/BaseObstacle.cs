using System;
using System.Collections.Generic;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Framework.Observable;
using GamePlay.Game.Controller;
using GamePlay.Game.State;

namespace GamePlay.Game.Obstacle;

/// <summary>
/// A target of the level, with observable hit points. Every change of them refreshes the level's
/// remaining hit points in the game context; at zero or below the obstacle leaves the context's
/// obstacle list and destroys its object at the end of the frame, and the obstacle whose leaving
/// empties the list wins the level: it stops the countdown and asks for the settle window as a
/// victory, exactly once. Main thread only.
/// </summary>
public abstract class BaseObstacle : Behaviour
{
    /// <summary>The sum of every obstacle's hit points as last computed by this obstacle.</summary>
    protected float CurrLastHp;

    /// <summary>The hit-point label; only pieces that show their hit points have one.</summary>
    protected WorldText? txt;

    private Action<int>? onHpChange;
    private GameContext? context;
    private ObstacleHpTotal? hpTotal;

    /// <summary>The running total that last counted this obstacle, the count it belongs to and the hit points it counted.</summary>
    internal ObstacleHpTotal? CountedBy { get; set; }

    internal int CountedRound { get; set; }

    internal int CountedHp { get; set; }

    /// <summary>The hit points; set when the level is built, lowered by the balls. Overkill leaves them below zero.</summary>
    public ObservableProperty<int> Hp { get; } = new(0);

    /// <summary>
    /// The obstacle on <paramref name="hit"/> or below it (the first in hierarchy order), or null:
    /// the one on the object itself is found at once once it has started.
    /// </summary>
    public static BaseObstacle? On(SceneObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        return Carom.Engine.Loop.EngineRuntime.Services.Get<Placed>().ByObject.TryGetValue(hit, out BaseObstacle? known) && known && hit.ActiveInHierarchy
            ? known
            : hit.GetComponentInChildren<BaseObstacle>();
    }

    /// <summary>Subscribes to <see cref="Hp"/>, which reports the current value at once: an obstacle that starts at zero or below falls at once.</summary>
    protected override void Start()
    {
        Carom.Engine.Loop.EngineRuntime.Services.Get<Placed>().ByObject[SceneObject] = this;
        onHpChange ??= OnHpChange;
        Hp.AddListener(onHpChange);
    }

    protected override void OnDestroy()
    {
        Dictionary<SceneObject, BaseObstacle> byObject = Carom.Engine.Loop.EngineRuntime.Services.Get<Placed>().ByObject;
        if (byObject.TryGetValue(SceneObject, out BaseObstacle? known) && ReferenceEquals(known, this))
        {
            byObject.Remove(SceneObject);
        }

        if (onHpChange is not null)
        {
            Hp.RemoveListener(onHpChange);
        }
    }

    /// <summary>Reacts to new hit points <paramref name="hp"/>: refresh the remaining total, then update the label or fall.</summary>
    protected abstract void OnHpChange(int hp);

    /// <summary>
    /// Sums the hit points of every obstacle in the game context's list, keeps the sum in
    /// <see cref="CurrLastHp"/> and publishes it as the level's remaining hit points.
    /// </summary>
    protected void CalcCurrHp()
    {
        // The context outlives the level's obstacles: fetched once.
        context ??= Context.GetContext<GameContext>();

        if (context is null)
        {
            return;
        }

        // Summed wide: many obstacles of a very high level together exceed the 32-bit range. The
        // context's running total moves by this obstacle's change (a hit's) instead of summing
        // the whole list again.
        hpTotal ??= context.Get<ObstacleHpTotal>() ?? NewTotal(context);
        long sum = hpTotal.Update(context.Obstacles, this);
        CurrLastHp = sum;
        context.CurLevelLastHp.Value = sum;
    }

    private static ObstacleHpTotal NewTotal(GameContext context)
    {
        var total = new ObstacleHpTotal();
        context.Set(total);
        return total;
    }

    /// <summary>
    /// Takes this obstacle out of the level: out of the list, its object destroyed at the end of the
    /// frame. When this removal empties the list the level is won. An obstacle already out of the
    /// list (hit again in the frame it fell) wins nothing a second time.
    /// </summary>
    protected void Fall()
    {
        GameContext? context = Context.GetContext<GameContext>();
        bool removed = context is not null && context.Obstacles.Remove(this);
        SceneObject.Destroy(SceneObject);
        if (!removed || context!.Obstacles.Count != 0)
        {
            return;
        }

        context.Get<GameCtrl>()?.StopCountDown();
        GameWindows.Current.OpenSettle(true);
    }

    // Every started obstacle of one engine runtime by the object it sits on, so that a hit finds
    // the obstacle of the collider it struck without searching the object's components and children.
    private sealed class Placed
    {
        public readonly Dictionary<SceneObject, BaseObstacle> ByObject = [];
    }
}
