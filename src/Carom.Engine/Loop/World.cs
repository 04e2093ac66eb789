using System;
using System.Collections.Generic;
using Carom.Engine.Physics;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace Carom.Engine.Loop;

/// <summary>
/// Everything that lives in the running engine: scenes, objects, the update lists, pending
/// starts, routines, the destroy queue, the physics index and the state behind the engine's
/// static facades (time, application, input, settings, user interface, audio, commands...).
/// A new runtime starts a new world, so all of it is fresh by construction.
/// </summary>
internal sealed class World
{
    // The one current pointer: the facades read the running engine's state through it.
    private static World? current;

    private readonly List<LoadedScene> scenes = [];
    private readonly List<Behaviour?> updaters = [];
    private readonly List<Behaviour?> lateUpdaters = [];
    private readonly List<Behaviour?> fixedUpdaters = [];
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<SceneObject> scratch = [];
    private int liveObjects;

    internal World()
    {
        KeptScene = new LoadedScene("KeepAcrossScenes", keepsAcrossLoads: true);
        AssetScene = new LoadedScene("Assets", isAssetStore: true);
        ActiveScene = new LoadedScene("Untitled");
        scenes.Add(ActiveScene);
    }

    /// <summary>The world of the running engine; one is made on first use when no runtime made it.</summary>
    /// <remarks>Every line test reads it: the first use's making stays out of line, so that the read inlines.</remarks>
    public static World Current => current ?? MakeFirst();

    public LoadedScene ActiveScene { get; set; }

    public LoadedScene KeptScene { get; }

    /// <summary>Where loaded templates live, outside every loaded scene.</summary>
    public LoadedScene AssetScene { get; }

    /// <summary>Loaded content by key, and the loads waiting for the next frame.</summary>
    public Content.ContentStore Content { get; } = new();

    public List<LoadedScene> Scenes => scenes;

    public RoutineScheduler Routines { get; } = new();

    /// <summary>The colliders of this world and their spatial index; a new world starts empty.</summary>
    public ColliderIndex Colliders { get; } = new();

    /// <summary>The active drawable components, for the backend.</summary>
    public Rendering.RenderRegistry Renderables { get; } = new();

    /// <summary>The state the code above the engine keeps for this runtime.</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>The short-lived sparks of this world, in their fixed pool.</summary>
    public Rendering.Sparks Sparks { get; } = new();

    /// <summary>The frame time behind <see cref="Loop.Time"/>.</summary>
    public TimeState Time { get; } = new();

    /// <summary>The run's state behind <see cref="Application"/> and <see cref="FatalError"/>.</summary>
    public ApplicationState App { get; } = new();

    /// <summary>The state behind <see cref="Vibration"/>.</summary>
    public VibrationState Vibration { get; } = new();

    /// <summary>The drawing settings behind <see cref="Rendering.RenderScale"/> and <see cref="Rendering.FrameRateOverlay"/>.</summary>
    public Rendering.RenderState Render { get; } = new();

    /// <summary>The input behind <see cref="Input.UserInput"/>.</summary>
    public Input.InputState Input { get; } = new();

    /// <summary>The enabled canvases, event systems and selectables.</summary>
    public UI.UiRegistry Ui { get; } = new();

    /// <summary>The controls behind <see cref="UI.DebugGui"/>.</summary>
    public UI.DebugGuiState DebugGui { get; } = new();

    /// <summary>The voices and listeners behind <see cref="Audio.AudioDevice"/> and <see cref="Audio.AudioListener"/>.</summary>
    public Audio.AudioState Audio { get; } = new();

    /// <summary>The console commands behind <see cref="Commands.CommandRegistry"/> and the console.</summary>
    public Commands.CommandState Commands { get; } = new();

    /// <summary>The builders, pending loads and listeners behind <see cref="SceneManager"/>.</summary>
    public SceneState SceneLoading { get; } = new();

    /// <summary>The stored settings behind <see cref="Storage.KeyValueSettings"/>.</summary>
    public Storage.SettingsStore Settings { get; } = new();

    /// <summary>The layer names behind <see cref="Layers"/>.</summary>
    public string[] LayerNames { get; } = Layers.CreateDefaultNames();

    /// <summary>The named colours behind <see cref="Rendering.ColorPalette"/>.</summary>
    public Dictionary<string, Rendering.Color> Palette { get; } = Rendering.ColorPalette.CreateDefaults();

    /// <summary>The stream behind <see cref="GameRandom"/>; seeding replaces it.</summary>
    public Random Random { get; set; } = GameRandom.NewStream();

    /// <summary>Above zero while a tree is being built: lifecycle callbacks wait until it is complete.</summary>
    public int ConstructionDepth { get; set; }

    public int LiveObjectCount => liveObjects;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static World MakeFirst() => current ??= new World();

    /// <summary>Makes a new world the current one: a new runtime starts in it.</summary>
    public static World StartNew() => current = new World();

    public void RegisterObject(SceneObject obj) => liveObjects++;

    public void UnregisterObject(SceneObject obj) => liveObjects--;

    /// <summary>Every object of the loaded scenes, the kept ones last, depth first in hierarchy order.</summary>
    public List<SceneObject> AllObjects()
    {
        scratch.Clear();
        foreach (LoadedScene scene in scenes)
        {
            AddTree(scene);
        }

        AddTree(KeptScene);
        return scratch;
    }

    public void Schedule(Behaviour b, Lifecycle.Overrides overrides)
    {
        if ((overrides & Lifecycle.Overrides.Update) != 0 && b.UpdateSlot < 0)
        {
            b.UpdateSlot = updaters.Count;
            updaters.Add(b);
        }

        if ((overrides & Lifecycle.Overrides.LateUpdate) != 0 && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = lateUpdaters.Count;
            lateUpdaters.Add(b);
        }

        if ((overrides & Lifecycle.Overrides.FixedUpdate) != 0 && b.FixedUpdateSlot < 0)
        {
            b.FixedUpdateSlot = fixedUpdaters.Count;
            fixedUpdaters.Add(b);
        }
    }

    public void Unschedule(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            updaters[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
        }

        if (b.LateUpdateSlot >= 0)
        {
            lateUpdaters[b.LateUpdateSlot] = null;
            b.LateUpdateSlot = -1;
        }

        if (b.FixedUpdateSlot >= 0)
        {
            fixedUpdaters[b.FixedUpdateSlot] = null;
            b.FixedUpdateSlot = -1;
        }

        if (b.PendingStart)
        {
            b.PendingStart = false;
            pendingStarts.Remove(b);
        }
    }

    public void QueueStart(Behaviour b)
    {
        if (!b.PendingStart)
        {
            b.PendingStart = true;
            pendingStarts.Add(b);
        }
    }

    public void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    public void RunStarts()
    {
        // Behaviours enabled during this pass start next frame, before their first Update there.
        int count = pendingStarts.Count;
        for (int i = 0; i < count && i < pendingStarts.Count; i++)
        {
            Behaviour b = pendingStarts[i];
            if (!b.PendingStart)
            {
                continue;
            }

            b.PendingStart = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Lifecycle.Invoke(b, static x => x.Start());
        }

        pendingStarts.RemoveAll(static b => !b.PendingStart);
    }

    public void RunUpdates() => RunList(updaters, 0);

    public void RunLateUpdates() => RunList(lateUpdaters, 1);

    public void RunFixedUpdates() => RunList(fixedUpdaters, 2);

    public void FlushDestroyQueue()
    {
        // Destroying can queue more (an OnDestroy that destroys another object): drain until empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject obj:
                    Lifecycle.DestroyTree(obj);
                    break;
                case Component component:
                    Lifecycle.DestroyComponent(component);
                    break;
            }
        }

        destroyQueue.Clear();

        // The list the last scene query walked would otherwise keep every object it saw, the ones
        // destroyed since included, alive until the next query, which may be many levels later.
        scratch.Clear();
    }

    /// <summary>Destroys every object of every scene, the kept ones and the loaded templates.</summary>
    public void DestroyEverything()
    {
        destroyQueue.Clear();
        foreach (LoadedScene scene in scenes.ToArray())
        {
            DestroyRoots(scene);
        }

        DestroyRoots(KeptScene);
        DestroyRoots(AssetScene);
        Content.Loaded.Clear();
        Content.Pending.Clear();
    }

    private static void DestroyRoots(LoadedScene scene)
    {
        foreach (Transform root in scene.RootList.ToArray())
        {
            Lifecycle.DestroyTree(root.SceneObject);
        }
    }

    public void ReportException(Exception e, object? context)
    {
        // After a fatal failure the program is stopping, and what fails next follows from it:
        // the one line already kept says what is wrong.
        if (!FatalError.HasFailed)
        {
            EngineLog.Error(e.GetType().FullName + ": " + e.Message + Environment.NewLine + e.StackTrace, context);
        }

        UnhandledException?.Invoke(e);
    }

    public event Action<Exception>? UnhandledException;

    /// <summary>Every behaviour that gets application callbacks: the enabled and active ones.</summary>
    public List<Behaviour> ActiveBehaviours()
    {
        var found = new List<Behaviour>();
        foreach (SceneObject obj in AllObjects())
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            foreach (Component c in obj.ComponentList)
            {
                if (c is Behaviour b && b.IsActiveAndEnabled)
                {
                    found.Add(b);
                }
            }
        }

        return found;
    }

    private void RunList(List<Behaviour?> list, int kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = list[i];
            if (b is null || !b.Started)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case 0:
                        b.Update();
                        break;
                    case 1:
                        b.LateUpdate();
                        break;
                    default:
                        b.FixedUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
        }

        Compact(list, kind);
    }

    private static void Compact(List<Behaviour?> list, int kind)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            Behaviour? b = list[read];
            if (b is null)
            {
                continue;
            }

            if (write != read)
            {
                list[write] = b;
            }

            switch (kind)
            {
                case 0:
                    b.UpdateSlot = write;
                    break;
                case 1:
                    b.LateUpdateSlot = write;
                    break;
                default:
                    b.FixedUpdateSlot = write;
                    break;
            }

            write++;
        }

        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }

    private void AddTree(LoadedScene scene)
    {
        foreach (Transform root in scene.RootList)
        {
            AddSubtree(root);
        }
    }

    private void AddSubtree(Transform t)
    {
        scratch.Add(t.SceneObject);
        foreach (Transform child in t.ChildList)
        {
            AddSubtree(child);
        }
    }
}
