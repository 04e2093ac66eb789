using System;

namespace Carom.Framework.Core;

/// <summary>Settings for loading game code from a separately shipped module; nothing reads them yet.</summary>
[Serializable]
public sealed class HotfixConfig
{
    public bool UseHotFix;
    public bool UsePbd;
    public string DllGenPath = string.Empty;
    public string DllName = "Game@hotfix";
    public bool AutoCompile;
    public string AdaptorPath = string.Empty;
}
