using GamePlay.Game.Ads;

namespace GamePlay.Tests.TestSupport;

/// <summary>Player data whose level and first-open flag the test sets.</summary>
internal sealed class FakePlayer : IAdsPlayerData
{
    public int GameLevel { get; set; } = 1;

    public bool IsFirseOpen { get; set; } = true;
}
