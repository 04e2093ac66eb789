using System;

namespace Carom.Engine.Platform.Ads;

/// <summary>The events of rewarded units: those of every full-screen unit, and the reward.</summary>
public sealed class RewardedAdEvents : AdUnitEvents
{
    public RewardedAdEvents()
    {
    }

    /// <summary>The player watched the video to the end and earned its reward (raised before the advert is hidden).</summary>
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    public void RaiseReceivedReward(string unit, AdReward reward, AdInfo info) => SdkEvents.Raise(OnAdReceivedRewardEvent, unit, reward, info);
}
