using System.Collections.Generic;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Framework.Observable;
using Carom.Framework.Services.Messaging;
using GamePlay.Game.Ball;
using GamePlay.Game.Obstacle;

namespace GamePlay.Game.State;

/// <summary>
/// The state every piece of the game shares while the main scene runs, registered in the context
/// registry under its class name. Besides its fields it is a keyed store: the game controller
/// stores itself here, and obstacles and windows fetch it back with <see cref="Context.Get{T}(bool)"/>.
/// Every field is made with the context and never replaced. Main thread only.
/// </summary>
public sealed class GameContext : Context
{
    /// <summary>The ball speed in world units per second when the player is not touching the field.</summary>
    public const int NormalBallSpeed = 15;

    /// <summary>The ball speed while the player touches the field.</summary>
    public const int BoostedBallSpeed = 40;

    /// <summary>A message hub of this context's own; nothing in the game posts to it.</summary>
    public Message Message { get; } = new();

    /// <summary>The current level's total hit points, set when the level is built.</summary>
    public ObservableProperty<float> CurLevelHpTotal { get; } = new(0f);

    /// <summary>The sum of every obstacle's current hit points, refreshed after each change of any of them.</summary>
    public ObservableProperty<float> CurLevelLastHp { get; } = new(0f);

    /// <summary>The shared ball speed in world units per second.</summary>
    public ObservableProperty<int> BallSpeed { get; } = new(NormalBallSpeed);

    /// <summary>Seconds left on the level countdown.</summary>
    public ObservableProperty<float> TimeDown { get; } = new(0f);

    /// <summary>Whether the main window shows its second guide.</summary>
    public ObservableProperty<bool> CurrShowGuideTwo { get; } = new(false);

    /// <summary>The game root's transform, set by the main scene entry once it is instantiated.</summary>
    public ObservableProperty<Transform?> GameRoot { get; } = new(null);

    /// <summary>The published game phase.</summary>
    public ObservableProperty<GameState> GameState { get; } = new(State.GameState.Pause);

    /// <summary>Whether the level is paused and why: the countdown and the balls stand still while it is.</summary>
    public Controls.GamePause Pause { get; } = new();

    /// <summary>The obstacles still standing in the current level, in build order.</summary>
    public ObservableList<BaseObstacle> Obstacles { get; set; } = [];

    /// <summary>
    /// True while the controller steps the balls. Hits change the money and the hit points many
    /// times in that step: windows then only note the change and show it once the frame's updates
    /// are done, while a change made at any other time shows at once.
    /// </summary>
    public bool IsBallStep { get; set; }

    /// <summary>The live balls, in spawn order.</summary>
    public List<BaseBall> Balls { get; } = [];
}
