using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Numerics;
using Carom.Engine.Audio;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Result;
using Carom.Framework.Core;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Services.Audio;

/// <summary>
/// The audio service: one channel for background music, one for single effects, a growing set of
/// channels for overlapping effects and one channel per scene object for positional sounds. Clips
/// are loaded by asset key through its own resource loader, once per key, and kept for the next
/// play until <see cref="Dispose"/> releases the loader. Channels are children of the
/// manager's object and exist from its start (or its first use, whichever is earlier).
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>Priorities and volumes the scene may override before the manager starts.</summary>
    public int BackgroundPriority;
    public int SinglePriority = 10;
    public int MultiplePriority = 20;
    public int WorldPriority = 30;
    public float _backgroundVolume = 0.6f;
    public float SoundEffectVolume = 1f;

    private readonly List<AudioSourcePlayer> _multipleAudio = [];
    private readonly Dictionary<SceneObject, AudioSource> _worldAudio = [];
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IProgressResult<float, AudioClip>> loading = new(StringComparer.Ordinal);
    private AudioSource? _backgroundAudio;
    private AudioSource? _singleAudio;
    private bool _isMute;
    private IRes? res;

    /// <summary>The music volume; setting it applies to the background channel at once.</summary>
    public float BackgroundVolume
    {
        get => _backgroundVolume;
        set
        {
            _backgroundVolume = value;
            EnsureChannels();
            _backgroundAudio!.Volume = value;
        }
    }

    /// <summary>Mutes every channel, and channels made later start muted.</summary>
    public bool Mute
    {
        get => _isMute;
        set
        {
            _isMute = value;
            EnsureChannels();
            _backgroundAudio!.Mute = value;
            _singleAudio!.Mute = value;
            foreach (AudioSourcePlayer player in _multipleAudio)
            {
                player.Mute = value;
            }

            foreach (AudioSource source in _worldAudio.Values)
            {
                source.Mute = value;
            }
        }
    }

    /// <summary>The background channel.</summary>
    public AudioSource BackgroundAudio
    {
        get
        {
            EnsureChannels();
            return _backgroundAudio!;
        }
    }

    /// <summary>The single-effect channel.</summary>
    public AudioSource SingleAudio
    {
        get
        {
            EnsureChannels();
            return _singleAudio!;
        }
    }

    /// <summary>The overlapping-effect channels made so far.</summary>
    public IReadOnlyList<AudioSourcePlayer> MultipleAudio => _multipleAudio;

    /// <summary>The positional channel of <paramref name="target"/>, or null.</summary>
    public AudioSource? WorldAudioOf(SceneObject target) => _worldAudio.GetValueOrDefault(target);

    /// <summary>Loads the clip and plays it looping on the background channel; the result fails with the load's error.</summary>
    public IAsyncResult PlayBackgroundMusic(string clipName, bool isLoop = true, float speed = 1f) =>
        LoadThen(clipName, clip => PlayOn(BackgroundAudio, clip, isLoop, speed, 0f));

    public IAsyncResult PlaySingleSound(string clipName, bool isLoop = false, float speed = 1f) =>
        LoadThen(clipName, clip => PlayOn(SingleAudio, clip, isLoop, speed, 0f));

    public IAsyncResult PlayMultipleSound(string clipName, bool isLoop = false, float speed = 1f) =>
        LoadThen(clipName, clip => PlayMultipleSound(clip, isLoop, speed));

    /// <summary>Plays <paramref name="clip"/> on an idle overlapping channel (a new one when all play).</summary>
    public void PlayMultipleSound(AudioClip clip, bool isLoop = false, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioSourcePlayer player = ExtractIdleMultipleAudioSource();
        player.SetParams(clip, isLoop, speed);
        player.Play();
    }

    /// <summary>Plays on <paramref name="attachTarget"/>'s own positional channel, made on first use.</summary>
    public IAsyncResult PlayWorldSound(SceneObject attachTarget, string clipName, bool isLoop = false, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(attachTarget);
        return LoadThen(clipName, clip =>
        {
            if (!_worldAudio.TryGetValue(attachTarget, out AudioSource? source) || source.IsDestroyed)
            {
                source = AttachAudioSource(attachTarget, WorldPriority, SoundEffectVolume);
                _worldAudio[attachTarget] = source;
            }

            PlayOn(source, clip, isLoop, speed, 1f);
        });
    }

    /// <summary>Silences the playing music without losing its place; <paramref name="isGradual"/> has no effect.</summary>
    public void PauseBackgroundMusic(bool isGradual = true) => Silence(BackgroundAudio);

    public void UnPauseBackgroundMusic(bool isGradual = true) => Restore(BackgroundAudio, _backgroundVolume);

    public void PauseSingleSound(bool isGradual = true) => Silence(SingleAudio);

    public void UnPauseSingleSound(bool isGradual = true) => Restore(SingleAudio, SoundEffectVolume);

    public void PauseWorldSound(SceneObject target, bool isGradual = true)
    {
        if (_worldAudio.TryGetValue(target, out AudioSource? source))
        {
            Silence(source);
        }
    }

    public void UnPauseWorldSound(SceneObject target, bool isGradual = true)
    {
        if (_worldAudio.TryGetValue(target, out AudioSource? source))
        {
            Restore(source, SoundEffectVolume);
        }
    }

    public void StopBackgroundMusic() => StopIfPlaying(BackgroundAudio);

    public void StopSingleSound() => StopIfPlaying(SingleAudio);

    /// <summary>Stops every playing overlapping channel whose clip is named <paramref name="name"/>.</summary>
    public void StopMultipleSound(string name)
    {
        foreach (AudioSourcePlayer player in _multipleAudio)
        {
            if (player.IsPlaying && player.IsSameClip(name))
            {
                player.Stop();
            }
        }
    }

    public void StopAllMultipleSound()
    {
        foreach (AudioSourcePlayer player in _multipleAudio)
        {
            if (player.IsPlaying)
            {
                player.Stop();
            }
        }
    }

    public void StopAllWorldSound()
    {
        foreach (AudioSource source in _worldAudio.Values)
        {
            StopIfPlaying(source);
        }
    }

    /// <summary>The first idle overlapping channel; a new one is made and kept when every channel plays.</summary>
    public AudioSourcePlayer ExtractIdleMultipleAudioSource()
    {
        foreach (AudioSourcePlayer player in _multipleAudio)
        {
            if (!player.IsPlaying)
            {
                return player;
            }
        }

        var created = CreateAudioSourcePlayer("MultipleAudio", MultiplePriority, SoundEffectVolume);
        _multipleAudio.Add(created);
        return created;
    }

    /// <summary>Disposes every idle overlapping channel.</summary>
    public void ClearIdleMultipleAudioSource()
    {
        for (int i = _multipleAudio.Count - 1; i >= 0; i--)
        {
            if (!_multipleAudio[i].IsPlaying)
            {
                _multipleAudio[i].Dispose();
                _multipleAudio.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes every idle positional channel from its target.</summary>
    public void ClearIdleWorldAudioSource()
    {
        var idle = new List<SceneObject>();
        foreach (KeyValuePair<SceneObject, AudioSource> entry in _worldAudio)
        {
            if (entry.Value.IsDestroyed || !entry.Value.IsPlaying)
            {
                idle.Add(entry.Key);
            }
        }

        foreach (SceneObject target in idle)
        {
            if (_worldAudio.Remove(target, out AudioSource? source) && !source.IsDestroyed)
            {
                SceneObject.Destroy(source);
            }
        }
    }

    /// <summary>Stops every channel and releases the resource loader.</summary>
    public void Dispose()
    {
        if (_backgroundAudio is not null)
        {
            StopBackgroundMusic();
            StopSingleSound();
        }

        StopAllMultipleSound();
        StopAllWorldSound();
        res?.Release();
        res = null;
        clips.Clear();
        loading.Clear();
    }

    /// <summary>Clips loaded and kept for the next play, one per key.</summary>
    public int LoadedClipCount => clips.Count;

    /// <summary>The clip kept under <paramref name="clipName"/> once it has loaded; false before that (or after <see cref="Dispose"/>).</summary>
    public bool TryGetLoadedClip(string clipName, [NotNullWhen(true)] out AudioClip? clip) => clips.TryGetValue(clipName, out clip);

    /// <summary>The resource object the clips load through (null before the first use and after <see cref="Dispose"/>).</summary>
    public IRes? ResourceLoader => res;

    /// <summary>A channel on a new child object named <paramref name="name"/>, not playing on creation.</summary>
    public AudioSource CreateAudioSource(string name, int priority, float volume)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return Configure(obj.AddComponent<AudioSource>(), priority, volume);
    }

    public AudioSourcePlayer CreateAudioSourcePlayer(string name, int priority, float volume) => new(CreateAudioSource(name, priority, volume));

    /// <summary>A channel added directly to <paramref name="target"/>.</summary>
    public AudioSource AttachAudioSource(SceneObject target, int priority, float volume)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Configure(target.AddComponent<AudioSource>(), priority, volume);
    }

    protected override void Start() => EnsureChannels();

    protected override void OnDestroy() => Dispose();

    private static void PlayOn(AudioSource source, AudioClip clip, bool isLoop, float speed, float spatialBlend)
    {
        StopIfPlaying(source);
        source.Clip = clip;
        source.Loop = isLoop;
        source.Pitch = speed;
        source.SpatialBlend = spatialBlend;
        source.Play();
    }

    private static void StopIfPlaying(AudioSource source)
    {
        if (!source.IsDestroyed && source.IsPlaying)
        {
            source.Stop();
        }
    }

    private static void Silence(AudioSource source)
    {
        if (source.IsPlaying)
        {
            source.Volume = 0f;
        }
    }

    private static void Restore(AudioSource source, float volume)
    {
        if (source.IsPlaying)
        {
            source.Volume = volume;
        }
    }

    private AudioSource Configure(AudioSource source, int priority, float volume)
    {
        source.PlayOnAwake = false;
        source.Priority = priority;
        source.Volume = volume;
        source.Mute = _isMute;
        return source;
    }

    private void EnsureChannels()
    {
        if (_backgroundAudio is null || _backgroundAudio.IsDestroyed)
        {
            _backgroundAudio = CreateAudioSource("BackgroundAudio", BackgroundPriority, _backgroundVolume);
            _singleAudio = CreateAudioSource("SingleAudio", SinglePriority, SoundEffectVolume);
        }

        res ??= Res.Create();
    }

    /// <summary>
    /// Plays once the clip is there. A clip is loaded once per key: later plays take it from
    /// <see cref="clips"/> at once, and plays asked for while it loads wait for that one load, so
    /// the resource loader keeps one finished load per clip, not one per sound played.
    /// </summary>
    private AsyncResult LoadThen(string clipName, Action<AudioClip> play)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        EnsureChannels();
        var result = new AsyncResult(true);
        if (clips.TryGetValue(clipName, out AudioClip? known))
        {
            play(known);
            result.SetResult(known);
            return result;
        }

        if (!loading.TryGetValue(clipName, out IProgressResult<float, AudioClip>? pending))
        {
            pending = res!.LoadAssetAsync<AudioClip>(clipName);
            loading[clipName] = pending;
            IRes loader = res;
            pending.Callbackable().OnCallback(load =>
            {
                // A load begun before a release belongs to the loader released with it.
                if (ReferenceEquals(loader, res))
                {
                    loading.Remove(clipName);
                    if (load.Exception is null && load.Result is { } clip)
                    {
                        clips[clipName] = clip;
                    }
                }
            });
        }

        pending.Callbackable().OnCallback(load =>
        {
            if (load.IsCancelled)
            {
                result.SetCancelled();
            }
            else if (load.Exception is { } error)
            {
                result.SetException(error);
            }
            else if (load.Result is not { } clip)
            {
                // A missing clip is a failure, not a silent success: the caller learns which key.
                result.SetException(new FileNotFoundException("No audio clip under \"" + clipName + "\".", clipName));
            }
            else if (IsDestroyed)
            {
                result.SetException(new InvalidOperationException("The audio manager was destroyed while the clip loaded."));
            }
            else
            {
                play(clip);
                result.SetResult(clip);
            }
        });
        return result;
    }
}
