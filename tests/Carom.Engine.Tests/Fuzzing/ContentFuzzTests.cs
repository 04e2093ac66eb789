/*
 * Writes damaged prefabs, data assets, scenes, images and sounds into a content sandbox and loads
 * them through ContentLoader or SceneManager. Seeds are the texts below or files from the shipped
 * content folder, and Fuzz supplies the mutations. Each test creates its sandbox inside
 * Fuzz.Isolated and gives every mutation its own numbered key. A load may succeed or throw a
 * ContentException whose message contains that key; another exception fails the test.
 */
using System;
using System.IO;
using Carom.Engine.Audio;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using CsCheck;

namespace Carom.Engine.Tests.Fuzzing;

/// <summary>
/// Damaged content, through the public loading API: whatever a file holds, loading it gives the
/// asset or a <see cref="ContentException"/> naming the file, never another error and never a hang.
/// </summary>
public sealed class ContentFuzzTests
{
    /// <summary>
    /// Touches many value kinds at once: a number above the int range, vectors, a colour, nested
    /// stats, a reference to the child "Inner" and one to another asset file.
    /// </summary>
    private const string Prefab = """
        { "name": "Root", "layer": "UI",
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [ { "type": "Sample", "fields": { "speed": 2.5, "count": 7, "big": 9000000000, "flag": true,
              "title": "球", "offset": [0.5, 0, -1], "tint": "#FF5A5F", "mood": "Angry", "numbers": [1, 2, 3],
              "stats": { "hp": 40, "tags": ["x"] }, "child": { "ref": "Inner" }, "data": { "asset": "Assets/D.asset" } } } ],
          "children": [ { "name": "Inner", "active": false, "components": [ { "type": "Marker", "enabled": false } ] } ] }
        """;

    private const string DataAsset = """{ "type": "SampleData", "fields": { "level": 3, "points": [[1, 0, 2], [3, 0, 4]] } }""";

    /// <summary>
    /// The seed files are read from the "content" folder beside the test binaries, so they must be
    /// copied there by the build.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A seed text and the extension its mutations are loaded as.</summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "prefab", ".prefab" },
        { "data", ".asset" },
        { "Resources/Config/AdsSettings.asset", ".asset" },
        { "Assets/Res/Obstacle/Block.prefab", ".prefab" },
        { "Assets/Res/UI/Window_Main.prefab", ".prefab" },
        { "Assets/Res/Level/3.asset", ".asset" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Load_MutatedText_GivesTheAssetOrAContentError(string seed, string extension)
    {
        // The first two seeds are names for the constants above; the others are paths inside the
        // shipped content.
        string text = seed switch
        {
            "prefab" => Prefab,
            "data" => DataAsset,
            _ => File.ReadAllText(Path.Combine(Shipped, seed)),
        };
        // The counter outlives the single check, so each mutation is written under a new key and
        // an error can be matched to its own file.
        int n = 0;
        Fuzz.Isolated(() =>
        {
            using var content = new ContentSandbox();
            // The prefab's "data" field points at this asset, so it has to exist before the first
            // load; otherwise even an undamaged prefab would refer to a missing file.
            content.Write("Assets/D.asset", DataAsset);
            Fuzz.Check(Fuzz.Mutated(text), mutated =>
            {
                string key = "Assets/F" + n++ + extension;
                content.Write(key, mutated);
                // Asking for object leaves the asset type open, since prefabs and data assets
                // share this test.
                LoadOrContentError(key, typeof(object));
            });
        });
    }

    [Fact]
    public void LoadScene_MutatedScene_LoadsOrReportsAContentError()
    {
        string text = File.ReadAllText(Path.Combine(Shipped, "Assets/Scenes/FieldDemo.scene"));
        int n = 0;
        Fuzz.Isolated(() =>
        {
            using var content = new ContentSandbox();
            Fuzz.Check(Fuzz.Mutated(text), mutated =>
            {
                string key = "Assets/S" + n++ + ".scene";
                content.Write(key, mutated);
                try
                {
                    // A scene that resolves to null is accepted and not loaded.
                    if (ContentLoader.ResolveScene(key) is not null)
                    {
                        SceneManager.LoadScene(key);
                        // One step is run after loading, so that errors which appear when the
                        // scene first runs are caught as well.
                        content.Host.Step();
                    }
                }
                catch (ContentException e)
                {
                    Assert.Contains(key, e.Message, StringComparison.Ordinal);
                }
            }, Fuzz.Iterations / 3);
        });
    }

    /// <summary>A seed file of the shipped content, the asset kind it loads as.</summary>
    public static TheoryData<string, string> Binaries => new()
    {
        { "Assets/Res/UI/Art/Coin.png", "texture" },
        { "Assets/Res/UI/Art/Round.png", "texture" },
        { "Assets/Res/Audio/Hit.wav", "clip" },
        { "Assets/Res/Audio/Buy.wav", "clip" },
    };

    [Theory]
    [MemberData(nameof(Binaries))]
    public void Load_MutatedImageOrSound_GivesTheAssetOrAContentError(string seed, string kind)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(Shipped, seed));
        Type type = kind == "texture" ? typeof(Texture) : typeof(AudioClip);
        int n = 0;
        Fuzz.Isolated(() =>
        {
            using var content = new ContentSandbox();
            // Mutations of a real file stay close to the format and get deep into the decoder,
            // while random arrays of 0 to 256 bytes cover empty and foreign files.
            Fuzz.Check(Gen.OneOf(Fuzz.Mutated(bytes), Gen.Byte.Array[0, 256]), mutated =>
            {
                // The seed's extension is kept, so the damaged bytes are loaded as the same kind
                // of file.
                string key = "Assets/B" + n++ + Path.GetExtension(seed);
                content.WriteBytes(key, mutated);
                LoadOrContentError(key, type);
            });
        });
    }

    private static void LoadOrContentError(string key, Type type)
    {
        // Only ContentException is caught; anything else escapes and fails the check. A load that
        // succeeds is enough, and the asset itself is not examined.
        try
        {
            _ = ContentLoader.Load(key, type);
        }
        catch (ContentException e)
        {
            Assert.Contains(key, e.Message, StringComparison.Ordinal);
        }
    }
}
