using Carom.Engine.Scene;
using Carom.Framework.Core;

namespace GamePlay.Game.State;

/// <summary>
/// The game's physics layers: balls line-test against "Wall" and "Obstacle". The engine knows
/// neither; they are named at start-up, before the managers and before any of the game's content
/// (whose prefabs name these layers) is loaded.
/// </summary>
[GameStartBeforeManager]
public static class GameLayers
{
    public const int Wall = 8;
    public const int Obstacle = 9;

    public const string WallName = "Wall";
    public const string ObstacleName = "Obstacle";

    /// <summary>Names the layers; naming them again is harmless.</summary>
    [GameStartBeforeManager]
    public static void Register()
    {
        Layers.Define(Wall, WallName);
        Layers.Define(Obstacle, ObstacleName);
    }
}
