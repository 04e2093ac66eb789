using System.Globalization;
using Carom.Engine.Platform.Ads;

namespace Carom.Platform.Simulated.Ads;

/// <summary>What the SDK knows of one advert unit: its state, its loads and its last error. Read it on the main thread.</summary>
public sealed class AdUnitStatus
{
    internal AdUnitStatus(string adUnitId, AdFormat format)
    {
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    public AdUnitState State { get; internal set; }

    /// <summary>Loads started since the SDK was created.</summary>
    public int LoadCount { get; internal set; }

    /// <summary>Loads that ended in a failure (no fill included).</summary>
    public int FailedLoadCount { get; internal set; }

    /// <summary>Adverts of this unit that were displayed.</summary>
    public int DisplayCount { get; internal set; }

    /// <summary>The error of the last failed load or display, or null.</summary>
    public AdError? LastError { get; internal set; }

    /// <summary>The advert loaded and not shown yet (or on screen), or null.</summary>
    public AdInfo? LoadedAd { get; internal set; }

    /// <summary>One line for the mediation debugger.</summary>
    public override string ToString()
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{Format,-12} {AdUnitId}  {State,-9}  loads {LoadCount}, failed {FailedLoadCount}, shown {DisplayCount}");
        return LastError is null ? line : line + "  last error: " + LastError;
    }
}
