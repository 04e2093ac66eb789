/*
 * Holds the checked contents of one package in memory and converts them to and from manifest JSON.
 * Parse for published JSON and ContentPacker with freshly written bundles both go through the
 * constructor, whose Validate throws on the first broken rule and fills the key index as it goes.
 * TryFind, Contains and Keys answer from that index. The private document classes mirror the JSON
 * and allow nulls, so Parse can meet missing pieces and refuse them with a PackageException;
 * ToJson goes the opposite way through the same classes.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Carom.Engine.Content.Packages;

/// <summary>
/// What a content package holds: its version and its bundles with their entries. A package
/// folder (shipped beside the program, or on a content server under
/// host/CDN/platform/game-version) has the version file "version.txt" (the version number as
/// text), the manifest "manifest-{version}.json" and the bundle files under "bundles/".
/// Every name, size and hash is checked when a manifest is read.
/// </summary>
public sealed partial class PackageManifest
{
    /// <summary>The version file's name.</summary>
    public const string VersionFile = "version.txt";

    /// <summary>The folder of the bundle files.</summary>
    public const string BundleFolder = "bundles";

    /// <summary>The manifest format this program reads and writes.</summary>
    public const int Format = 1;

    /// <summary>
    /// Filled by Validate alone. Keys compare ordinally, so two keys that differ only in case are
    /// separate entries, and a key is unique across the whole package, not just within its bundle.
    /// </summary>
    private readonly Dictionary<string, (PackageBundle Bundle, PackageEntry Entry)> byKey;

    /// <summary>
    /// Keeps the given list rather than a copy, so the caller must not change it afterwards: the
    /// checks would not run again and the key index would no longer match.
    /// </summary>
    public PackageManifest(int version, IReadOnlyList<PackageBundle> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        Version = version;
        Bundles = bundles;
        byKey = new Dictionary<string, (PackageBundle, PackageEntry)>(StringComparer.Ordinal);
        // Must come last, because it reads Version and Bundles and adds to byKey. When it throws,
        // the caller gets no manifest at all.
        Validate();
    }

    public int Version { get; }

    public IReadOnlyList<PackageBundle> Bundles { get; }

    /// <summary>Every entry key.</summary>
    public IEnumerable<string> Keys => byKey.Keys;

    /// <summary>The manifest file name of a version.</summary>
    public static string FileName(int version) => "manifest-" + version.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>The version number in a version file's text; a <see cref="PackageException"/> when it is not one.</summary>
    public static int ParseVersion(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // NumberStyles.None takes digits only. Trim removes the line end that ContentPacker
        // writes, so "12\n" gives 12, while "-1", "+1", "1,000" and anything above int.MaxValue
        // are refused.
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
        {
            // Shows at most 40 characters, so that a long text found in place of a number doesn't
            // flood the message.
            string shown = text.Length > 40 ? text[..40] + "..." : text;
            throw new PackageException($"The version file holds \"{shown.Trim()}\", not a version number.");
        }

        return version;
    }

    /// <summary>Reads and checks a manifest; a <see cref="PackageException"/> says what is wrong.</summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> json)
    {
        ManifestDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(json, ManifestJson.Default.ManifestDocument);
        }
        catch (JsonException e)
        {
            throw new PackageException("The manifest is not valid JSON: " + e.Message, e);
        }

        // The JSON literal null gives a null document, and a missing "bundles" member leaves the
        // list null. An empty list passes and gives a package without entries.
        if (document is null || document.Bundles is null)
        {
            throw new PackageException("The manifest has no \"bundles\" list.");
        }

        // A manifest without a "format" member reads as format 0 and is refused here too.
        if (document.Format != Format)
        {
            throw new PackageException($"The manifest is in format {document.Format}; this program reads format {Format}.");
        }

        var bundles = new List<PackageBundle>(document.Bundles.Count);
        foreach (BundleDocument? b in document.Bundles)
        {
            if (b is null)
            {
                throw new PackageException("The manifest lists an empty bundle.");
            }

            var entries = new List<PackageEntry>();
            // A missing "entries" list counts as an empty one.
            foreach (EntryDocument? e in b.Entries ?? [])
            {
                if (e is null)
                {
                    throw new PackageException($"The bundle \"{b.Name}\" lists an empty entry.");
                }

                // Missing text becomes an empty string, which Validate then refuses with a message
                // that names the bundle: an empty key fails PackagePaths.Problem and an empty hash
                // fails IsSha256.
                entries.Add(new PackageEntry(e.Key ?? string.Empty, e.Offset, e.Size, e.Sha256 ?? string.Empty));
            }

            bundles.Add(new PackageBundle(b.Name ?? string.Empty, b.Size, b.Sha256 ?? string.Empty, entries));
        }

        return new PackageManifest(document.Version, bundles);
    }

    /// <summary>The manifest as JSON.</summary>
    public byte[] ToJson()
    {
        // Bundles and entries are written in list order, so the same manifest gives the same
        // bytes.
        var document = new ManifestDocument
        {
            Format = Format,
            Version = Version,
            Bundles = System.Linq.Enumerable.ToList(System.Linq.Enumerable.Select(Bundles, b => (BundleDocument?)new BundleDocument
            {
                Name = b.Name,
                Size = b.Size,
                Sha256 = b.Sha256,
                Entries = System.Linq.Enumerable.ToList(System.Linq.Enumerable.Select(b.Entries, e => (EntryDocument?)new EntryDocument { Key = e.Key, Offset = e.Offset, Size = e.Size, Sha256 = e.Sha256 })),
            })),
        };
        return JsonSerializer.SerializeToUtf8Bytes(document, ManifestJson.Default.ManifestDocument);
    }

    /// <summary>The bundle and entry of <paramref name="key"/>, or false.</summary>
    public bool TryFind(string key, out PackageBundle bundle, out PackageEntry entry)
    {
        if (byKey.TryGetValue(key, out var found))
        {
            (bundle, entry) = found;
            return true;
        }

        // On a miss both results are null despite their non-null types, so callers must test the
        // return value first.
        bundle = null!;
        entry = null!;
        return false;
    }

    public bool Contains(string key) => byKey.ContainsKey(key);

    /// <summary>
    /// Accepts lower-case digits only, the form ContentPacker.Hex writes, so each hash has a single
    /// spelling.
    /// </summary>
    private static bool IsSha256(string text)
    {
        if (text.Length != 64)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }

        return true;
    }

    private void Validate()
    {
        if (Version < 0)
        {
            throw new PackageException($"The manifest's version {Version} is below 0.");
        }

        // Unlike entry keys, bundle names ignore case: "ui.bundle" and "UI.bundle" would be one
        // file on a file system that ignores case.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (PackageBundle bundle in Bundles)
        {
            // PackagePaths.Problem allows "a/b.bundle", so the slash needs its own test; bundles
            // lie directly in the bundle folder.
            string? problem = PackagePaths.Problem(bundle.Name) ?? (bundle.Name.Contains('/', StringComparison.Ordinal) ? "a bundle name has no folders" : null);
            if (problem is not null)
            {
                throw new PackageException($"Refused the bundle name \"{bundle.Name}\" of the manifest: {problem}.");
            }

            if (!names.Add(bundle.Name))
            {
                throw new PackageException($"The manifest lists the bundle \"{bundle.Name}\" twice.");
            }

            if (bundle.Size < 0 || !IsSha256(bundle.Sha256))
            {
                throw new PackageException($"The bundle \"{bundle.Name}\" has no valid size and SHA-256 in the manifest.");
            }

            foreach (PackageEntry entry in bundle.Entries)
            {
                if (PackagePaths.Problem(entry.Key) is { } keyProblem)
                {
                    throw new PackageException($"Refused the entry key \"{entry.Key}\" of the bundle \"{bundle.Name}\": {keyProblem}.");
                }

                // Subtracts instead of adding Offset and Size, whose sum could overflow. In a
                // bundle of 100 bytes, an entry of 40 may start at 60 (60 > 60 is false) but not
                // at 61. The tests for negative values come first, so the subtraction can't
                // overflow either.
                if (entry.Offset < 0 || entry.Size < 0 || entry.Offset > bundle.Size - entry.Size || !IsSha256(entry.Sha256))
                {
                    throw new PackageException($"The entry \"{entry.Key}\" lies outside its bundle \"{bundle.Name}\" or has no valid SHA-256.");
                }

                // Checks and indexes in one step; a key repeated in another bundle is refused as
                // well.
                if (!byKey.TryAdd(entry.Key, (bundle, entry)))
                {
                    throw new PackageException($"The manifest lists the entry \"{entry.Key}\" twice.");
                }
            }
        }
    }

    /// <summary>
    /// The naming policy of ManifestJson derives the JSON member names from these properties, so
    /// renaming one here or in the nested documents would stop published manifests from reading.
    /// </summary>
    private sealed class ManifestDocument
    {
        public int Format { get; set; }

        public int Version { get; set; }

        public List<BundleDocument?>? Bundles { get; set; }
    }

    private sealed class BundleDocument
    {
        public string? Name { get; set; }

        public long Size { get; set; }

        public string? Sha256 { get; set; }

        public List<EntryDocument?>? Entries { get; set; }
    }

    private sealed class EntryDocument
    {
        public string? Key { get; set; }

        public long Offset { get; set; }

        public long Size { get; set; }

        public string? Sha256 { get; set; }
    }
}
