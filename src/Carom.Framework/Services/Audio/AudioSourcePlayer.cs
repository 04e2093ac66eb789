using System;
using Carom.Engine.Audio;
using Carom.Engine.Scene;

namespace Carom.Framework.Services.Audio;

/// <summary>One channel of <see cref="AudioManager"/>'s overlapping effects: an audio source on its own scene object.</summary>
public sealed class AudioSourcePlayer : IDisposable
{
    private AudioSource? _audioSource;

    public AudioSourcePlayer(AudioSource audioSource) => _audioSource = audioSource ?? throw new ArgumentNullException(nameof(audioSource));

    /// <summary>The channel's source; null once disposed.</summary>
    public AudioSource? Source => _audioSource;

    public bool IsPlaying => _audioSource is { IsDestroyed: false, IsPlaying: true };

    public int Priority
    {
        get => _audioSource?.Priority ?? 0;
        set => _audioSource?.Priority = value;
    }

    public float Volume
    {
        get => _audioSource?.Volume ?? 0f;
        set => _audioSource?.Volume = value;
    }

    public bool Mute
    {
        get => _audioSource?.Mute ?? false;
        set => _audioSource?.Mute = value;
    }

    /// <summary>True when the channel holds exactly <paramref name="clip"/>.</summary>
    public bool IsSameClip(AudioClip? clip) => _audioSource is not null && ReferenceEquals(_audioSource.Clip, clip);

    /// <summary>True when the channel's clip is named <paramref name="name"/>.</summary>
    public bool IsSameClip(string name) => _audioSource?.Clip is { } clip && clip.Name == name;

    /// <summary>Sets clip, loop and pitch, flat (not positional).</summary>
    public void SetParams(AudioClip clip, bool isLoop, float speed)
    {
        if (_audioSource is null)
        {
            return;
        }

        _audioSource.Clip = clip;
        _audioSource.Loop = isLoop;
        _audioSource.Pitch = speed;
        _audioSource.SpatialBlend = 0f;
    }

    public void Play() => _audioSource?.Play();

    public void Stop() => _audioSource?.Stop();

    /// <summary>Clears the clip.</summary>
    public void Release() => _audioSource?.Clip = null;

    /// <summary>Releases the clip, destroys the channel's object and forgets the source.</summary>
    public void Dispose()
    {
        if (_audioSource is null)
        {
            return;
        }

        Release();
        if (!_audioSource.IsDestroyed)
        {
            SceneObject.Destroy(_audioSource.SceneObject);
        }

        _audioSource = null;
    }
}
