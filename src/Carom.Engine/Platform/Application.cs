using System;
using System.IO;

namespace Carom.Engine.Platform;

/// <summary>
/// What the program knows of the application it runs as: platform, paths, frame-rate target and
/// the quit request. Main thread only, except the read-only paths.
/// </summary>
public static class Application
{
    // Where the process runs from and keeps its data, and the platform it behaves as (with
    // ContentPath and PackagePath): set by the host before a runtime starts, true of every runtime
    // the process runs.
    private static string? persistentDataPath;
    private static RuntimePlatform? platformOverride;

    // The run's own state: each runtime has its own.
    private static ApplicationState State => Loop.World.Current.App;

    /// <summary>Raised on the main thread once, when the loop stops after a quit request.</summary>
    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => State.FocusChanged += value;
        remove => State.FocusChanged -= value;
    }

    /// <summary>Raised on the main thread when the application is paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged
    {
        add => State.PauseChanged += value;
        remove => State.PauseChanged -= value;
    }

    /// <summary>
    /// The platform the program behaves as: the real desktop unless <see cref="SetPlatformOverride"/>
    /// made it another (for example <see cref="RuntimePlatform.Android"/> to try phone behaviour).
    /// </summary>
    public static RuntimePlatform Platform => platformOverride ?? DetectPlatform();

    public static bool IsEditor => Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>True while the frame loop runs.</summary>
    public static bool IsPlaying
    {
        get => State.IsPlaying;
        internal set => State.IsPlaying = value;
    }

    /// <summary>True from a call to <see cref="Quit"/> until the loop has stopped.</summary>
    public static bool QuitRequested => State.QuitRequested;

    /// <summary>True while the window has the input focus (always true headless).</summary>
    public static bool IsFocused => State.IsFocused;

    /// <summary>True while the application is paused (minimised).</summary>
    public static bool IsPaused => State.IsPaused;

    /// <summary>
    /// Frames per second the loop paces itself to; zero or less means as fast as the backend allows.
    /// </summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>The folder the program's content lives in: "content" beside the executable.</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content package that ships with the program: "package" beside the executable.</summary>
    public static string PackagePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>Read-only data that ships with the program.</summary>
    public static string StreamingAssetsPath => Path.Combine(ContentPath, "StreamingAssets");

    /// <summary>
    /// Where saves, settings and logs go. Defaults to the user's local application data folder
    /// followed by "Carom"; the folder is created on first use.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            string path = persistentDataPath ??= DefaultPersistentDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Makes the program keep its data under <paramref name="path"/> (created if missing).</summary>
    public static void SetPersistentDataPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        persistentDataPath = Path.GetFullPath(path);
    }

    public static void SetPlatformOverride(RuntimePlatform? platform) => platformOverride = platform;

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public static void Quit() => State.QuitRequested = true;

    internal static void RaiseQuitting() => State.Quitting?.Invoke();

    internal static void SetFocus(bool focused)
    {
        ApplicationState state = State;
        if (state.IsFocused == focused)
        {
            return;
        }

        state.IsFocused = focused;
        state.FocusChanged?.Invoke(focused);
    }

    internal static void SetPaused(bool paused)
    {
        ApplicationState state = State;
        if (state.IsPaused == paused)
        {
            return;
        }

        state.IsPaused = paused;
        state.PauseChanged?.Invoke(paused);
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        return OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }

    private static string DefaultPersistentDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            // A fresh account may have no such folder yet and no variable naming it.
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
        }

        return Path.Combine(root, "Carom");
    }
}
