namespace Carom.Engine.Audio;

/// <summary>
/// The audio output sources report to. It is silent until a backend installs a real one; a new
/// engine runtime keeps the installed output (the device outlives runs).
/// </summary>
public static class AudioDevice
{
    private static IAudioOutput output = new SilentAudioOutput();

    /// <summary>The current output; never null.</summary>
    public static IAudioOutput Output => output;

    /// <summary>Installs <paramref name="audioOutput"/>; null goes back to silence.</summary>
    public static void Use(IAudioOutput? audioOutput) => output = audioOutput ?? new SilentAudioOutput();
}
