namespace Carom.Framework.Assets.Patch;

/// <summary>The content settings given at launch; a content server without a play mode means the host mode.</summary>
public sealed record PatchLaunchOptions(PatchPlayMode? PlayMode, string? HostServerURL, string? FallbackHostServerURL);
