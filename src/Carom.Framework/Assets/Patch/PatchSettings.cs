using Carom.Framework.Core;

namespace Carom.Framework.Assets.Patch;

/// <summary>
/// The content package's deployment settings, a built-in resource at "Config/PatchSettings",
/// over which the launch options (<see cref="Launch"/>) win.
/// </summary>
public sealed class PatchSettings : ConfigBase
{
    /// <summary>0 simulation, 1 offline, 2 host; read when <see cref="PatchRes.Init"/> runs.</summary>
    public PatchPlayMode PlayMode = PatchPlayMode.EditorSimulate;

    /// <summary>The content server's address ("http://host:port"), used when the resource object has none.</summary>
    public string HostServerURL = string.Empty;

    /// <summary>The second content server, tried when the first fails.</summary>
    public string FallbackHostServerURL = string.Empty;

    /// <summary>What the command line asked for the running game; null fields keep the asset's values. A new engine runtime starts without any.</summary>
    public static PatchLaunchOptions? Launch
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Asked>().Options;
        set => Carom.Engine.Loop.EngineRuntime.Services.Get<Asked>().Options = value;
    }

    /// <summary>The current settings (the asset's, or the defaults when it is missing) with the launch options applied.</summary>
    public static PatchSettings Current
    {
        get
        {
            PatchSettings stored = Load<PatchSettings>() ?? new PatchSettings();
            var current = new PatchSettings { PlayMode = stored.PlayMode, HostServerURL = stored.HostServerURL, FallbackHostServerURL = stored.FallbackHostServerURL };
            if (Launch is { } launch)
            {
                current.PlayMode = launch.PlayMode ?? (launch.HostServerURL is null ? current.PlayMode : PatchPlayMode.Host);
                current.HostServerURL = launch.HostServerURL ?? current.HostServerURL;
                current.FallbackHostServerURL = launch.FallbackHostServerURL ?? current.FallbackHostServerURL;
            }

            return current;
        }
    }

    // The launch options of one engine runtime.
    private sealed class Asked
    {
        public PatchLaunchOptions? Options;
    }
}
