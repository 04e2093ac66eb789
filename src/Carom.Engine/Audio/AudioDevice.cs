using System;
using System.Collections.Generic;

namespace Carom.Engine.Audio;

/// <summary>
/// The audio output sources report to, and the voices they share. The output is silent until a
/// backend installs a real one; a new engine runtime keeps the installed output (the device
/// outlives runs) but starts with no voices. At most <see cref="MaxVoices"/> sources play at
/// once: a source that starts when all voices are taken takes the voice of the least important
/// playing source (the highest <see cref="AudioSource.Priority"/> number; of equals, the one
/// playing longest), which stops; a source less important than every playing one does not start.
/// Main thread only.
/// </summary>
public static class AudioDevice
{
    /// <summary>Voices when nothing else is set.</summary>
    public const int DefaultMaxVoices = 32;

    // The device is the process's: it outlives runtimes. The voices belong to the running engine.
    private static IAudioOutput output = new SilentAudioOutput();

    private static AudioState State => Loop.World.Current.Audio;

    private static List<AudioSource> Voiced => State.Voiced;

    /// <summary>The current output; never null.</summary>
    public static IAudioOutput Output => output;

    /// <summary>How many sources may play at once; at least 1. Lowering it does not stop sources already playing.</summary>
    public static int MaxVoices
    {
        get => State.MaxVoices;
        set => State.MaxVoices = Math.Max(1, value);
    }

    /// <summary>The playing sources, in the order they started.</summary>
    public static IReadOnlyList<AudioSource> Voices => Voiced;

    /// <summary>Installs <paramref name="audioOutput"/>; null goes back to silence.</summary>
    public static void Use(IAudioOutput? audioOutput) => output = audioOutput ?? new SilentAudioOutput();

    /// <summary>Gives <paramref name="source"/> a voice, taking the least important one when none is free; false when the source is the least important.</summary>
    internal static bool Admit(AudioSource source)
    {
        if (Voiced.Contains(source))
        {
            return true;
        }

        if (Voiced.Count >= State.MaxVoices)
        {
            AudioSource? weakest = null;
            foreach (AudioSource playing in Voiced)
            {
                if (weakest is null || playing.Priority > weakest.Priority)
                {
                    weakest = playing;
                }
            }

            if (weakest is null || source.Priority > weakest.Priority)
            {
                return false;
            }

            // Stopping releases its voice.
            weakest.Stop();
        }

        Voiced.Add(source);
        return true;
    }

    internal static void Release(AudioSource source) => Voiced.Remove(source);
}
