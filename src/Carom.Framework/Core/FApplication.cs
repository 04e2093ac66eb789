using Carom.Engine.Platform;

namespace Carom.Framework.Core;

/// <summary>Platform predicates and platform-dependent paths.</summary>
public static class FApplication
{
    public const string PathPrefix = "file:///";

    public static bool IsMobile => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Inside the editor on Windows, Linux or macOS.</summary>
    public static bool IsEditor => Application.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxEditor or RuntimePlatform.OSXEditor;

    /// <summary>A desktop player on Windows, macOS or Linux (where the game runs, so mouse and keyboard input works there).</summary>
    public static bool IsPC => Application.Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxPlayer;

    /// <summary>The read-only data path; prefixed with "file:///" inside the editor on Windows or macOS.</summary>
    public static string streamingAssetsPath =>
        Application.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor ? PathPrefix + Application.StreamingAssetsPath : Application.StreamingAssetsPath;

    /// <summary>The writable data path; prefixed with "file:///" on Android, iOS and inside the editor on Windows or macOS.</summary>
    public static string persistentDataPath =>
        Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor
            ? PathPrefix + Application.PersistentDataPath
            : Application.PersistentDataPath;

    /// <summary>
    /// The platform's content folder name; empty for a platform without one. Linux has its own
    /// ("Linux"), so a content server address is never ".../CDN//version" on the machine it runs on.
    /// </summary>
    public static string GetPlatformPath(RuntimePlatform platform) => GetPlatformPath((int)platform);

    public static string GetPlatformPath(int platform) => platform switch
    {
        0 or 1 => "OSX",
        2 or 7 => "Windows",
        8 => "iOS",
        11 => "Android",
        13 or 16 => "Linux",
        _ => string.Empty,
    };
}
