using System.Globalization;

namespace Carom.Engine.Platform.Ads;

/// <summary>
/// The SDK's description of one served advert: unit, format, the network that filled it, the
/// placement it was shown for (empty until shown) and the revenue it paid in dollars.
/// </summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string CreativeIdentifier, string Placement, double Revenue)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"[{Format} unit={AdUnitIdentifier} network={NetworkName} creative={CreativeIdentifier} placement=\"{Placement}\" revenue={Revenue:0.######}]");
}
