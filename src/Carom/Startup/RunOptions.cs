using Carom.Engine.Platform;
using Carom.Framework.Assets.Patch;

namespace Carom.Startup;

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (null: run until quit).</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of game time (null: run until quit).</summary>
    public double? Seconds { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public RuntimePlatform? Platform { get; init; }

    /// <summary>Write a PNG of the window here, then quit.</summary>
    public string? Screenshot { get; init; }

    public int? AtFrame { get; init; }

    public double? AtSeconds { get; init; }

    /// <summary>The content key of a scene to load once the engine runs (null: none).</summary>
    public string? Scene { get; init; }

    /// <summary>Debug console lines to run once their commands are registered, in order (null: none).</summary>
    public string[]? ConsoleCommands { get; init; }

    /// <summary>Where the content comes from (null: the content settings decide).</summary>
    public PatchPlayMode? PlayMode { get; init; }

    /// <summary>The content server to update from, and the second one (null: none given).</summary>
    public string? ContentServer { get; init; }

    public string? FallbackServer { get; init; }
    /// <summary>Print the log on the console too; otherwise it goes to the log file only (errors still reach standard error).</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the managed heap after a full collection every this many seconds of game time (null: never).</summary>
    public double? HeapLogSeconds { get; init; }
    /// <summary>Print when the main window was first on screen, in milliseconds since the process started.</summary>
    public bool ReportStart { get; init; }

    /// <summary>Print a hash of the game's state at the end of a headless run.</summary>
    public bool StateHash { get; init; }
}
