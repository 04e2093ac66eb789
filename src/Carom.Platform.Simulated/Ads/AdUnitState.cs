namespace Carom.Platform.Simulated.Ads;

/// <summary>Where an advert unit is in its cycle. A banner is <see cref="Ready"/> while hidden and <see cref="Showing"/> while visible.</summary>
public enum AdUnitState
{
    /// <summary>Nothing loaded and no load running.</summary>
    NotLoaded = 0,

    Loading = 1,

    /// <summary>An advert is loaded and may be shown.</summary>
    Ready = 2,

    Showing = 3,

    /// <summary>The last load failed; the unit stays here until it is loaded again.</summary>
    Failed = 4,
}
