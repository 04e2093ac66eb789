namespace Carom.Engine.Content.Packages;

/// <summary>One content file inside a bundle: its key, where its bytes start, how many there are and their SHA-256 (lower-case hex).</summary>
public sealed record PackageEntry(string Key, long Offset, long Size, string Sha256);
