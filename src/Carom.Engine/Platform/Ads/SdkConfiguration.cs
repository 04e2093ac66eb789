namespace Carom.Engine.Platform.Ads;

/// <summary>What the SDK reports when it has initialised: the key it started with and the (sample) country of the device.</summary>
public sealed record SdkConfiguration(string SdkKey, string CountryCode);
