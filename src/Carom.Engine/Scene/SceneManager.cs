using System;
using System.Collections.Generic;
using Carom.Engine.Loop;

namespace Carom.Engine.Scene;

/// <summary>
/// Loads scenes by key. A scene's content comes from a builder registered under its key, or
/// from <see cref="Resolver"/> (the content loader) for keys without one. A single-mode load
/// destroys every object of the loaded scenes except those kept across scene changes.
/// </summary>
public static class SceneManager
{
    // The running engine's scene loading: each runtime registers its own builders.
    private static SceneState State => World.Current.SceneLoading;

    private static Dictionary<string, Action<LoadedScene>> Builders => State.Builders;

    private static List<SceneLoadOperation> PendingLoads => State.PendingLoads;

    /// <summary>Finds the builder of a key that has no registered one (the content loader unless replaced); null means "no such scene".</summary>
    public static Func<string, Action<LoadedScene>?>? Resolver
    {
        get => State.Resolver;
        set => State.Resolver = value;
    }

    public static event Action<LoadedScene, LoadSceneMode>? SceneLoaded
    {
        add => State.SceneLoaded += value;
        remove => State.SceneLoaded -= value;
    }

    public static event Action<LoadedScene>? SceneUnloaded
    {
        add => State.SceneUnloaded += value;
        remove => State.SceneUnloaded -= value;
    }

    /// <summary>The scene new objects are created in.</summary>
    public static LoadedScene ActiveScene => World.Current.ActiveScene;

    /// <summary>The loaded scenes in load order (the scene of kept objects is not among them).</summary>
    public static IReadOnlyList<LoadedScene> LoadedScenes => World.Current.Scenes;

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public static LoadedScene KeptScene => World.Current.KeptScene;

    /// <summary>Registers the code that fills the scene loaded under <paramref name="key"/>.</summary>
    public static void Register(string key, Action<LoadedScene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(build);
        Builders[key] = build;
    }

    public static bool CanLoad(string key) => Builders.ContainsKey(key) || Resolver?.Invoke(key) is not null;

    public static LoadedScene? GetSceneByKey(string key)
    {
        foreach (LoadedScene scene in World.Current.Scenes)
        {
            if (scene.Key == key)
            {
                return scene;
            }
        }

        return null;
    }

    /// <summary>Loads a scene now. Throws when no scene has that key.</summary>
    public static LoadedScene LoadScene(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(key);
        Action<LoadedScene> build = FindBuilder(key) ?? throw new ArgumentException($"Scene '{key}' couldn't be loaded: no scene has that key.", nameof(key));
        World world = World.Current;
        if (mode == LoadSceneMode.Single)
        {
            foreach (LoadedScene old in world.Scenes.ToArray())
            {
                Unload(world, old);
            }
        }

        var scene = new LoadedScene(key);
        world.Scenes.Add(scene);
        LoadedScene previous = world.ActiveScene;
        world.ActiveScene = scene;
        world.ConstructionDepth++;
        try
        {
            build(scene);
        }
        finally
        {
            world.ConstructionDepth--;
        }

        if (mode == LoadSceneMode.Additive && previous.IsLoaded)
        {
            world.ActiveScene = previous;
        }

        foreach (Transform root in scene.RootList.ToArray())
        {
            root.SceneObject.RecomputeActiveSilently();
            Lifecycle.ActivateBuiltTree(root.SceneObject);
        }

        State.SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>
    /// Loads a scene at the start of the next frame; the operation finishes when it is loaded.
    /// Loads run in the order they were asked for; one whose activation is held back
    /// (<see cref="SceneLoadOperation.AllowSceneActivation"/>) holds the later ones too.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (FindBuilder(key) is null)
        {
            throw new ArgumentException($"Scene '{key}' couldn't be loaded: no scene has that key.", nameof(key));
        }

        var operation = new SceneLoadOperation(key, mode);
        PendingLoads.Add(operation);
        return operation;
    }

    /// <summary>The earliest load of <paramref name="key"/> that has not finished yet, for example one waiting for activation; null when none.</summary>
    public static SceneLoadOperation? FindPendingLoad(string key)
    {
        foreach (SceneLoadOperation operation in PendingLoads)
        {
            if (operation.Key == key)
            {
                return operation;
            }
        }

        return null;
    }

    /// <summary>Unloads a loaded scene, destroying its objects now. The last loaded scene can't be unloaded.</summary>
    public static bool UnloadScene(string key)
    {
        World world = World.Current;
        LoadedScene? scene = GetSceneByKey(key);
        if (scene is null || world.Scenes.Count <= 1)
        {
            return false;
        }

        Unload(world, scene);
        if (ReferenceEquals(world.ActiveScene, scene))
        {
            world.ActiveScene = world.Scenes[0];
        }

        return true;
    }

    public static void SetActiveScene(LoadedScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene.KeepsAcrossLoads)
        {
            throw new ArgumentException("Only a loaded scene can be the active one.", nameof(scene));
        }

        World.Current.ActiveScene = scene;
    }

    /// <summary>Runs the loads asked for with <see cref="LoadSceneAsync"/>; the loop calls it at the start of a frame.</summary>
    internal static void RunPendingLoads()
    {
        if (PendingLoads.Count == 0)
        {
            return;
        }

        // A load started by a scene's own objects joins the queue for the next frame.
        SceneLoadOperation[] loads = PendingLoads.ToArray();
        foreach (SceneLoadOperation operation in loads)
        {
            if (!operation.AllowSceneActivation)
            {
                operation.MarkReady();
                break;
            }

            PendingLoads.Remove(operation);
            LoadScene(operation.Key, operation.Mode);
            operation.Finish();
        }
    }

    private static Action<LoadedScene>? FindBuilder(string key) =>
        Builders.TryGetValue(key, out Action<LoadedScene>? build) ? build : Resolver?.Invoke(key);

    private static void Unload(World world, LoadedScene scene)
    {
        foreach (Transform root in scene.RootList.ToArray())
        {
            SceneObject.DestroyImmediate(root.SceneObject);
        }

        scene.IsLoaded = false;
        world.Scenes.Remove(scene);
        State.SceneUnloaded?.Invoke(scene);
    }
}
