namespace Carom.Engine.Scene;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (but the kept objects) and load this one.</summary>
    Single = 0,

    /// <summary>Load this scene beside the loaded ones.</summary>
    Additive = 1,
}
