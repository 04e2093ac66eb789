using System;
using System.Collections.Generic;

namespace Carom.Engine.Scene;

/// <summary>
/// One runtime's scene loading, behind <see cref="SceneManager"/>: the registered builders, the
/// loads waiting for the next frame, the resolver and who listens to loads. A new runtime has a
/// new one.
/// </summary>
internal sealed class SceneState
{
    public readonly Dictionary<string, Action<LoadedScene>> Builders = new(StringComparer.Ordinal);
    public readonly List<SceneLoadOperation> PendingLoads = [];
    public Func<string, Action<LoadedScene>?>? Resolver = Content.ContentLoader.ResolveScene;
    public Action<LoadedScene, LoadSceneMode>? SceneLoaded;
    public Action<LoadedScene>? SceneUnloaded;
}
