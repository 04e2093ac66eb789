namespace GamePlay.Game.State;

/// <summary>The phase the game publishes; no game rule waits on it.</summary>
public enum GameState
{
    /// <summary>Never assigned by the game.</summary>
    Prepare = 0,

    /// <summary>Set in every frame in which the primary pointer is held down.</summary>
    NormalTime = 1,

    /// <summary>The starting phase, set again on entering the main scene and when a level is settled.</summary>
    Pause = 2,

    /// <summary>Never assigned by the game.</summary>
    End = 3,
}
