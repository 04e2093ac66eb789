using System;
using System.Collections.Generic;
using Carom.Engine.Audio;
using Carom.Engine.Platform;
using RL = Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;
using RlWave = Raylib_cs.Wave;

namespace Carom.Engine.Raylib;

/// <summary>
/// Plays audio sources through Raylib's audio device. Each clip is uploaded once; each playing
/// source gets its own alias of it so volumes and pitches stay apart. Where no device can be
/// opened (a machine without sound, a virtual display) it logs one line and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, RlSound> sounds = [];
    private readonly Dictionary<AudioSource, RlSound> voices = [];
    private bool ready;

    private RaylibAudioOutput(bool ready) => this.ready = ready;

    public bool IsAudible => ready;

    /// <summary>Opens the default audio device; the output is silent when that fails.</summary>
    public static RaylibAudioOutput Open()
    {
        bool ready;
        try
        {
            // What the audio libraries say while the device opens goes to the log, not the console.
            NativeLog.Install();
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }

        if (!ready)
        {
            EngineLog.Warning("No audio device could be opened; the game runs without sound.");
        }

        return new RaylibAudioOutput(ready);
    }

    public void Play(AudioSource source)
    {
        if (!ready || source.Clip is not { } clip || clip.FrameCount == 0)
        {
            return;
        }

        if (!voices.TryGetValue(source, out RlSound voice))
        {
            voice = RL.LoadSoundAlias(SoundOf(clip));
            voices[source] = voice;
        }

        RL.StopSound(voice);
        Apply(source, voice);
        RL.PlaySound(voice);
    }

    public void Pause(AudioSource source)
    {
        if (voices.TryGetValue(source, out RlSound voice))
        {
            RL.PauseSound(voice);
        }
    }

    public void Resume(AudioSource source)
    {
        if (voices.TryGetValue(source, out RlSound voice))
        {
            RL.ResumeSound(voice);
        }
    }

    public void Stop(AudioSource source)
    {
        if (voices.Remove(source, out RlSound voice))
        {
            RL.StopSound(voice);
            RL.UnloadSoundAlias(voice);
        }
    }

    public void Refresh(AudioSource source)
    {
        if (voices.TryGetValue(source, out RlSound voice))
        {
            Apply(source, voice);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(AudioDevice.Output, this))
        {
            AudioDevice.Use(null);
        }

        if (!ready)
        {
            return;
        }

        foreach (RlSound voice in voices.Values)
        {
            RL.StopSound(voice);
            RL.UnloadSoundAlias(voice);
        }

        foreach (RlSound sound in sounds.Values)
        {
            RL.UnloadSound(sound);
        }

        voices.Clear();
        sounds.Clear();
        ready = false;
        RL.CloseAudioDevice();
    }

    private static void Apply(AudioSource source, RlSound voice)
    {
        RL.SetSoundVolume(voice, source.HeardVolume);
        // Raylib does not take a zero pitch; a stopped-time source is as good as silent.
        RL.SetSoundPitch(voice, Math.Max(0.01f, source.Pitch));
    }

    private RlSound SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out RlSound sound))
        {
            fixed (short* data = clip.Samples)
            {
                // Raylib copies the samples into the sound, so the pinned array may move again afterwards.
                var wave = new RlWave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = RL.LoadSoundFromWave(wave);
            }

            sounds[clip] = sound;
        }

        return sound;
    }
}
