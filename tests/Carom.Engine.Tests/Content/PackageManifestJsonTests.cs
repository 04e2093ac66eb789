/*
 * Holds PackageManifest to what a reflection-based System.Text.Json document does with the same
 * data. Embedded fixtures are parsed and written back, and the bytes must not change. Odd texts
 * are read twice, once into OldDocument with the Reflection options and once by
 * PackageManifest.Parse, and the outcomes are compared. Generated manifests are written both ways
 * and compared in the same manner. The Old classes are therefore the reference side: changing
 * their properties, or the options, changes what these tests expect.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Carom.Engine.Content.Packages;

namespace Carom.Engine.Tests.Content;

/// <summary>
/// Manifests already published must read as before and a rewrite must give the same bytes: the
/// fixtures were written by the program when it still wrote manifests by reflection, and odd
/// texts are checked against that reflection-based reading (<see cref="OldDocument"/>).
/// </summary>
public sealed class PackageManifestJsonTests
{
    // The options the manifest was read and written with by reflection.
    private static readonly JsonSerializerOptions Reflection = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// The numbers after the fixture name are the version, the bundle count and the count of keys
    /// over the whole manifest; the second fixture covers the all-zero, empty case.
    /// </summary>
    [Theory]
    [InlineData("manifest-7.json", 7, 2, 3)]
    [InlineData("manifest-0.json", 0, 0, 0)]
    public void Parse_AManifestAnEarlierBuildWrote_ReadsItAndWritesTheSameBytes(string fixture, int version, int bundles, int entries)
    {
        byte[] written = Fixture(fixture);

        PackageManifest manifest = PackageManifest.Parse(written);

        Assert.Equal(version, manifest.Version);
        Assert.Equal(bundles, manifest.Bundles.Count);
        Assert.Equal(entries, manifest.Keys.Count());
        // The decoded text is compared first because a mismatch is then readable. The byte
        // comparison after it is stricter, since decoding turns different invalid bytes into the
        // same replacement character.
        Assert.Equal(Encoding.UTF8.GetString(written), Encoding.UTF8.GetString(manifest.ToJson()));
        Assert.Equal(written, manifest.ToJson());
    }

    [Fact]
    public void Parse_TheUnicodeKeysAndLargeSizesOfAnEarlierBuild_ReadExactly()
    {
        PackageManifest manifest = PackageManifest.Parse(Fixture("manifest-7.json"));

        // The lookup uses the decoded key, with its quotes and non-ASCII characters, whatever
        // escapes the file spells it with.
        Assert.True(manifest.TryFind("Assets/球/第一 \"x\".asset", out PackageBundle bundle, out PackageEntry entry));
        // 5,000,000,000 is above int.MaxValue (2,147,483,647), so sizes and offsets have to be
        // read as 64-bit numbers.
        Assert.Equal(5_000_000_000L, bundle.Size);
        Assert.Equal(1234, entry.Offset);
        Assert.True(manifest.TryFind("Assets/Res/<&'>+.png", out _, out PackageEntry last));
        Assert.Equal(4_999_999_999L, last.Offset);
        Assert.Empty(manifest.Bundles[1].Entries);
    }

    /// <summary>
    /// Apart from the last three, which are whole texts, each case lists the members that Text
    /// wraps in braces. They vary name casing, unknown, null, missing and repeated members, number
    /// forms and syntax. Matching is case-sensitive, so "Format" and "Bundles" are ignored and
    /// leave Format 0 and Bundles null, which must be refused. With "version" given twice the later
    /// value, 4, is kept. The size 9223372036854775808 is one above long.MaxValue and is a JSON
    /// error.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        Text("\"format\": 1, \"version\": 3, \"bundles\": []"),
        Text("\"Format\": 1, \"Version\": 3, \"Bundles\": []"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [], \"extra\": { \"x\": [1, 2] }"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": null"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [null]"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [{ \"name\": \"b.bundle\", \"size\": 9, \"sha256\": \"" + Hash + "\" }]"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [{ \"name\": \"b.bundle\", \"size\": 9, \"sha256\": \"" + Hash + "\", \"entries\": [null] }]"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [{ \"name\": \"b.bundle\", \"size\": 9223372036854775807, \"sha256\": \"" + Hash + "\", \"entries\": [{ \"key\": \"\\u7403/a\", \"offset\": 0, \"size\": 9, \"sha256\": \"" + Hash + "\" }] }]"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [{ \"name\": \"b.bundle\", \"size\": 9.0, \"sha256\": \"" + Hash + "\" }]"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [{ \"name\": \"b.bundle\", \"size\": 9223372036854775808, \"sha256\": \"" + Hash + "\" }]"),
        Text("\"format\": \"1\", \"version\": 3, \"bundles\": []"),
        Text("\"format\": 1, \"version\": 3, \"bundles\": [],"),
        Text("\"format\": 1, /* a comment */ \"version\": 3, \"bundles\": []"),
        Text("\"format\": 1, \"version\": 3, \"version\": 4, \"bundles\": []"),
        "[]",
        "null",
        string.Empty,
    };

    /// <summary>Every text reads as the reflection-based reader read it: the same manifest, or the same JSON error.</summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Parse_ReadsWhatTheReflectionBasedReaderRead(string text)
    {
        byte[] json = Encoding.UTF8.GetBytes(text);
        OldDocument? old;
        try
        {
            // The reference reading runs first, since its outcome decides which of three results
            // is expected: the same JSON error, a refusal after valid JSON, or an equal manifest.
            old = JsonSerializer.Deserialize<OldDocument>(json, Reflection);
        }
        catch (JsonException e)
        {
            // A text the serializer rejects must be rejected by Parse too, with the serializer's
            // own message, including the path and position it reports, behind a fixed prefix.
            PackageException refused = Assert.Throws<PackageException>(() => PackageManifest.Parse(json));
            // The old reader's message named its document type: the mirror's name stands in for it.
            string named = e.Message.Replace(typeof(OldDocument).FullName!, "Carom.Engine.Content.Packages.PackageManifest+ManifestDocument", StringComparison.Ordinal);
            Assert.Equal("The manifest is not valid JSON: " + named, refused.Message);
            return;
        }

        PackageManifest? manifest = null;
        // An exception of another type becomes null here but still fails the test: either NotNull
        // fails below, or the manifest was never assigned and reading its version fails.
        PackageException? error = Record.Exception(() => manifest = PackageManifest.Parse(json)) as PackageException;
        // These texts are valid for the serializer but not as a manifest: a null document, missing
        // or null bundles, another format number, or a null bundle or entry. A bundle whose
        // entries are missing is not among them; it counts as having none.
        if (old?.Bundles is null || old.Format != PackageManifest.Format || old.Bundles.Any(b => b is null || (b.Entries?.Any(e => e is null) ?? false)))
        {
            Assert.NotNull(error);
            return;
        }

        Assert.Null(error);
        Assert.Equal(old.Version, manifest!.Version);
        // Entries are flattened to "key:offset:size" strings because lists inside a tuple would be
        // compared by reference. Missing entries on the old side become an empty string, equal to
        // an empty list on the new side.
        Assert.Equal(
            old.Bundles.Select(b => (b!.Name, b.Size, b.Sha256, string.Join(",", (b.Entries ?? []).Select(e => e!.Key + ":" + e.Offset + ":" + e.Size)))),
            manifest.Bundles.Select(b => ((string?)b.Name, b.Size, (string?)b.Sha256, string.Join(",", b.Entries.Select(e => e.Key + ":" + e.Offset + ":" + e.Size)))));
    }

    /// <summary>
    /// Version and bundle count. Four bundles are needed to reach the one without entries, and
    /// int.MaxValue tries the largest version.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 0, 0 },
        { 1, 0 },
        { 1, 1 },
        { 3, 4 },
        { int.MaxValue, 2 },
    };

    /// <summary>Manifests of every shape are written byte for byte as the reflection-based writer wrote them.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ToJson_WritesTheBytesOfTheReflectionBasedWriter(int version, int bundles)
    {
        var made = new List<PackageBundle>();
        for (int b = 0; b < bundles; b++)
        {
            var entries = new List<PackageEntry>();
            // Bundle b gets b + 1 entries until the fourth, which gets none: four bundles hold 1,
            // 2, 3 and 0 entries, so an empty list is also written between filled ones and the
            // end.
            for (int e = 0; e < b + 1 && b < 3; e++)
            {
                // The key mixes non-ASCII characters, quotes and &lt;, &amp;, &gt; and +, which
                // the serializer's default encoder escapes, so a writer with another encoder gives
                // different bytes.
                entries.Add(new PackageEntry("Assets/球" + b + "/e" + e + " \"q\" <&>+.asset", e * 10L, 10, Hash));
            }

            // The first size is long.MaxValue itself and later ones are fractions of it, so sizes
            // far above 32 bits are written.
            made.Add(new PackageBundle("b" + b + ".bundle", long.MaxValue / (b + 1), Hash, entries));
        }

        var manifest = new PackageManifest(version, made);
        // The mirror is filled from the same bundles as the manifest, so any difference in the
        // output comes from the writing and not from the data.
        var old = new OldDocument
        {
            Format = PackageManifest.Format,
            Version = version,
            Bundles = made.Select(b => (OldBundle?)new OldBundle
            {
                Name = b.Name,
                Size = b.Size,
                Sha256 = b.Sha256,
                Entries = b.Entries.Select(e => (OldEntry?)new OldEntry { Key = e.Key, Offset = e.Offset, Size = e.Size, Sha256 = e.Sha256 }).ToList(),
            }).ToList(),
        };

        Assert.Equal(Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(old, Reflection)), Encoding.UTF8.GetString(manifest.ToJson()));
    }

    /// <summary>
    /// 64 characters, the length of a SHA-256 value in hexadecimal.
    /// </summary>
    private static string Hash => new('0', 64);

    private static string Text(string members) => "{ " + members + " }";

    /// <summary>
    /// Reads a fixture embedded in the test assembly under "Fixtures/". A name that is not embedded
    /// gives a null stream, which is turned into an error naming the fixture.
    /// </summary>
    private static byte[] Fixture(string name)
    {
        using Stream stream = typeof(PackageManifestJsonTests).Assembly.GetManifestResourceStream("Fixtures/" + name)
            ?? throw new InvalidOperationException("No fixture " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    // The manifest document as the program declared it when it read and wrote it by reflection.
    public sealed class OldDocument
    {
        /// <summary>
        /// The serializer writes properties in declaration order with camel-case names, so moving
        /// or renaming one here changes the expected bytes. A member missing from the text leaves
        /// the default, 0 here.
        /// </summary>
        public int Format { get; set; }

        public int Version { get; set; }

        /// <summary>
        /// Both the list and its items are nullable, so that a missing list and a null item can be
        /// told apart from filled ones after reading.
        /// </summary>
        public List<OldBundle?>? Bundles { get; set; }
    }

    public sealed class OldBundle
    {
        public string? Name { get; set; }

        public long Size { get; set; }

        public string? Sha256 { get; set; }

        public List<OldEntry?>? Entries { get; set; }
    }

    public sealed class OldEntry
    {
        public string? Key { get; set; }

        public long Offset { get; set; }

        public long Size { get; set; }

        public string? Sha256 { get; set; }
    }
}
