namespace Carom.Engine.Platform.Ads;

/// <summary>What a rewarded advert grants: a label and an amount, as the unit is configured.</summary>
public sealed record AdReward(string Label, int Amount);
