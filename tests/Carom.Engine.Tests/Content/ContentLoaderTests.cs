/*
 * Checks how ContentLoader turns files into live objects: prefabs into inactive templates, data
 * assets, text, pictures and scenes. Each test opens a ContentSandbox, writes its files under
 * content keys and then loads them by key, directly or through SceneManager and BuiltInResources.
 * Loaded assets are cached by key, so a test that changes a file has to unload the key before it
 * can see the new text. Asynchronous loads finish only when the host steps a frame.
 */
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Content;

public sealed class ContentLoaderTests
{
    /// <summary>
    /// Sets the fields of Sample by their names with a lower-case first letter. A "ref" is a path
    /// below the prefab's own root, an "asset" is the key of another file. The refs name children
    /// that come later in the text, so they can be resolved only once the hierarchy is built.
    /// 9000000000 is too big for an int and proves that "big" is read as a long.
    /// </summary>
    private const string SamplePrefab = """
        {
          "name": "Root",
          "layer": "UI",
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [
            { "type": "Sample", "fields": {
                "speed": 2.5, "count": 7, "big": 9000000000, "flag": true, "title": "球",
                "offset": [0.5, 0, -1], "turn": [0, 180, 0], "tint": "#FF5A5F", "mood": "Angry",
                "numbers": [1, 2, 3], "words": ["a", "b"], "stats": { "hp": 40, "tags": ["x"] },
                "child": { "ref": "Inner/Deep" }, "childTransform": { "ref": "Inner" },
                "childMarker": { "ref": "Inner/Deep" },
                "other": { "asset": "Assets/Other.prefab" },
                "data": { "asset": "Assets/Data/Level1.asset" },
                "notes": { "asset": "Assets/notes.txt" },
                "secret": 11 } }
          ],
          "children": [
            { "name": "Inner", "active": false, "children": [
              { "name": "Deep", "components": [ { "type": "Marker", "enabled": false, "fields": { "label": "deep" } } ] }
            ] }
          ]
        }
        """;

    [Fact]
    public void Prefab_LoadsAsTemplate_AndItsInstanceHasEveryFieldValue()
    {
        using var content = new ContentSandbox();
        // The files named by "asset" members have to be there before the load, but the order in
        // which they are written does not matter.
        content.Write("Assets/Sample.prefab", SamplePrefab);
        content.Write("Assets/Other.prefab", """{ "name": "Other" }""");
        content.Write("Assets/Data/Level1.asset", """{ "type": "SampleData", "fields": { "level": 3, "points": [[1, 0, 2], [3, 0, 4]] } }""");
        content.Write("Assets/notes.txt", "hello");

        SceneObject template = ContentLoader.Load<SceneObject>("Assets/Sample.prefab")!;
        // A template is inactive and its components have not woken, so loading a prefab runs no
        // Awake; that happens on the copy made by Instantiate.
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(0, template.GetComponent<Sample>()!.AwakeCount);
        // A second load gives the cached template, and asking for a component type gives the
        // component on that same template, not on a second copy.
        Assert.Same(template, ContentLoader.Load<SceneObject>("Assets/Sample.prefab"));
        Assert.Same(template.GetComponent<Sample>(), ContentLoader.Load<Sample>("Assets/Sample.prefab"));

        SceneObject instance = SceneObject.Instantiate(template);
        Sample s = instance.GetComponent<Sample>()!;
        Assert.Equal(1, s.AwakeCount);
        Assert.Equal(Layers.UI, instance.Layer);
        Assert.Equal(new Vector3(1, 2, 3), instance.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), instance.Transform.LocalScale);
        // Angles go through a quaternion and back, so they are compared to three decimals and not
        // exactly.
        Assert.Equal(90f, instance.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal((2.5f, 7, 9000000000L, true, "球"), (s.Speed, s.Count, s.Big, s.Flag, s.Title));
        Assert.Equal(new Vector3(0.5f, 0, -1), s.Offset);
        Assert.Equal(180f, EulerAngles.FromQuaternion(s.Turn).Y, 3);
        Assert.Equal(Color.FromBytes(0xFF, 0x5A, 0x5F), s.Tint);
        Assert.Equal(Mood.Angry, s.Mood);
        Assert.Equal([1, 2, 3], s.Numbers);
        Assert.Equal(["a", "b"], s.Words);
        Assert.Equal(40, s.Stats!.Hp);
        Assert.Equal(["x"], s.Stats.Tags);
        // The field is private and is filled only because it has SerializeField; the Secret
        // property just lets the test read it.
        Assert.Equal(11, s.Secret);
        // References inside the prefab must point into the instance after Instantiate. If they
        // were copied as they are, s.Child would still be the template's Deep object and this
        // would fail.
        Assert.Same(instance.Transform.Find("Inner/Deep")!.SceneObject, s.Child);
        Assert.Same(instance.Transform.Find("Inner"), s.ChildTransform);
        Assert.Same(s.Child!.GetComponent<Marker>(), s.ChildMarker);
        Assert.False(s.ChildMarker!.Enabled);
        Assert.Equal("deep", s.ChildMarker.Label);
        Assert.False(instance.Transform.Find("Inner")!.SceneObject.ActiveSelf);
        // An asset reference is different: it is not cloned with the instance and still points to
        // the other prefab's template.
        Assert.Equal("Other", s.Other!.Name);
        Assert.True(s.Other.IsTemplate);
        Assert.Equal(3, s.Data!.Level);
        Assert.Equal([new Vector3(1, 0, 2), new Vector3(3, 0, 4)], s.Data.Points);
        // The file gives no name, so the asset takes its file name without the extension.
        Assert.Equal("Level1", s.Data.Name);
        Assert.Equal("hello", s.Notes!.Text);
    }

    public static TheoryData<string, string, int, string> BrokenFiles => new()
    {
        { "{\n  \"name\": \"x\",\n  \"components\": [\n    { \"type\": \"Sample\" \n  ]\n}", "Assets/Bad.prefab", 5, "expected ',' or '}'" },
        { "{\n  \"components\": [ { \"type\": \"NoSuchThing\" } ]\n}", "Assets/Bad.prefab", 2, "unknown component" },
        { "{\n  \"components\": [\n    { \"type\": \"Sample\", \"fields\": { \"speeed\": 1 } }\n  ]\n}", "Assets/Bad.prefab", 3, "unknown field \"speeed\" on Sample" },
        { "{ \"components\": [ { \"type\": \"Sample\", \"fields\": {\n \"count\": 1.5 } } ] }", "Assets/Bad.prefab", 2, "expected a whole number" },
        { "{ \"components\": [ { \"type\": \"Sample\", \"fields\": {\n \"mood\": \"Happy\" } } ] }", "Assets/Bad.prefab", 2, "expected one of Calm, Angry" },
        { "{ \"components\": [ { \"type\": \"Sample\", \"fields\": {\n \"offset\": [1, 2] } } ] }", "Assets/Bad.prefab", 2, "expected a list of 3 numbers" },
        { "{ \"components\": [ { \"type\": \"Sample\", \"fields\": {\n \"child\": { \"ref\": \"Nope\" } } } ] }", "Assets/Bad.prefab", 2, "no object at the path \"Nope\"" },
        { "{ \"colour\": 1 }", "Assets/Bad.prefab", 1, "unknown member \"colour\"" },
        { "{ \"type\": \"SampleData\",\n  \"fields\": { \"level\": \"three\" } }", "Assets/Bad.asset", 2, "expected a number but found the text \"three\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_ErrorNamesFileLineAndWhatWasExpected(string text, string key, int line, string expected)
    {
        using var content = new ContentSandbox();
        content.Write(key, text);

        // Loading as object lets one call serve both the .prefab and the .asset rows, so the
        // requested type cannot be what fails.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load<object>(key));

        Assert.Equal(key, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(expected, e.Message, System.StringComparison.Ordinal);
        Assert.StartsWith($"{key}:{line}:", e.Message, System.StringComparison.Ordinal);
    }

    /// <summary>
    /// Such keys give null and do not throw, just like a missing file. "Assets/../../x" shows that
    /// the whole path counts: the first ".." leaves Assets, the second leaves the content folder.
    /// The empty key is refused too.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Assets/../../x")]
    [InlineData("")]
    public void KeyOutsideTheContentFolder_LoadsNothing(string key)
    {
        using var content = new ContentSandbox();
        Assert.Null(ContentLoader.ResolvePath(key));
        Assert.Null(ContentLoader.Load<TextAsset>(key));
    }

    [Fact]
    public void LoadAsync_FinishesOnTheNextFrame_WithAssetOrNull()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/a.json", "[1]");
        content.Write("Assets/Broken.prefab", "{");

        ContentRequest found = ContentLoader.LoadAsync<TextAsset>("Assets/a.json");
        ContentRequest missing = ContentLoader.LoadAsync<TextAsset>("Assets/missing.json");
        ContentRequest broken = ContentLoader.LoadAsync<SceneObject>("Assets/Broken.prefab");
        // Nothing completes inside LoadAsync itself, so a caller can still attach to the request
        // before the host's next step.
        Assert.False(found.IsDone);

        content.Host.Step();

        Assert.True(found.IsDone && missing.IsDone && broken.IsDone);
        Assert.Equal(1f, found.Progress);
        Assert.Equal("[1]", ((TextAsset)found.Asset!).Text);
        Assert.Null(missing.Asset);
        // A missing file is not an error here: the request is done with neither asset nor
        // exception. Only the broken file sets Error, and it is also logged with its file and
        // line, so it shows up even if nobody reads the request.
        Assert.Null(missing.Error);
        Assert.IsType<ContentException>(broken.Error);
        Assert.Contains(content.Host.LoggedErrors, l => l.Contains("Assets/Broken.prefab:1:", System.StringComparison.Ordinal));
    }

    [Fact]
    public void BuiltInResources_FindFilesByPathWithoutExtension()
    {
        using var content = new ContentSandbox();
        content.Write("Resources/Config/SampleData.asset", """{ "type": "SampleData", "fields": { "level": 8 } }""");
        content.Write("Resources/Text/hello.txt", "hi");

        // The key leaves out both the "Resources/" folder and the extension, so the file has to be
        // found by its path and the requested type.
        Assert.Equal(8, BuiltInResources.Load<SampleData>("Config/SampleData")!.Level);
        Assert.Equal("hi", BuiltInResources.Load<TextAsset>("Text/hello")!.Text);
        Assert.Null(BuiltInResources.Load<SampleData>("Config/Missing"));
        // The path exists, but as a text file; a file of another type gives null, not an
        // exception.
        Assert.Null(BuiltInResources.Load<SampleData>("Text/hello"));
    }

    [Fact]
    public void SceneFile_LoadsThroughTheSceneManager_AndItsObjectsWake()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Piece.prefab", """{ "name": "Piece", "components": [ { "type": "Sample" } ] }""");
        // The second object is built from a prefab, and its own "name" and "transform" override
        // the prefab's. The "ref" of the third starts at the scene's root objects, so it can name
        // a sibling. Layers may be given as numbers here, by name in the prefab above.
        content.Write("Assets/Scenes/Test.scene", """
            { "objects": [
                { "name": "UIRoot", "layer": 5 },
                { "prefab": "Assets/Piece.prefab", "name": "Placed", "transform": { "position": [4, 0, 0] } },
                { "name": "Pointer", "components": [ { "type": "Sample", "fields": { "child": { "ref": "Placed" } } } ] }
            ] }
            """);

        LoadedScene scene = SceneManager.LoadScene("Assets/Scenes/Test.scene");

        // Root objects keep the order of the file.
        Assert.Equal(["UIRoot", "Placed", "Pointer"], scene.GetRootObjects().ConvertAll(o => o.Name));
        SceneObject placed = SceneObject.Find("Placed")!;
        Assert.Equal(new Vector3(4, 0, 0), placed.Transform.Position);
        Assert.Equal(1, placed.GetComponent<Sample>()!.AwakeCount);
        Assert.Same(placed, SceneObject.Find("Pointer")!.GetComponent<Sample>()!.Child);
    }

    [Fact]
    public void Png_RoundTripsThroughTheCodec_AndLoadsAsTexture()
    {
        using var content = new ContentSandbox();
        // Three by two pixels of four bytes each, 24 in all, in RGBA order. The third pixel is
        // blue with alpha 0, so a codec that multiplied colour by alpha or cleared hidden pixels
        // would fail the comparison.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120];
        content.WriteBytes("Assets/tiny.png", PngCodec.Encode(3, 2, pixels));

        Texture texture = ContentLoader.Load<Texture>("Assets/tiny.png")!;

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels);
        // Row 0 is the first row of the array: pixel (1, 0) is bytes 4 to 7, which are 0, 255, 0,
        // 128.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), texture.GetPixel(1, 0));
    }

    [Fact]
    public void Png_PixelsDroppedOnceUploaded_AreReadAgainTheSame()
    {
        using var content = new ContentSandbox();
        byte[] pixels = [1, 2, 3, 4, 5, 6, 7, 8];
        content.WriteBytes("Assets/pair.png", PngCodec.Encode(2, 1, pixels));
        Texture texture = ContentLoader.Load<Texture>("Assets/pair.png")!;
        // A texture loaded from a file does not keep its pixels by default, since they can be read
        // again from its key.
        Assert.False(texture.KeepPixels);

        texture.DropPixels();
        Assert.Empty(texture.Pixels);
        // Restoring decodes the file once more, so it has to be still there with the same content.
        Assert.True(texture.TryRestorePixels());

        Assert.False(texture.PixelsDropped);
        Assert.Equal(pixels, texture.Pixels);
    }

    [Fact]
    public void Unload_DestroysTheTemplate_AndTheNextLoadReadsTheFileAgain()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/P.prefab", """{ "name": "First" }""");
        SceneObject first = ContentLoader.Load<SceneObject>("Assets/P.prefab")!;
        SceneObject instance = SceneObject.Instantiate(first);

        Assert.True(ContentLoader.Unload("Assets/P.prefab"));
        content.Write("Assets/P.prefab", """{ "name": "Second" }""");

        // The variable still holds a reference, so this relies on SceneObject's own == operator,
        // which treats a destroyed object as null; Assert.Null would look at the bare reference
        // and fail. The instance is an object of its own and outlives its template.
        Assert.True(first == null);
        Assert.False(instance == null);
        Assert.Equal("Second", ContentLoader.Load<SceneObject>("Assets/P.prefab")!.Name);
    }
}
