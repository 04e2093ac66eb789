using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Assets.Resources;

/// <summary>The resource facade over the engine's built-in resources ("Config/FrameworkRuntimeConfig"); nothing to download.</summary>
public class ResourcesRes : Res
{
    // The loaded assets and how many loads each had: a reference per load, one entry per asset.
    private readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);

    public override string HostServerURL { get; set; } = string.Empty;

    public override string FallbackHostServerURL { get; set; } = string.Empty;

    public override IAsyncResult Init() => AsyncResult.Void();

    public override IProgressResult<float, string> CheckDownloadSize() => ProgressResult<float, string>.Void();

    public override IProgressResult<DownloadProgress> DownloadAssets() => ProgressResult<DownloadProgress>.Void();

    public override T? LoadAsset<T>(string key)
        where T : class
    {
        T? asset = BuiltInResources.Load<T>(key);
        Hold(asset);
        return asset;
    }

    /// <summary>
    /// Gives back every asset this instance loaded, one reference per load: an asset is unloaded
    /// only when no other holder has it loaded too.
    /// </summary>
    public override void Release()
    {
        foreach ((object asset, int loads) in _handles)
        {
            for (int i = 0; i < loads; i++)
            {
                ContentLoader.Release(asset);
            }
        }

        _handles.Clear();
    }

    protected override IEnumerator loadAssetAsync<T>(string key, IProgressPromise<float, T> promise)
    {
        ContentRequest request = BuiltInResources.LoadAsync(key, typeof(T));
        while (!request.IsDone)
        {
            promise.UpdateProgress(request.Progress);
            yield return null;
        }

        promise.UpdateProgress(1f);
        var asset = request.Asset as T;
        promise.SetResult(asset!);
        Hold(asset);
    }

    private void Hold(object? asset)
    {
        if (asset is not null)
        {
            _handles[asset] = _handles.GetValueOrDefault(asset) + 1;
        }
    }

    protected override IEnumerator LoadScene(IProgressPromise<float, string> promise, string path, LoadSceneMode mode, bool allowSceneActivation)
    {
        SceneLoadOperation operation = SceneManager.LoadSceneAsync(path, mode);
        operation.AllowSceneActivation = allowSceneActivation;
        while (!operation.IsDone)
        {
            yield return null;
            promise.UpdateProgress(operation.Progress);
        }

        promise.SetResult(System.IO.Path.GetFileNameWithoutExtension(path));
    }
}
