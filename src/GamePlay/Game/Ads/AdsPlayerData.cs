namespace GamePlay.Game.Ads;

/// <summary>
/// Where adverts and analytics read the player data from. The player data installs itself
/// here when it is created; until then the facts are those of a fresh player (level 1, first
/// open). Main thread only.
/// </summary>
public static class AdsPlayerData
{
    private static readonly IAdsPlayerData FreshPlayer = new Fresh();

    /// <summary>The player data in use; setting null goes back to the fresh player.</summary>
    public static IAdsPlayerData Current
    {
        get => current;
        set => current = value ?? FreshPlayer;
    }

    private static IAdsPlayerData current = FreshPlayer;

    private sealed class Fresh : IAdsPlayerData
    {
        public int GameLevel => 1;

        public bool IsFirseOpen => true;
    }
}
