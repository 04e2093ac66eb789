using Carom.Engine.Audio;
using Carom.Framework.Core;

namespace Carom.Framework.Services.Audio;

/// <summary>
/// The simple two-source player: <see cref="bgm"/> for music and <see cref="clip"/> for one effect
/// at a time, both assigned in the scene (or by code). Unassigned sources are ignored.
/// </summary>
public sealed class AudioCtrl : ComponentSingleton<AudioCtrl>
{
    /// <summary>The music source.</summary>
    public AudioSource? bgm;

    /// <summary>The effect source.</summary>
    public AudioSource? clip;

    /// <summary>Plays the music looping at half volume.</summary>
    public void PlayBGM()
    {
        if (bgm is null || bgm.IsDestroyed)
        {
            return;
        }

        bgm.Volume = 0.5f;
        bgm.Loop = true;
        bgm.Play();
    }

    public void StopBGM()
    {
        if (bgm is { IsDestroyed: false, IsPlaying: true })
        {
            bgm.Stop();
        }
    }

    /// <summary>Plays the effect once from its start, cutting off a previous play.</summary>
    public void PlayClip()
    {
        if (clip is null || clip.IsDestroyed)
        {
            return;
        }

        if (clip.IsPlaying)
        {
            clip.Stop();
        }

        clip.Loop = false;
        clip.Play();
    }

    public void StopClip()
    {
        if (clip is { IsDestroyed: false })
        {
            clip.Stop();
        }
    }
}
