using System;
using Carom.Engine.Scene;

namespace Carom.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> on its scene object. It keeps its own playback time, moved on
/// by the frame loop (real time, times <see cref="Pitch"/>, untouched by the game's time scale);
/// a looping source wraps, any other stops at the clip's end. What is heard is the business of
/// <see cref="AudioDevice.Output"/>. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private int priority = 128;
    private float time;
    private AudioClip? clip;

    /// <summary>The clip; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (!ReferenceEquals(clip, value))
            {
                Stop();
                clip = value;
            }
        }
    }

    /// <summary>Loudness from 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            RefreshOutput();
        }
    }

    /// <summary>Playback speed; 1 is normal. Negative values count as 0.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Max(0f, value);
            RefreshOutput();
        }
    }

    /// <summary>A muted source plays on, silently.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            RefreshOutput();
        }
    }

    /// <summary>0 (most important) to 256 (least); clamped.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    public bool Loop { get; set; }

    /// <summary>0 = flat, 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Start playing when enabled, if there is a clip.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until stopped or finished, paused or not.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float Time
    {
        get => time;
        set => time = clip is null ? 0f : Math.Clamp(value, 0f, clip.Length);
    }

    /// <summary>Volume as heard: 0 when muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Plays the clip from the start; nothing happens without a clip.</summary>
    public void Play()
    {
        if (clip is null || IsDestroyed)
        {
            return;
        }

        if (IsPlaying)
        {
            AudioDevice.Output.Stop(this);
        }

        time = 0f;
        IsPlaying = true;
        IsPaused = false;
        AudioDevice.Output.Play(this);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (IsPlaying && !IsPaused)
        {
            IsPaused = true;
            AudioDevice.Output.Pause(this);
        }
    }

    public void UnPause()
    {
        if (IsPlaying && IsPaused)
        {
            IsPaused = false;
            AudioDevice.Output.Resume(this);
        }
    }

    public void Stop()
    {
        time = 0f;
        IsPaused = false;
        if (IsPlaying)
        {
            IsPlaying = false;
            AudioDevice.Output.Stop(this);
        }
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of real time; the frame loop calls it through Update.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || IsPaused || clip is null)
        {
            return;
        }

        float length = clip.Length;
        time += seconds * pitch;
        if (time < length)
        {
            return;
        }

        if (Loop && length > 0f)
        {
            time %= length;
            // The device plays the clip once; starting it again at the wrap keeps it in step.
            AudioDevice.Output.Play(this);
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip is not null && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void Update() => Advance(global::Carom.Engine.Loop.Time.UnscaledDeltaTime);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void RefreshOutput()
    {
        if (IsPlaying)
        {
            AudioDevice.Output.Refresh(this);
        }
    }
}
