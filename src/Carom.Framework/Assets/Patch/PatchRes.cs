using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Assets.Patch;

/// <summary>
/// The resource facade over the content package. In the simulation play mode the package is the
/// loose files of the content folder, addressed by full keys ("Assets/Res/Map/GameRoot.prefab");
/// there is nothing to check or download. Every asynchronous load records its handle by key and
/// its promise, so <see cref="Release"/> can let go of them and cancel what still runs.
/// </summary>
public class PatchRes : Res
{
    private readonly Dictionary<string, ContentRequest> handles = new(StringComparer.Ordinal);
    private readonly List<IProgressPromise<float>> loadProgress = [];

    public override string HostServerURL { get; set; } = string.Empty;

    public override string FallbackHostServerURL { get; set; } = string.Empty;

    /// <summary>The play mode read by the last <see cref="Init"/>.</summary>
    public PatchPlayMode PlayMode { get; private set; }

    /// <summary>The handles of the last asynchronous load of each key.</summary>
    public IReadOnlyDictionary<string, ContentRequest> Handles => handles;

    /// <summary>
    /// Formats a byte count the way the download texts show it: kilobytes below 1024 KB, then
    /// megabytes, then gigabytes, with one decimal and no zero before the point (".5KB", "1.5KB").
    /// </summary>
    public static string FormatBytes(long bytes)
    {
        float value = bytes / 1024f;
        string unit = "KB";
        if (value >= 1024f)
        {
            value /= 1024f;
            unit = "MB";
            if (value >= 1024f)
            {
                value /= 1024f;
                unit = "GB";
            }
        }

        return value.ToString(".0", CultureInfo.InvariantCulture) + unit;
    }

    public override IAsyncResult Init() => Executors.RunOnFrameRoutine(promise => InitRoutine(promise));

    public override IProgressResult<float, string> CheckDownloadSize() =>
        Executors.RunOnFrameRoutine<float, string>(promise => CheckRoutine(promise));

    public override IProgressResult<DownloadProgress> DownloadAssets() =>
        Executors.RunOnFrameRoutine<DownloadProgress>(promise => DownloadRoutine(promise));

    public override T? LoadAsset<T>(string key)
        where T : class => ContentLoader.Load<T>(Locate(key));

    /// <summary>Lets go of every recorded handle and cancels every recorded load that has not finished.</summary>
    public override void Release()
    {
        foreach (IProgressPromise<float> promise in loadProgress)
        {
            if (!promise.IsDone)
            {
                promise.SetCancelled();
            }
        }

        handles.Clear();
        loadProgress.Clear();
    }

    protected override IEnumerator loadAssetAsync<T>(string key, IProgressPromise<float, T> promise)
    {
        loadProgress.Add(promise);
        ContentRequest handle = ContentLoader.LoadAsync<T>(Locate(key));
        handles[key] = handle;
        while (!handle.IsDone)
        {
            promise.UpdateProgress(handle.Progress);
            yield return null;
        }

        if (promise.IsDone)
        {
            yield break;
        }

        if (handle.Error is not null)
        {
            promise.SetException(handle.Error.Message);
        }
        else
        {
            promise.SetResult((handle.Asset as T)!);
        }
    }

    protected override IEnumerator LoadScene(IProgressPromise<float, string> promise, string path, LoadSceneMode mode, bool allowSceneActivation)
    {
        loadProgress.Add(promise);
        if (!SceneManager.CanLoad(path))
        {
            promise.SetException($"Scene '{path}' couldn't be loaded: no scene has that key.");
            yield break;
        }

        SceneLoadOperation operation = SceneManager.LoadSceneAsync(path, mode);
        operation.Priority = 100;
        operation.AllowSceneActivation = allowSceneActivation;
        while (!operation.IsDone)
        {
            promise.UpdateProgress(operation.Progress);
            yield return null;
        }

        promise.UpdateProgress(operation.Progress);

        if (!promise.IsDone)
        {
            promise.SetResult(null!);
        }
    }

    /// <summary>
    /// The content key to read for <paramref name="key"/>: the key itself when it names a file of
    /// the package, else the built-in resource of that name ("AlertDialog" reads
    /// "Resources/AlertDialog.prefab"), so the framework's own windows load by their short names.
    /// </summary>
    private static string Locate(string key) =>
        ContentLoader.Exists(key) ? key : BuiltInResources.KeyOf(key) ?? key;

    private IEnumerator InitRoutine(IPromise promise)
    {
        PlayMode = PatchSettings.Current.PlayMode;
        // The loose-file package needs no set-up; the other modes initialise their package here.
        yield return null;
        promise.SetResult(null);
    }

    private IEnumerator CheckRoutine(IProgressPromise<float, string> promise)
    {
        if (PlayMode != PatchPlayMode.Host)
        {
            promise.SetResult(string.Empty);
            yield break;
        }

        promise.SetException("The host play mode needs a content server, and this build has none configured.");
    }

    private IEnumerator DownloadRoutine(IProgressPromise<DownloadProgress> promise)
    {
        if (PlayMode != PatchPlayMode.Host)
        {
            promise.SetResult(null);
            yield break;
        }

        throw new InvalidOperationException("需要先调用 CheckDownloadSize()");
    }
}
