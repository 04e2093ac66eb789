using System;

namespace Carom.Engine.Platform;

/// <summary>
/// The device's vibration. Initialising is done once; later calls do nothing. On the desktop a
/// vibration is an event that the view turns into a short shake; nothing happens while disabled.
/// </summary>
public static class Vibration
{
    private static VibrationState State => Loop.World.Current.Vibration;

    public static bool IsInitialized => State.IsInitialized;

    /// <summary>Whether vibrations happen at all (the player's setting).</summary>
    public static bool Enabled
    {
        get => State.Enabled;
        set => State.Enabled = value;
    }

    /// <summary>Raised with the duration in seconds for each vibration that happens.</summary>
    public static event Action<float>? Vibrated
    {
        add => State.Vibrated += value;
        remove => State.Vibrated -= value;
    }

    public static void Init() => State.IsInitialized = true;

    /// <summary>Vibrates for <paramref name="seconds"/> when initialised and enabled.</summary>
    public static void Vibrate(float seconds = 0.05f)
    {
        VibrationState state = State;
        if (state.IsInitialized && state.Enabled && seconds > 0f)
        {
            state.Vibrated?.Invoke(seconds);
        }
    }
}
