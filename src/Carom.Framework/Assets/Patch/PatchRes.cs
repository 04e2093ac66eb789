using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Content;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Core;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Assets.Patch;

/// <summary>
/// The resource facade over the content package (<see cref="PatchPackage"/>). Simulation reads
/// the loose files of the content folder; offline the package shipped with the program; host
/// the newest package in the local cache, updated from a content server through
/// <see cref="CheckDownloadSize"/> and <see cref="DownloadAssets"/>. Keys are full content keys
/// ("Assets/Res/Map/GameRoot.prefab"). Every asynchronous load records its handle by key and its
/// promise, so <see cref="Release"/> can give the assets back and cancel what still runs.
/// </summary>
public class PatchRes : Res
{
    /// <summary>The most bundles downloading at once.</summary>
    public const int DownloadingMaxNum = 10;

    /// <summary>How many times a failed bundle is tried again.</summary>
    public const int FailedTryAgain = 3;

    private readonly Dictionary<string, ContentRequest> handles = new(StringComparer.Ordinal);
    private readonly List<IProgressPromise<float>> loadProgress = [];
    private PatchDownloader? downloader;

    public override string HostServerURL { get; set; } = string.Empty;

    public override string FallbackHostServerURL { get; set; } = string.Empty;

    /// <summary>The play mode read by the last <see cref="Init"/>.</summary>
    public PatchPlayMode PlayMode { get; private set; }

    /// <summary>The package set up by the last <see cref="Init"/>, or null before.</summary>
    public PatchPackage? Package { get; private set; }

    /// <summary>The time limit of the version and manifest requests, in seconds.</summary>
    public double RequestTimeoutSeconds { get; set; } = 30d;

    /// <summary>The time limit of one bundle's download, in seconds.</summary>
    public double DownloadTimeoutSeconds { get; set; } = 120d;

    /// <summary>The package folder shipped with the program; the engine's by default.</summary>
    public string ShippedPackageFolder { get; set; } = Application.PackagePath;

    /// <summary>The local cache folder of host mode; by default "ContentCache/{platform folder}" in the persistent data folder.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>The downloader made by the last <see cref="CheckDownloadSize"/>, or null before.</summary>
    public PatchDownloader? Downloader => downloader;

    /// <summary>Loads recorded for <see cref="Release"/> to cancel: those running, and those finished since the latest load began.</summary>
    public int RecordedLoadCount => loadProgress.Count;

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

    /// <summary>Gives back every recorded handle's asset, cancels every recorded load that has not finished, and forgets both.</summary>
    public override void Release()
    {
        foreach (IProgressPromise<float> promise in loadProgress)
        {
            if (!promise.IsDone)
            {
                promise.SetCancelled();
            }
        }

        foreach (ContentRequest handle in handles.Values)
        {
            handle.Release();
        }

        handles.Clear();
        loadProgress.Clear();
    }

    /// <summary>
    /// Records a load that <see cref="Release"/> may have to cancel. Finished loads have nothing
    /// left to cancel and are dropped here, so the record holds the running loads only instead of
    /// one entry for every load ever made.
    /// </summary>
    private void Record(IProgressPromise<float> promise)
    {
        loadProgress.RemoveAll(static p => p.IsDone);
        loadProgress.Add(promise);
    }

    protected override IEnumerator loadAssetAsync<T>(string key, IProgressPromise<float, T> promise)
    {
        Record(promise);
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

        if (handle.Asset is T asset)
        {
            promise.SetResult(asset);
        }
        else if (handle.Error is null && !ContentLoader.Exists(handle.Key))
        {
            promise.SetException(new System.IO.FileNotFoundException(handle.LastError, key));
        }
        else
        {
            promise.SetException(handle.LastError);
        }
    }

    protected override IEnumerator LoadScene(IProgressPromise<float, string> promise, string path, LoadSceneMode mode, bool allowSceneActivation)
    {
        Record(promise);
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
        PatchSettings settings = PatchSettings.Current;
        PlayMode = settings.PlayMode;
        if (HostServerURL.Length == 0)
        {
            HostServerURL = settings.HostServerURL;
        }

        if (FallbackHostServerURL.Length == 0)
        {
            FallbackHostServerURL = settings.FallbackHostServerURL;
        }

        string platform = FApplication.GetPlatformPath(Application.Platform);
        Package = new PatchPackage(PlayMode, ShippedPackageFolder, CacheFolder ?? PatchPackage.CacheFolderFor(platform))
        {
            HostServer = HostServerURL.Length == 0 ? string.Empty : DownloadUrl,
            FallbackHostServer = FallbackHostServerURL.Length == 0 ? string.Empty : FallbackDownloadUrl,
        };
        yield return Package.Initialize();
        promise.SetResult(null);
    }

    private IEnumerator CheckRoutine(IProgressPromise<float, string> promise)
    {
        if (PlayMode != PatchPlayMode.Host || Package is null)
        {
            promise.SetResult(string.Empty);
            yield break;
        }

        PatchOperation versionRequest = Package.RequestPackageVersion(RequestTimeoutSeconds);
        yield return versionRequest;
        int version = 0;
        if (versionRequest.Succeeded)
        {
            EngineLog.Message(string.Format(CultureInfo.InvariantCulture, "Found static version : {0}", versionRequest.Version));
            version = versionRequest.Version;
        }
        else
        {
            promise.SetException(versionRequest.Error);
        }

        if (!promise.IsDone)
        {
            PatchOperation manifestUpdate = Package.UpdatePackageManifest(version, RequestTimeoutSeconds);
            yield return manifestUpdate;
            if (!manifestUpdate.Succeeded)
            {
                promise.SetException(manifestUpdate.Error);
            }
        }

        downloader = Package.CreateDownloader(DownloadingMaxNum, FailedTryAgain, DownloadTimeoutSeconds);
        promise.SetResult(downloader.TotalDownloadCount != 0 ? FormatBytes(downloader.TotalDownloadBytes) : string.Empty);
    }

    private IEnumerator DownloadRoutine(IProgressPromise<DownloadProgress> promise)
    {
        if (PlayMode != PatchPlayMode.Host)
        {
            promise.SetResult(null);
            yield break;
        }

        PatchDownloader current = downloader ?? throw new InvalidOperationException("需要先调用 CheckDownloadSize()");
        current.BeginDownload();
        var sampler = new ProgressSampler(promise, current);
        current.OnDownloadProgress += sampler.OnProgress;
        while (!current.IsDone)
        {
            yield return null;
        }

        current.OnDownloadProgress -= sampler.OnProgress;
        if (current.Succeeded)
        {
            promise.SetResult(null);
        }
        else
        {
            promise.SetException(current.Error);
        }
    }

    /// <summary>Turns the downloader's progress events into at most one report per sample interval.</summary>
    private sealed class ProgressSampler(IProgressPromise<DownloadProgress> promise, PatchDownloader downloader)
    {
        private const float SampleInterval = 0.1f;
        private float lastTime;
        private long lastBytes;

        public void OnProgress(int totalCount, int currentCount, long totalBytes, long downloadedBytes)
        {
            float now = (float)Time.RealtimeSinceStartup;
            if (now - lastTime <= SampleInterval)
            {
                return;
            }

            string downloaded = FormatBytes(downloadedBytes);
            string total = FormatBytes(totalBytes);
            string speed = FormatBytes((downloadedBytes - lastBytes) * (int)(1f / SampleInterval));
            lastTime = now;
            promise.UpdateProgress(new DownloadProgress(downloaded, total, speed, downloader.Progress));
            lastBytes = downloadedBytes;
        }
    }
}
