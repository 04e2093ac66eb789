using Carom.Framework.Core;

namespace Carom.Framework.Assets.Patch;

/// <summary>The content package's deployment settings, a built-in resource at "Config/PatchSettings".</summary>
public sealed class PatchSettings : ConfigBase
{
    /// <summary>0 simulation, 1 offline, 2 host; read when <see cref="PatchRes.Init"/> runs.</summary>
    public PatchPlayMode PlayMode = PatchPlayMode.EditorSimulate;

    /// <summary>The current settings, or the defaults when the asset is missing.</summary>
    public static PatchSettings Current => Load<PatchSettings>() ?? new PatchSettings();
}
