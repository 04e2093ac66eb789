namespace GamePlay.Game.State;

/// <summary>The domain tags of the game; only <see cref="MainScene"/> has a domain.</summary>
public enum DomainEnum
{
    /// <summary>The main scene, entered at the end of start-up.</summary>
    MainScene = 0,

    /// <summary>Reserved; no domain carries it.</summary>
    Game = 1,

    /// <summary>Reserved; no domain carries it.</summary>
    CustomGame = 2,
}
