using System;

namespace Carom.Engine.Platform;

/// <summary>
/// The device's vibration. Initialising is done once; later calls do nothing. On the desktop a
/// vibration is an event that the view turns into a short shake; nothing happens while disabled.
/// </summary>
public static class Vibration
{
    public static bool IsInitialized { get; private set; }

    /// <summary>Whether vibrations happen at all (the player's setting).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Raised with the duration in seconds for each vibration that happens.</summary>
    public static event Action<float>? Vibrated;

    public static void Init() => IsInitialized = true;

    /// <summary>Vibrates for <paramref name="seconds"/> when initialised and enabled.</summary>
    public static void Vibrate(float seconds = 0.05f)
    {
        if (IsInitialized && Enabled && seconds > 0f)
        {
            Vibrated?.Invoke(seconds);
        }
    }

    internal static void Reset()
    {
        IsInitialized = false;
        Enabled = true;
        Vibrated = null;
    }
}
