using System.Numerics;
using Carom.Engine.Scene;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Assets.Resources;

/// <summary>
/// Loads assets, instantiates templates and loads scenes by asset path. The asynchronous forms
/// advance on the frame loop and complete on the main thread; a missing asset gives null.
/// </summary>
public interface IRes
{
    IAsyncResult Init();

    string HostServerURL { get; set; }

    string FallbackHostServerURL { get; set; }

    IProgressResult<float, T> LoadAssetAsync<T>(string key)
        where T : class;

    IProgressResult<float, T> InstantiateAsync<T>(string key, Transform? parent, bool instantiateInWorldSpace)
        where T : Component;

    IProgressResult<float, T> InstantiateAsync<T>(string key, Vector3 position, Quaternion rotation, Transform? parent)
        where T : Component;

    IProgressResult<float, SceneObject> InstantiateAsync(string key, Transform? parent, bool instantiateInWorldSpace);

    IProgressResult<float, SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent);

    /// <summary>
    /// Loads the scene <paramref name="path"/> on a later frame. Without
    /// <paramref name="allowSceneActivation"/> the load holds at 0.9, the loaded scenes staying,
    /// until its engine operation (<see cref="SceneManager.FindPendingLoad"/>) is allowed to activate.
    /// </summary>
    IProgressResult<float, string> LoadScene(string path, LoadSceneMode mode, bool allowSceneActivation);

    IProgressResult<float, string> CheckDownloadSize();

    IProgressResult<DownloadProgress> DownloadAssets();

    void Release();

    SceneObject? Instantiate(string key, Transform? parent, bool instantiateInWorldSpace);

    T? LoadAsset<T>(string key)
        where T : class;
}
