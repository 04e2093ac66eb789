using System.Collections.Generic;

namespace Carom.Engine.Content.Packages;

/// <summary>One bundle file of a package: its file name under "bundles/", its size, its SHA-256 and the entries it holds.</summary>
public sealed record PackageBundle(string Name, long Size, string Sha256, IReadOnlyList<PackageEntry> Entries);
