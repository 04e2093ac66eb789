namespace Carom.Framework.Core;

/// <summary>The framework's own settings, a built-in resource at "Config/FrameworkRuntimeConfig".</summary>
public sealed class FrameworkRuntimeConfig : ConfigBase
{
    public HotfixConfig HotfixConfig = new();

    /// <summary>The short name of the module that holds the game's classes.</summary>
    public string GameDllName = "GamePlay";

    /// <summary>The version folder of the content patch on the download server.</summary>
    public string GameVersion = "v1.0";
}
