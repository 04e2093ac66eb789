namespace Carom.Engine.Platform.Ads;

/// <summary>Why a load or a display failed.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no advert to give.</summary>
    NoFill = 204,

    /// <summary>The request could not reach the network.</summary>
    NetworkError = -1009,

    /// <summary>The SDK was asked to load before it finished initialising.</summary>
    NotInitialized = -5001,

    /// <summary>The unit identifier is malformed or names a unit of another format.</summary>
    InvalidAdUnit = -5603,

    /// <summary>A show was asked for while no advert of the unit was loaded.</summary>
    AdNotReady = -24,

    /// <summary>Another full-screen advert is on screen.</summary>
    AlreadyShowing = -23,

    /// <summary>The advert could not be displayed.</summary>
    DisplayFailed = -4205,
}
