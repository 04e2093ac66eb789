using System;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Platform.Analytics;

namespace Carom.Engine.Platform;

/// <summary>
/// Where the advert and analytics networks the game talks to are plugged in. The engine holds
/// only their interfaces; the executable (and a test that boots the game) installs the networks
/// once, before the game starts. Each accessor asks the installed network for the SDK of the
/// running engine, so a new engine run gets the network's fresh SDK.
/// </summary>
public static class PlatformNetworks
{
    // Process wiring, installed once by the executable; each accessor asks for the running engine's SDK.
    private static Func<IMediationSdk>? ads;
    private static Func<IAnalyticsSdk>? analytics;

    /// <summary>Whether networks are installed.</summary>
    public static bool IsInstalled => ads is not null && analytics is not null;

    /// <summary>The advert SDK of the running engine. Throws when no advert network is installed.</summary>
    public static IMediationSdk Ads => (ads ?? throw NotInstalled("advert"))();

    /// <summary>The analytics SDK of the running engine. Throws when no analytics network is installed.</summary>
    public static IAnalyticsSdk Analytics => (analytics ?? throw NotInstalled("analytics"))();

    /// <summary>Installs the networks: each function returns the SDK of the running engine (the same one while it runs).</summary>
    public static void Install(Func<IMediationSdk> adverts, Func<IAnalyticsSdk> analyticsSdk)
    {
        ads = adverts ?? throw new ArgumentNullException(nameof(adverts));
        analytics = analyticsSdk ?? throw new ArgumentNullException(nameof(analyticsSdk));
    }

    private static InvalidOperationException NotInstalled(string what) =>
        new("No " + what + " network is installed: install one with PlatformNetworks.Install before the game starts.");
}
