using System;
using Carom.Engine.Scene;

namespace Carom.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> on its scene object. It keeps its own playback time, moved on
/// by the frame loop (real time, times <see cref="Pitch"/>, untouched by the game's time scale);
/// a looping source wraps, any other stops at the clip's end. What is heard is the business of
/// <see cref="AudioDevice.Output"/>, at <see cref="HeardVolume"/>: the volume, faded with the
/// distance to the <see cref="AudioListener"/> as far as <see cref="SpatialBlend"/> makes it
/// positional. Playing takes one of the device's voices (see <see cref="AudioDevice"/>).
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private int priority = 128;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float time;
    private AudioClip? clip;
    private float heardVolume = -1f;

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

    /// <summary>0 = flat, 1 = fully positional; clamped.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            spatialBlend = Math.Clamp(value, 0f, 1f);
            RefreshOutput();
        }
    }

    /// <summary>Up to this distance from the listener a positional source is heard at full volume; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = Math.Max(0.01f, value);
            RefreshOutput();
        }
    }

    /// <summary>From this distance from the listener on a positional source is not heard at all.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            maxDistance = Math.Max(0.01f, value);
            RefreshOutput();
        }
    }

    /// <summary>
    /// Volume as heard by the current listener: <see cref="EffectiveVolume"/> times
    /// (1 - blend) + blend × g, g being 1 within <see cref="MinDistance"/>, MinDistance / distance
    /// beyond it and 0 from <see cref="MaxDistance"/> on. Without a listener g is 1.
    /// </summary>
    public float HeardVolume
    {
        get
        {
            float heard = EffectiveVolume;
            if (spatialBlend <= 0f || heard <= 0f || AudioListener.Current is not { } listener)
            {
                return heard;
            }

            float distance = System.Numerics.Vector3.Distance(Transform.Position, listener.Transform.Position);
            float gain = distance >= maxDistance ? 0f : distance <= minDistance ? 1f : minDistance / distance;
            return heard * ((1f - spatialBlend) + (spatialBlend * gain));
        }
    }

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
        else if (!AudioDevice.Admit(this))
        {
            // Every voice plays something more important.
            return;
        }

        time = 0f;
        IsPlaying = true;
        IsPaused = false;
        heardVolume = HeardVolume;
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
            AudioDevice.Release(this);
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

    protected internal override void Update()
    {
        Advance(global::Carom.Engine.Loop.Time.UnscaledDeltaTime);

        // A positional source fades as it or the listener moves.
        if (IsPlaying && spatialBlend > 0f)
        {
            float heard = HeardVolume;
            if (MathF.Abs(heard - heardVolume) > 1e-4f)
            {
                heardVolume = heard;
                AudioDevice.Output.Refresh(this);
            }
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void RefreshOutput()
    {
        if (IsPlaying)
        {
            heardVolume = HeardVolume;
            AudioDevice.Output.Refresh(this);
        }
    }
}
