using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.IO;
using Carom.Engine.Audio;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>
/// Loads the game's content by path key ("Assets/Res/Map/GameRoot.prefab"), relative to
/// <see cref="Application.ContentPath"/>. What a file becomes follows its extension: ".prefab" a
/// template scene object (instantiate it to use it), ".asset" a <see cref="DataAsset"/>, ".png" a
/// <see cref="Texture"/>, ".wav" an <see cref="AudioClip"/> (8- or 16-bit PCM), anything else (".json", ".txt", ".bytes", ...) a <see cref="TextAsset"/>;
/// any file also loads as a <see cref="TextAsset"/> when that is what is asked for. ".scene" files
/// are scenes for <see cref="SceneManager"/>. A loaded asset is kept until unloaded, so loading a
/// key again returns the same object. Missing files give null; malformed ones throw a
/// <see cref="ContentException"/> naming the file, line and what was expected. Main thread only.
/// </summary>
public static class ContentLoader
{
    /// <summary>The extension of scene files.</summary>
    public const string SceneExtension = ".scene";

    private static ContentStore Store => World.Current.Content;

    /// <summary>The file a key names, or null for a key that is empty, rooted or climbs out of the content folder.</summary>
    public static string? ResolvePath(string key)
    {
        if (string.IsNullOrWhiteSpace(key) || Path.IsPathRooted(key) || key.Contains('\\', StringComparison.Ordinal))
        {
            return null;
        }

        foreach (string part in key.Split('/'))
        {
            if (part is ".." or "." || part.Length == 0)
            {
                return null;
            }
        }

        return Path.Combine(Application.ContentPath, key);
    }

    /// <summary>True when the mounted package or the content folder has a file under <paramref name="key"/>.</summary>
    public static bool Exists(string key) => Locate(key, out _);

    /// <summary>
    /// The package whose entries take the place of the content folder's files of the same key
    /// (files it does not hold are still read from the folder); null reads the folder only. A new
    /// engine run starts with none.
    /// </summary>
    public static IContentSource? Package
    {
        get => Store.Package;
        set => Store.Package = value;
    }

    /// <summary>The asset under <paramref name="key"/> as a <typeparamref name="T"/>, or null when missing or of another kind.</summary>
    public static T? Load<T>(string key)
        where T : class => Load(key, typeof(T)) as T;

    /// <summary>The asset under <paramref name="key"/> as a <paramref name="type"/>, or null when missing or of another kind.</summary>
    public static object? Load(string key, Type type)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(type);
        if (!Locate(key, out string path))
        {
            return null;
        }

        bool asText = type == typeof(TextAsset);
        string cacheKey = asText ? key + "|text" : key;
        ContentStore store = Store;
        if (!store.Loaded.TryGetValue(cacheKey, out object? asset) || asset is EngineObject { IsDestroyed: true })
        {
            asset = Read(key, path, asText, store);
            store.Loaded[cacheKey] = asset;
            store.References.Remove(cacheKey);
        }

        object? result = Cast(asset, type);
        if (result is not null)
        {
            store.References[cacheKey] = store.References.GetValueOrDefault(cacheKey) + 1;
        }

        return result;
    }

    /// <summary>Starts a load that finishes on the next frame; the request carries the asset or the error.</summary>
    public static ContentRequest LoadAsync<T>(string key)
        where T : class => LoadAsync(key, typeof(T));

    public static ContentRequest LoadAsync(string key, Type type)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(type);
        var request = new ContentRequest(key, type);
        Store.Pending.Add(request);
        return request;
    }

    /// <summary>Forgets a loaded asset; a template is destroyed. Instances made from it live on.</summary>
    public static bool Unload(string key)
    {
        ContentStore store = Store;
        bool any = false;
        foreach (string cacheKey in new[] { key, key + "|text" })
        {
            store.References.Remove(cacheKey);
            if (store.Loaded.Remove(cacheKey, out object? asset))
            {
                any = true;
                Dispose(asset);
            }
        }

        return any;
    }

    /// <summary>Forgets the given asset wherever it was loaded.</summary>
    public static bool Unload(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ContentStore store = Store;
        foreach (KeyValuePair<string, object> entry in store.Loaded)
        {
            if (ReferenceEquals(entry.Value, asset))
            {
                store.Loaded.Remove(entry.Key);
                store.References.Remove(entry.Key);
                Dispose(asset);
                return true;
            }
        }

        return false;
    }

    public static void UnloadAll()
    {
        ContentStore store = Store;
        foreach (object asset in store.Loaded.Values)
        {
            Dispose(asset);
        }

        store.Loaded.Clear();
        store.References.Clear();
    }

    /// <summary>
    /// Gives back one reference to <paramref name="asset"/> taken by a load. Every successful load
    /// takes one; the asset is unloaded only when the last is given back, so code that still uses
    /// an asset another caller released keeps it. Returns true when this unloaded the asset.
    /// Releasing an asset that is not loaded (or no longer) does nothing.
    /// </summary>
    public static bool Release(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ContentStore store = Store;
        object stored = asset is Component { SceneObject: { IsTemplate: true } owner } ? owner : asset;
        string? found = null;
        foreach (KeyValuePair<string, object> entry in store.Loaded)
        {
            if (ReferenceEquals(entry.Value, stored))
            {
                found = entry.Key;
                break;
            }

            // A picture loaded as a sprite is kept as its texture.
            if (found is null && asset is UI.Drawing.Sprite sprite && entry.Value is Texture texture && ReferenceEquals(sprite.Texture, texture) && ReferenceEquals(UI.Drawing.Sprite.FromTexture(texture), sprite))
            {
                found = entry.Key;
            }
        }

        if (found is null)
        {
            return false;
        }

        int left = store.References.GetValueOrDefault(found) - 1;
        if (left > 0)
        {
            store.References[found] = left;
            return false;
        }

        store.References.Remove(found);
        store.Loaded.Remove(found, out object? unloaded);
        Dispose(unloaded!);
        return true;
    }

    /// <summary>How many loads of <paramref name="key"/> (as an asset, not as text) are not given back yet.</summary>
    public static int ReferenceCount(string key) => Store.References.GetValueOrDefault(key);

    /// <summary>The builder of a ".scene" file, for <see cref="SceneManager"/>; null when there is no such file.</summary>
    public static Action<LoadedScene>? ResolveScene(string key)
    {
        if (!key.EndsWith(SceneExtension, StringComparison.Ordinal) || !Locate(key, out string path))
        {
            return null;
        }

        return _ => BuildScene(key, path);
    }

    /// <summary>Finishes the loads started with <see cref="LoadAsync(string, Type)"/>; the loop calls it at the start of each frame.</summary>
    internal static void Pump()
    {
        ContentStore store = Store;
        if (store.Pending.Count == 0)
        {
            return;
        }

        ContentRequest[] requests = [.. store.Pending];
        store.Pending.Clear();
        foreach (ContentRequest request in requests)
        {
            object? asset = null;
            Exception? error = null;
            try
            {
                asset = Load(request.Key, request.Type);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                error = e;
                EngineLog.Error("Content load failed: " + e.Message);
            }

            request.Complete(asset, error);
        }
    }

    internal static object? LoadForReference(string key, Type type) => Load(key, type);

    /// <summary>Whether <paramref name="key"/> names an entry of the package or a file of the content folder; <paramref name="path"/> is the folder's file either way.</summary>
    private static bool Locate(string key, out string path)
    {
        path = ResolvePath(key) ?? string.Empty;
        if (path.Length == 0)
        {
            return false;
        }

        return Store.Package?.Contains(key) == true || File.Exists(path);
    }

    private static byte[] ReadBytes(string key, string path)
    {
        IContentSource? package = Store.Package;
        return package is not null && package.Contains(key) ? package.ReadAllBytes(key) : File.ReadAllBytes(path);
    }

    private static string ReadText(string key, string path)
    {
        byte[] bytes = ReadBytes(key, path);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }

    private static object? Cast(object? asset, Type type)
    {
        if (asset is null)
        {
            return null;
        }

        if (type.IsInstanceOfType(asset))
        {
            return asset;
        }

        if (asset is Texture texture && type == typeof(UI.Drawing.Sprite))
        {
            // A picture asked for as a sprite is its whole-image sprite.
            return UI.Drawing.Sprite.FromTexture(texture);
        }

        if (asset is SceneObject template && typeof(Component).IsAssignableFrom(type))
        {
            foreach (Component c in template.ComponentList)
            {
                if (type.IsInstanceOfType(c))
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static object Read(string key, string path, bool asText, ContentStore store)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        if (asText)
        {
            return new TextAsset(name, ReadBytes(key, path));
        }

        string extension = Path.GetExtension(path).ToLowerInvariant();
        switch (extension)
        {
            case ".prefab":
                return ReadPrefab(key, path, name, store);
            case ".asset":
                return ReadDataAsset(key, path, name);
            case ".png":
                byte[] bytes = ReadBytes(key, path);
                try
                {
                    (int width, int height, byte[] rgba) = PngCodec.Decode(bytes);

                    // A picture from the content never changes: once a backend holds it, the
                    // pixels go, and are read from the same place again should it need them again.
                    IContentSource? package = Store.Package;
                    return new Texture(name, width, height, rgba)
                    {
                        SourcePath = path,
                        KeepPixels = false,
                        Reload = () => PngCodec.Decode(package is not null && package.Contains(key) ? package.ReadAllBytes(key) : File.ReadAllBytes(path)).Rgba,
                    };
                }
                catch (InvalidDataException e)
                {
                    throw new ContentException(key, 1, 1, "the image can't be read: " + e.Message);
                }

            case ".wav":
                try
                {
                    (short[] samples, int channels, int frequency) = WavCodec.Decode(ReadBytes(key, path));
                    return new AudioClip(name, samples, channels, frequency);
                }
                catch (InvalidDataException e)
                {
                    throw new ContentException(key, 1, 1, "the sound can't be read: " + e.Message);
                }

            default:
                return new TextAsset(name, ReadBytes(key, path));
        }
    }

    private static SceneObject ReadPrefab(string key, string path, string name, ContentStore store)
    {
        if (!store.Reading.Add(path))
        {
            throw new ContentException(key, 1, 1, "the prefab contains an instance of itself");
        }

        World world = World.Current;
        LoadedScene active = world.ActiveScene;
        world.ActiveScene = world.AssetScene;
        world.ConstructionDepth++;
        try
        {
            ContentNode root = ContentJson.Parse(ReadText(key, path), key);
            var context = new ContentReadContext(key);
            SceneObject template = PrefabBuilder.BuildRoot(root, context);
            if (root.Get("name") is null)
            {
                template.Name = name;
            }

            PrefabBuilder.ResolveReferences(context);
            template.RecomputeActiveSilently();
            return template;
        }
        finally
        {
            world.ConstructionDepth--;
            world.ActiveScene = active;
            store.Reading.Remove(path);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static DataAsset ReadDataAsset(string key, string path, string name)
    {
        ContentNode root = ContentJson.Parse(ReadText(key, path), key);
        var context = new ContentReadContext(key);
        if (root.Kind != ContentNodeKind.Object)
        {
            throw context.Error(root, "expected an object with \"type\" and \"fields\"");
        }

        ContentNode typeNode = root.Get("type") ?? throw context.Error(root, "expected a \"type\" naming the asset's class");
        if (typeNode.Kind != ContentNodeKind.String)
        {
            throw context.Error(typeNode, "expected the asset's class name as text");
        }

        Type type = ContentTypes.Find(typeNode.Text!, typeof(DataAsset), out string? problem) ?? throw context.Error(typeNode, "unknown asset class: " + problem);
        if (type.IsAbstract)
        {
            throw context.Error(typeNode, $"{type.Name} is abstract");
        }

        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = name;
        asset.Key = key;
        foreach (KeyValuePair<string, ContentNode> member in root.Members)
        {
            if (member.Key is not ("type" or "fields"))
            {
                throw context.Error(member.Value, $"unknown member \"{member.Key}\" of an asset (expected type and fields)");
            }
        }

        if (root.Get("fields") is { } fields)
        {
            ContentValues.ApplyFields(fields, asset, context);
        }

        if (context.References.Count > 0)
        {
            throw context.Error(context.References[0].Node, "an asset file has no objects to \"ref\"; use {\"asset\": key}");
        }

        return asset;
    }

    private static void BuildScene(string key, string path)
    {
        ContentNode root = ContentJson.Parse(ReadText(key, path), key);
        var context = new ContentReadContext(key) { SceneRoots = [] };
        if (root.Kind != ContentNodeKind.Object || root.Get("objects") is not { Kind: ContentNodeKind.Array } objects)
        {
            throw context.Error(root, "expected an object with a list \"objects\" of root objects");
        }

        foreach (KeyValuePair<string, ContentNode> member in root.Members)
        {
            if (member.Key != "objects")
            {
                throw context.Error(member.Value, $"unknown member \"{member.Key}\" of a scene (expected objects)");
            }
        }

        foreach (ContentNode node in objects.Items)
        {
            context.SceneRoots.Add(PrefabBuilder.Build(node, null, context));
        }

        PrefabBuilder.ResolveReferences(context);
    }

    private static void Dispose(object asset)
    {
        if (asset is SceneObject template)
        {
            SceneObject.DestroyImmediate(template);
        }
        else if (asset is EngineObject engineObject)
        {
            engineObject.MarkDestroyed();
        }
    }
}
