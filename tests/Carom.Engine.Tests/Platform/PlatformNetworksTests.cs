/*
 * Checks PlatformNetworks while nothing is installed: each accessor throws with a message that
 * names its missing service, and Install refuses null arguments.
 */
using System;
using Carom.Engine.Platform;

namespace Carom.Engine.Tests.Platform;

public sealed class PlatformNetworksTests
{
    // Nothing in the engine's own tests installs a network: the engine alone has none.
    [Fact]
    public void Accessors_WithNoNetworkInstalled_FailNamingWhatIsMissing()
    {
        Assert.False(PlatformNetworks.IsInstalled);
        Assert.Contains("advert", Assert.Throws<InvalidOperationException>(() => PlatformNetworks.Ads).Message, StringComparison.Ordinal);
        Assert.Contains("analytics", Assert.Throws<InvalidOperationException>(() => PlatformNetworks.Analytics).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => PlatformNetworks.Install(null!, null!));
        // Asked again because a refused Install must not leave it counted as installed.
        Assert.False(PlatformNetworks.IsInstalled);
    }
}
