namespace Carom.Framework.Assets.Patch;

/// <summary>How the content package finds its assets.</summary>
public enum PatchPlayMode
{
    /// <summary>Loose files under the content folder, as in development.</summary>
    EditorSimulate = 0,

    /// <summary>The package shipped with the program, never updated.</summary>
    Offline = 1,

    /// <summary>The shipped package, updated from a content server.</summary>
    Host = 2,
}
