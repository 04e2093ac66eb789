using Carom.Engine.Platform;
using Carom.Platform.Simulated.Ads;
using Carom.Platform.Simulated.Analytics;

namespace Carom.Platform.Simulated;

/// <summary>Installs the local sample advert network and the local analytics log as the game's platform networks.</summary>
public static class SimulatedNetworks
{
    /// <summary>Installs both; installing again changes nothing.</summary>
    public static void Install() => PlatformNetworks.Install(static () => MediationSdk.Instance, static () => AnalyticsSdk.Instance);
}
