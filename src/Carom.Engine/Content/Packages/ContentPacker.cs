using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;

namespace Carom.Engine.Content.Packages;

/// <summary>
/// Turns a content folder into a package folder: every file outside the built-in resources goes
/// into a bundle per content folder ("Assets/Res/UI" becomes one bundle), written with its key,
/// offset, size and SHA-256 into the manifest; the version file names the manifest's version.
/// Bundle files are named after their content hash, so a changed bundle is a new file and a
/// client's cache never mixes two versions of one name. The same input gives the same package.
/// </summary>
public static class ContentPacker
{
    /// <summary>How many folder levels of a key name its bundle.</summary>
    public const int BundleDepth = 3;

    /// <summary>Packs <paramref name="contentFolder"/> into <paramref name="outputFolder"/> as <paramref name="version"/> and returns the manifest.</summary>
    public static PackageManifest Pack(string contentFolder, string outputFolder, int version)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        ArgumentException.ThrowIfNullOrEmpty(outputFolder);
        ArgumentOutOfRangeException.ThrowIfNegative(version);
        string root = Path.GetFullPath(contentFolder);
        if (!Directory.Exists(root))
        {
            throw new PackageException($"There is no content folder {root} to pack.");
        }

        var groups = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string key = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (key.StartsWith(BuiltInResources.Folder + "/", StringComparison.Ordinal) || !key.Contains('/', StringComparison.Ordinal))
            {
                // Built-in resources are read before any package is mounted and ship as files.
                continue;
            }

            if (PackagePaths.Problem(key) is { } problem)
            {
                throw new PackageException($"The content file \"{key}\" can't be packed: {problem}.");
            }

            string[] parts = key.Split('/');
            string group = string.Join('-', parts[..Math.Min(BundleDepth, parts.Length - 1)]).ToLowerInvariant();
            if (!groups.TryGetValue(group, out List<string>? keys))
            {
                groups[group] = keys = [];
            }

            keys.Add(key);
        }

        string bundleFolder = Path.Combine(outputFolder, PackageManifest.BundleFolder);
        Directory.CreateDirectory(bundleFolder);
        var bundles = new List<PackageBundle>();
        foreach ((string group, List<string> keys) in groups)
        {
            keys.Sort(StringComparer.Ordinal);
            string temporary = Path.Combine(bundleFolder, group + ".packing");
            var entries = new List<PackageEntry>(keys.Count);
            string bundleHash;
            long size;
            using (var output = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
            {
                foreach (string key in keys)
                {
                    byte[] bytes = File.ReadAllBytes(Path.Combine(root, key));
                    entries.Add(new PackageEntry(key, output.Position, bytes.Length, Hex(SHA256.HashData(bytes))));
                    output.Write(bytes);
                    hash.AppendData(bytes);
                }

                size = output.Length;
                bundleHash = Hex(hash.GetHashAndReset());
            }

            string name = group + "-" + bundleHash[..16] + ".bundle";
            File.Move(temporary, Path.Combine(bundleFolder, name), overwrite: true);
            bundles.Add(new PackageBundle(name, size, bundleHash, entries));
        }

        // A folder holds one package: bundles of an earlier packing that this one no longer lists go.
        var kept = new HashSet<string>(bundles.ConvertAll(b => b.Name), StringComparer.Ordinal);
        foreach (string old in Directory.EnumerateFiles(bundleFolder, "*.bundle"))
        {
            if (!kept.Contains(Path.GetFileName(old)))
            {
                File.Delete(old);
            }
        }

        var manifest = new PackageManifest(version, bundles);
        WriteAtomically(Path.Combine(outputFolder, PackageManifest.FileName(version)), manifest.ToJson());
        WriteAtomically(Path.Combine(outputFolder, PackageManifest.VersionFile), System.Text.Encoding.UTF8.GetBytes(version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
        return manifest;
    }

    /// <summary>Lower-case hex of a hash.</summary>
    public static string Hex(ReadOnlySpan<byte> hash) => Convert.ToHexStringLower(hash);

    /// <summary>Writes a file through a temporary file beside it, so a reader sees the old or the new file, never a part.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temporary = path + ".writing";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
