/*
 * Checks packing content into bundles, reading it back through a mounted package, and the counting
 * of references to loaded assets. ContentPacker.Pack writes version.txt, a manifest named after
 * the version and a bundles folder; ContentPackage.Open reads that output, and setting
 * ContentLoader.Package makes loads use it ahead of the content folder. Manifests and paths are
 * also tested alone, through PackageManifest.Parse and PackagePaths.Resolve, which report refusals
 * as PackageException.
 */
using System;
using System.IO;
using System.Linq;
using Carom.Engine.Content;
using Carom.Engine.Content.Packages;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Content;

public sealed class ContentPackageTests
{
    private const string Hash = "0000000000000000000000000000000000000000000000000000000000000000";

    [Fact]
    public void Pack_WritesBundlesManifestAndVersion_LeavesBuiltInsOut_AndIsRepeatable()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Res/UI/A.txt", "alpha");
        content.Write("Assets/Res/UI/B.txt", "beta");
        content.Write("Assets/Res/Level/1.txt", "one");
        content.Write("Resources/Config/X.asset", "{}");
        using var first = new TempDir();
        using var second = new TempDir();

        // The same folder is packed twice into different places, and the manifests must match byte
        // for byte. A time stamp or the order of a directory listing in the output would break
        // that.
        PackageManifest manifest = ContentPacker.Pack(Application.ContentPath, first.Path, 7);
        ContentPacker.Pack(Application.ContentPath, second.Path, 7);

        Assert.Equal("7", File.ReadAllText(Path.Combine(first.Path, "version.txt")).Trim());
        Assert.Equal(File.ReadAllBytes(Path.Combine(first.Path, "manifest-7.json")), File.ReadAllBytes(Path.Combine(second.Path, "manifest-7.json")));
        // Three files give two bundles, one for the UI folder and one for Level. The file under
        // Resources is in neither.
        Assert.Equal(2, manifest.Bundles.Count);
        Assert.Equal(["Assets/Res/Level/1.txt", "Assets/Res/UI/A.txt", "Assets/Res/UI/B.txt"], manifest.Keys.Order(StringComparer.Ordinal));
        Assert.True(manifest.TryFind("Assets/Res/UI/B.txt", out PackageBundle bundle, out PackageEntry entry));
        // "beta" is four bytes long. The entry's hash covers just its own content, while the
        // bundle's hash covers the whole bundle file.
        Assert.Equal(4, entry.Size);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("beta"u8)), entry.Sha256);
        Assert.Equal(ContentPackage.HashFile(Path.Combine(first.Path, "bundles", bundle.Name)), bundle.Sha256);
    }

    [Fact]
    public void MountedPackage_IsReadInPlaceOfTheFolder_AndADamagedEntryIsNeverLoaded()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Res/UI/Piece.prefab", """{ "name": "Packed" }""");
        content.Write("Assets/Res/UI/Note.txt", "packed note");
        using var package = new TempDir();
        ContentPacker.Pack(Application.ContentPath, package.Path, 1);
        // After packing, the loose prefab is changed and the loose note deleted, so "Packed" and
        // the note's text can come only from the package.
        content.Write("Assets/Res/UI/Piece.prefab", """{ "name": "Loose" }""");
        File.Delete(Path.Combine(Application.ContentPath, "Assets/Res/UI/Note.txt"));

        ContentLoader.Package = ContentPackage.Open(package.Path);
        Assert.Equal("Packed", ContentLoader.Load<SceneObject>("Assets/Res/UI/Piece.prefab")!.Name);
        Assert.True(ContentLoader.Exists("Assets/Res/UI/Note.txt"));
        Assert.Equal("packed note", ContentLoader.Load<TextAsset>("Assets/Res/UI/Note.txt")!.Text);

        // Both files lie in one folder and so share one bundle, which is why Single holds.
        string bundle = Directory.GetFiles(Path.Combine(package.Path, "bundles")).Single();
        byte[] bytes = File.ReadAllBytes(bundle);
        // Flipping this bit turns the 'a' of "packed note" into 'A'. The length stays the same, so
        // only the hash can show the damage.
        bytes[1] ^= 0x20; // inside "Note.txt", the first entry
        File.WriteAllBytes(bundle, bytes);
        // Without this the cached text would be returned and the damaged bytes never read.
        ContentLoader.UnloadAll();
        ContentException error = Assert.Throws<ContentException>(() => ContentLoader.Load<TextAsset>("Assets/Res/UI/Note.txt"));
        Assert.Contains("damaged", error.Message, StringComparison.Ordinal);
        // Open accepts the package even with a damaged bundle; the damage is found when content is
        // checked, by FindBroken or by a load.
        Assert.Single(ContentPackage.Open(package.Path).FindBroken());
    }

    /// <summary>
    /// Each row breaks one thing and gives part of the expected message. In the back slash row the
    /// C# literal and JSON each halve the slashes, so the key that arrives is a\..\b. In the offset
    /// row the entry would cover bytes 5 to 9 of a bundle only 4 bytes long.
    /// </summary>
    public static TheoryData<string, string> BadManifests => new()
    {
        { Manifest("b.bundle", "../../evil.txt"), "Refused the entry key \"../../evil.txt\"" },
        { Manifest("b.bundle", "/etc/passwd"), "Refused the entry key \"/etc/passwd\"" },
        { Manifest("b.bundle", "C:/Windows/x"), "drive letter" },
        { Manifest("b.bundle", "a\\\\..\\\\b"), "back slash" },
        { Manifest("b.bundle", "a//b"), "empty" },
        { Manifest("../b.bundle", "a/b"), "Refused the bundle name \"../b.bundle\"" },
        { Manifest("sub/b.bundle", "a/b"), "no folders" },
        { Manifest("b.bundle", "a/b", offset: 5), "lies outside its bundle" },
        { """{ "format": 1, "version": 1 }""", "no \"bundles\"" },
        { """{ "format": 2, "version": 1, "bundles": [] }""", "format 2" },
        { "not json", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void Parse_RefusesManifestsThatReachOutsideOrDoNotAddUp(string json, string error)
    {
        PackageException e = Assert.Throws<PackageException>(() => PackageManifest.Parse(System.Text.Encoding.UTF8.GetBytes(json)));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// White space around the number is ignored, so a version file may end in a line break.
    /// Negative numbers, empty text and markup are refused by the test below.
    /// </summary>
    [Theory]
    [InlineData("3\n", 3)]
    [InlineData(" 12 ", 12)]
    public void ParseVersion_ReadsTheNumber(string text, int version) => Assert.Equal(version, PackageManifest.ParseVersion(text));

    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("<html>")]
    public void ParseVersion_OfSomethingElse_SaysWhatItHolds(string text) => Assert.Throws<PackageException>(() => PackageManifest.ParseVersion(text));

    [Fact]
    public void Resolve_RefusesALinkOnTheWay()
    {
        using var root = new TempDir();
        using var outside = new TempDir();
        // Making a symbolic link on Windows needs developer mode or raised rights, so this test
        // can fail there for reasons outside the code.
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "bundles"), outside.Path);

        PackageException e = Assert.Throws<PackageException>(() => PackagePaths.Resolve(root.Path, "bundles/x.bundle", "bundle file"));
        Assert.Contains("is a link", e.Message, StringComparison.Ordinal);
        // Resolve does not require the path to exist: neither "plain" nor the file has been
        // created, and the joined path still comes back.
        Assert.Equal(Path.Combine(root.Path, "plain", "x.bundle"), PackagePaths.Resolve(root.Path, "plain/x.bundle", "bundle file"));
    }

    [Fact]
    public void References_AnAssetStaysUntilTheLastLoadIsGivenBack()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Piece.prefab", """{ "name": "Piece" }""");
        SceneObject first = ContentLoader.Load<SceneObject>("Assets/Piece.prefab")!;
        ContentRequest second = ContentLoader.LoadAsync<SceneObject>("Assets/Piece.prefab");
        content.Host.Step();
        Assert.Same(first, second.Asset);
        // A finished asynchronous load counts as a reference just like a direct one, although both
        // share one asset.
        Assert.Equal(2, ContentLoader.ReferenceCount("Assets/Piece.prefab"));

        second.Release();
        // A request gives back its reference only once. If the second call counted too, it would
        // use up the reference held by the direct load and destroy the asset.
        second.Release();
        Assert.False(first.IsDestroyed);
        Assert.False(ContentLoader.Release(new object()));

        // This is the last reference, so the asset is destroyed and leaves the cache; the next
        // load builds a new object with a count of 1.
        Assert.True(ContentLoader.Release(first));
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ContentLoader.Load<SceneObject>("Assets/Piece.prefab"));
        Assert.Equal(1, ContentLoader.ReferenceCount("Assets/Piece.prefab"));
    }

    [Fact]
    public void References_ASpriteAssetAndItsTextureAreCountedApart_APictureAsSpriteAsItsTexture()
    {
        using var content = new ContentSandbox();
        content.WriteBytes("Assets/Dot.png", PngCodec.Encode(1, 1, new byte[] { 255, 0, 0, 255 }));
        content.Write("Assets/Dot.asset", """{ "type": "Sprite", "fields": { "texture": { "asset": "Assets/Dot.png" } } }""");
        var sprite = ContentLoader.Load<Carom.Engine.UI.Drawing.Sprite>("Assets/Dot.asset")!;
        Texture texture = ContentLoader.Load<Texture>("Assets/Dot.png")!;
        // Read after both loads, so it includes any hold the sprite asset has on its picture.
        // Releasing the sprite must leave this number as it is.
        int textureRefs = ContentLoader.ReferenceCount("Assets/Dot.png");

        Assert.True(ContentLoader.Release(sprite));
        Assert.Equal(textureRefs, ContentLoader.ReferenceCount("Assets/Dot.png"));
        Assert.False(texture.IsDestroyed);

        var whole = ContentLoader.Load<Carom.Engine.UI.Drawing.Sprite>("Assets/Dot.png")!;
        Assert.Same(texture, whole.Texture);
        // A sprite made straight from a picture has no count of its own. Loading and releasing it
        // leaves the picture's count where it was, and the result is false because the texture is
        // still held by the earlier load.
        Assert.False(ContentLoader.Release(whole));
        Assert.Equal(textureRefs, ContentLoader.ReferenceCount("Assets/Dot.png"));
    }

    [Fact]
    public void MountedPackage_PictureDroppedOnceUploaded_IsReadAgainFromThePackage()
    {
        using var content = new ContentSandbox();
        content.WriteBytes("Assets/Res/UI/Dot.png", PngCodec.Encode(1, 1, new byte[] { 9, 8, 7, 6 }));
        using var package = new TempDir();
        ContentPacker.Pack(Application.ContentPath, package.Path, 1);
        // With the loose picture gone, the pixels can be restored only from the package.
        File.Delete(Path.Combine(Application.ContentPath, "Assets/Res/UI/Dot.png"));
        ContentLoader.Package = ContentPackage.Open(package.Path);
        Texture texture = ContentLoader.Load<Texture>("Assets/Res/UI/Dot.png")!;

        texture.DropPixels();

        Assert.True(texture.TryRestorePixels());
        Assert.Equal([9, 8, 7, 6], texture.Pixels);
    }

    [Fact]
    public void Request_OfAMissingKey_SaysSo()
    {
        using var content = new ContentSandbox();
        ContentRequest request = ContentLoader.LoadAsync<SceneObject>("Assets/None.prefab");
        content.Host.Step();
        // For a missing key Error stays null, so callers should look at Succeeded, with LastError
        // for the reason.
        Assert.False(request.Succeeded);
        Assert.Equal("No asset has the key \"Assets/None.prefab\".", request.LastError);
    }

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the inserted
    /// values. The key goes in unescaped, so callers must escape it for JSON themselves. With the
    /// default offset the entry fills its bundle of 4 bytes exactly, which leaves the row's own
    /// fault as the only one.
    /// </summary>
    private static string Manifest(string bundle, string key, long offset = 0) =>
        $$"""{ "format": 1, "version": 1, "bundles": [ { "name": "{{bundle}}", "size": 4, "sha256": "{{Hash}}", "entries": [ { "key": "{{key}}", "offset": {{offset}}, "size": 4, "sha256": "{{Hash}}" } ] } ] }""";
}
