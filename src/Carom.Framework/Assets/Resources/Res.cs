using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections;
using System.Numerics;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Core;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Assets.Resources;

/// <summary>
/// The resource facade's shared half: the default instance, the download addresses and the
/// instantiation pipeline, on top of the few operations an implementation supplies. The default
/// instance and its class belong to the engine runtime: a new runtime starts with neither chosen.
/// </summary>
public abstract class Res : IRes
{
    /// <summary>The class <see cref="Default"/> and <see cref="Create"/> make; <see cref="ResourcesRes"/> until start-up changes it.</summary>
    public static Type DefaultResType
    {
        get => Chosen.Current.Type;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Chosen.Current.Type = value;
        }
    }

    /// <summary>The running game's shared instance, made on first use from <see cref="DefaultResType"/>; later changes of the type don't replace it.</summary>
    public static IRes Default
    {
        get
        {
            Chosen chosen = Chosen.Current;
            lock (chosen)
            {
                return chosen.Instance ??= Create();
            }
        }
    }

    public abstract string HostServerURL { get; set; }

    public abstract string FallbackHostServerURL { get; set; }

    /// <summary>host + "/CDN/" + platform folder + "/" + game version.</summary>
    public string DownloadUrl => BuildUrl(HostServerURL);

    public string FallbackDownloadUrl => BuildUrl(FallbackHostServerURL);

    /// <summary>A new instance of <see cref="DefaultResType"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public static Res Create() => (Res)(Activator.CreateInstance(DefaultResType) ?? throw new InvalidOperationException($"{DefaultResType.Name} could not be created."));

    public abstract IAsyncResult Init();

    public abstract T? LoadAsset<T>(string key)
        where T : class;

    public abstract IProgressResult<float, string> CheckDownloadSize();

    public abstract IProgressResult<DownloadProgress> DownloadAssets();

    public abstract void Release();

    public IProgressResult<float, T> LoadAssetAsync<T>(string key)
        where T : class
    {
        var result = new ProgressResult<float, T>(cancelable: true);
        Executors.RunOnFrameRoutineReturn(loadAssetAsync(key, result));
        return result;
    }

    public IProgressResult<float, string> LoadScene(string path, LoadSceneMode mode, bool allowSceneActivation)
    {
        var result = new ProgressResult<float, string>();
        Executors.RunOnFrameRoutineReturn(LoadScene(result, path, mode, allowSceneActivation));
        return result;
    }

    public IProgressResult<float, SceneObject> InstantiateAsync(string key, Transform? parent, bool instantiateInWorldSpace) =>
        Instantiate(key, (template, result) =>
        {
            SceneObject instance = SceneObject.Instantiate(template);
            instance.Transform.SetParent(parent, instantiateInWorldSpace);
            instance.Transform.LocalPosition = Vector3.Zero;
            instance.Transform.LocalRotation = Quaternion.Identity;
            instance.Transform.LocalScale = Vector3.One;
            result.SetResult(instance);
        });

    public IProgressResult<float, SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent) =>
        Instantiate(key, (template, result) =>
        {
            SceneObject instance = SceneObject.Instantiate(template);
            instance.Transform.SetParent(parent, worldPositionStays: true);
            instance.Transform.LocalPosition = position;
            instance.Transform.LocalRotation = rotation;
            result.SetResult(instance);
        });

    public IProgressResult<float, T> InstantiateAsync<T>(string key, Transform? parent, bool instantiateInWorldSpace)
        where T : Component => Typed<T>(InstantiateAsync(key, parent, instantiateInWorldSpace), cancelInner: false);

    public IProgressResult<float, T> InstantiateAsync<T>(string key, Vector3 position, Quaternion rotation, Transform? parent)
        where T : Component => Typed<T>(InstantiateAsync(key, position, rotation, parent), cancelInner: true);

    /// <summary>Loads the template, instantiates it and attaches it to <paramref name="parent"/>; null when the template is missing.</summary>
    public SceneObject? Instantiate(string key, Transform? parent, bool instantiateInWorldSpace)
    {
        SceneObject? template = LoadAsset<SceneObject>(key);
        return template is null ? null : SceneObject.Instantiate(template, parent, instantiateInWorldSpace);
    }

    /// <summary>The frame routine that loads <paramref name="key"/> and completes <paramref name="promise"/> with it.</summary>
    protected abstract IEnumerator loadAssetAsync<T>(string key, IProgressPromise<float, T> promise)
        where T : class;

    /// <summary>The frame routine that loads a scene and completes <paramref name="promise"/>.</summary>
    protected abstract IEnumerator LoadScene(IProgressPromise<float, string> promise, string path, LoadSceneMode mode, bool allowSceneActivation);

    private static string BuildUrl(string? host)
    {
        FrameworkRuntimeConfig? config = ConfigBase.Load<FrameworkRuntimeConfig>();
        return (host ?? string.Empty) + "/CDN/" + FApplication.GetPlatformPath(Application.Platform) + "/" + (config?.GameVersion ?? string.Empty);
    }

    private static ProgressResult<float, T> Typed<T>(IProgressResult<float, SceneObject> inner, bool cancelInner)
        where T : Component
    {
        var wrapper = new ProgressResult<float, T>(cancelable: true);
        inner.Callbackable().OnProgressCallback(wrapper.UpdateProgress);
        if (cancelInner)
        {
            wrapper.Callbackable().OnCallback(r =>
            {
                if (r.IsCancelled)
                {
                    inner.Cancel();
                }
            });
        }

        inner.Callbackable().OnCallback(r =>
        {
            SceneObject? instance = r.Result;
            if (wrapper.IsCancelled || wrapper.IsCancellationRequested)
            {
                // Too late to stop the load: the instance that was made anyway goes.
                if (instance is not null)
                {
                    SceneObject.Destroy(instance);
                }

                return;
            }

            if (r.Exception is not null)
            {
                wrapper.SetException(r.Exception);
                return;
            }

            wrapper.SetResult(instance?.GetComponent<T>()!);
        });
        return wrapper;
    }

    private ProgressResult<float, SceneObject> Instantiate(string key, Action<SceneObject, ProgressResult<float, SceneObject>> place)
    {
        var load = new ProgressResult<float, SceneObject>(cancelable: true);
        var outward = new ProgressResult<float, SceneObject>(cancelable: true);
        load.Callbackable().OnProgressCallback(outward.UpdateProgress);
        load.Callbackable().OnCallback(r =>
        {
            if (outward.IsCancelled)
            {
                return;
            }

            if (r.Result is { } template)
            {
                place(template, outward);
            }
            else if (r.Exception is not null)
            {
                outward.SetException(r.Exception);
            }
            else
            {
                // Nothing to instantiate: the asset is missing.
                outward.SetResult(null!);
            }
        });
        Executors.RunOnFrameRoutineReturn(loadAssetAsync(key, load));
        return outward;
    }

    // The default resource object of one engine runtime and the class it is made from.
    private sealed class Chosen
    {
        public Type Type = typeof(ResourcesRes);

        public Res? Instance;

        public static Chosen Current => Carom.Engine.Loop.EngineRuntime.Services.Get<Chosen>();
    }
}
