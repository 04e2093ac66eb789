using System.Collections.Generic;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;

namespace Carom.Platform.Simulated.Ads;

/// <summary>A banner the SDK created: where it sits, its background, its extra parameters and whether it is on screen.</summary>
public sealed class BannerAd
{
    private readonly Dictionary<string, string> extraParameters = new(System.StringComparer.Ordinal);

    internal BannerAd(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }

    public BannerPosition Position { get; }

    /// <summary>Drawn behind the advert; transparent until set.</summary>
    public Color BackgroundColor { get; internal set; } = Color.Clear;

    public bool IsVisible { get; internal set; }

    /// <summary>The extra parameters set on the banner ("adaptive_banner" and the like).</summary>
    public IReadOnlyDictionary<string, string> ExtraParameters => extraParameters;

    /// <summary>Whether the banner adapts its height to the screen: the "adaptive_banner" parameter, true unless set to "false".</summary>
    public bool IsAdaptive => !extraParameters.TryGetValue("adaptive_banner", out string? value) || !string.Equals(value, "false", System.StringComparison.OrdinalIgnoreCase);

    internal void SetExtraParameter(string key, string value) => extraParameters[key] = value;
}
