namespace Carom.Engine.Audio;

/// <summary>
/// Where audio sources are heard. Sources keep their own time and state; an output is told when
/// one starts, pauses, resumes, stops or changes volume or pitch, and makes that audible (or not).
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>The source starts its clip from the beginning.</summary>
    void Play(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>The source stopped, or is going away.</summary>
    void Stop(AudioSource source);

    /// <summary>Volume, mute or pitch of the source changed.</summary>
    void Refresh(AudioSource source);
}
