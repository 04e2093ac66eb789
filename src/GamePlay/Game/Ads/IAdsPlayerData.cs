namespace GamePlay.Game.Ads;

/// <summary>The two facts of the player data that adverts and analytics report.</summary>
public interface IAdsPlayerData
{
    /// <summary>The number of the current level.</summary>
    int GameLevel { get; }

    /// <summary>True until the first starting balls of this device have been made.</summary>
    bool IsFirseOpen { get; }
}
