namespace GamePlay.Game.Economy;

/// <summary>The four things the shop sells, each with its own purchase counter in the player data.</summary>
public enum ShopItem
{
    /// <summary>A new level-1 ball; counter <c>GenBallTimes</c>.</summary>
    Ball = 0,

    /// <summary>Merging two balls of one level into one of the next; counter <c>MergeTimes</c>.</summary>
    Merge = 1,

    /// <summary>One more damage on every hit; counter <c>DamageUpgradeTimes</c>.</summary>
    DamageUpgrade = 2,

    /// <summary>One more money on every hit; counter <c>MoneyUpgradeTimes</c>.</summary>
    IncomeUpgrade = 3,
}
