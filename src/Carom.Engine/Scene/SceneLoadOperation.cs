using Carom.Engine.Loop;

namespace Carom.Engine.Scene;

/// <summary>
/// A scene load started with <see cref="SceneManager.LoadSceneAsync"/>. While
/// <see cref="AllowSceneActivation"/> is false the scene is prepared but not switched to: the
/// operation holds at 0.9 and is not done, the scenes already loaded stay, and loads asked for
/// after it wait behind it. Setting it true lets the load finish at the start of the next frame.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    /// <summary>The progress a load holds at while its activation is held back.</summary>
    public const float ReadyProgress = 0.9f;

    internal SceneLoadOperation(string key, LoadSceneMode mode)
    {
        Key = key;
        Mode = mode;
    }

    /// <summary>The key of the scene being loaded.</summary>
    public string Key { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>Whether the loaded scene may replace or join the loaded ones; true unless the caller holds it back.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal void MarkReady() => ReportProgress(ReadyProgress);
}
