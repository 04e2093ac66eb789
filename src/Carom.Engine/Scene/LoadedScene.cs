using System.Collections.Generic;

namespace Carom.Engine.Scene;

/// <summary>A loaded scene: a key and an ordered list of root objects.</summary>
public sealed class LoadedScene
{
    internal LoadedScene(string key, bool keepsAcrossLoads = false, bool isAssetStore = false)
    {
        Key = key;
        KeepsAcrossLoads = keepsAcrossLoads;
        IsAssetStore = isAssetStore;
    }

    /// <summary>
    /// True for the store of loaded templates (prefabs): its objects are never active in the
    /// hierarchy and get no callbacks; they exist to be instantiated.
    /// </summary>
    public bool IsAssetStore { get; }

    /// <summary>The key the scene was loaded by.</summary>
    public string Key { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True for the scene that holds objects kept across scene changes.</summary>
    public bool KeepsAcrossLoads { get; }

    public int RootCount => RootList.Count;

    internal List<Transform> RootList { get; } = [];

    /// <summary>The root objects in order.</summary>
    public List<SceneObject> GetRootObjects()
    {
        var roots = new List<SceneObject>(RootList.Count);
        foreach (Transform t in RootList)
        {
            roots.Add(t.SceneObject);
        }

        return roots;
    }

    public override string ToString() => Key;
}
