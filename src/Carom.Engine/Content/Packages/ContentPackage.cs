using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;

namespace Carom.Engine.Content.Packages;

/// <summary>
/// A package's manifest over its bundle files, read as content: each entry is read from its
/// bundle and checked against its SHA-256 before it is used, so a damaged file is an error, never
/// a loaded asset. Bundle files are looked for in the given folders in order (a download cache
/// first, then the package shipped with the program); a file counts only when it has the
/// manifest's size.
/// </summary>
public sealed class ContentPackage : IContentSource
{
    private readonly string[] bundleFolders;

    public ContentPackage(PackageManifest manifest, IReadOnlyList<string> bundleFolders)
    {
        Manifest = manifest ?? throw new ArgumentNullException(nameof(manifest));
        ArgumentNullException.ThrowIfNull(bundleFolders);
        this.bundleFolders = [.. bundleFolders];
    }

    public PackageManifest Manifest { get; }

    /// <summary>Reads the package folder <paramref name="folder"/>: its version file, that version's manifest, its bundles.</summary>
    public static ContentPackage Open(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string versionFile = Path.Combine(folder, PackageManifest.VersionFile);
        if (!File.Exists(versionFile))
        {
            throw new PackageException($"There is no content package in {folder}: {PackageManifest.VersionFile} is missing.");
        }

        int version = PackageManifest.ParseVersion(File.ReadAllText(versionFile));
        string manifestFile = Path.Combine(folder, PackageManifest.FileName(version));
        if (!File.Exists(manifestFile))
        {
            throw new PackageException($"The content package in {folder} has no {PackageManifest.FileName(version)}.");
        }

        PackageManifest manifest = PackageManifest.Parse(File.ReadAllBytes(manifestFile));
        if (manifest.Version != version)
        {
            throw new PackageException($"{manifestFile} is version {manifest.Version}, not {version}.");
        }

        return new ContentPackage(manifest, [Path.Combine(folder, PackageManifest.BundleFolder)]);
    }

    /// <summary>The SHA-256 of a file, lower-case hex.</summary>
    public static string HashFile(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return ContentPacker.Hex(SHA256.HashData(stream));
    }

    /// <summary>Whether <paramref name="path"/> is the bundle the manifest describes: its size and then its SHA-256 match.</summary>
    public static bool Matches(string path, PackageBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var info = new FileInfo(path);
        return info.Exists && info.Length == bundle.Size && info.LinkTarget is null && string.Equals(HashFile(path), bundle.Sha256, StringComparison.Ordinal);
    }

    public bool Contains(string key) => Manifest.Contains(key);

    /// <summary>Where the bundle's file is (the first folder holding a file of its size), or null.</summary>
    public string? FindBundle(PackageBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        foreach (string folder in bundleFolders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            string path = PackagePaths.Resolve(folder, bundle.Name, "bundle file");
            var info = new FileInfo(path);
            if (info.Exists && info.Length == bundle.Size)
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>The bundles whose file is missing or fails its size or hash check.</summary>
    public List<PackageBundle> FindBroken()
    {
        var broken = new List<PackageBundle>();
        foreach (PackageBundle bundle in Manifest.Bundles)
        {
            if (FindBundle(bundle) is not { } path || !Matches(path, bundle))
            {
                broken.Add(bundle);
            }
        }

        return broken;
    }

    public byte[] ReadAllBytes(string key)
    {
        if (!Manifest.TryFind(key, out PackageBundle bundle, out PackageEntry entry))
        {
            throw new ContentException(key, 1, 1, "the content package has no such entry");
        }

        string path = FindBundle(bundle) ?? throw new ContentException(key, 1, 1, $"its bundle \"{bundle.Name}\" is not on this machine (not downloaded yet?)");
        byte[] bytes = new byte[entry.Size];
        using (FileStream stream = File.OpenRead(path))
        {
            stream.Position = entry.Offset;
            stream.ReadExactly(bytes);
        }

        if (!string.Equals(ContentPacker.Hex(SHA256.HashData(bytes)), entry.Sha256, StringComparison.Ordinal))
        {
            throw new ContentException(key, 1, 1, $"the copy in the bundle \"{bundle.Name}\" is damaged (its SHA-256 differs from the manifest's)");
        }

        return bytes;
    }
}
