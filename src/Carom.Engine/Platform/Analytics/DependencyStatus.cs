namespace Carom.Engine.Platform.Analytics;

/// <summary>What the analytics SDK's dependency check found.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the SDK needs is in place.</summary>
    Available = 0,

    UnavailableDisabled = 1,

    UnavailableInvalid = 2,

    UnavailableMissing = 3,

    /// <summary>The SDK may not write where it keeps its events.</summary>
    UnavailablePermission = 4,

    UnavailableUpdaterequired = 5,

    UnavailableUpdating = 6,

    UnavailableOther = 7,
}
