using System.Collections.Generic;

namespace Carom.Engine.Audio;

/// <summary>
/// One runtime's sound: the playing sources holding voices, the voice limit and the enabled
/// listeners. A new runtime has a new one, with every voice free; the output device is the
/// process's and stays.
/// </summary>
internal sealed class AudioState
{
    public readonly List<AudioSource> Voiced = [];
    public readonly List<AudioListener> Listeners = [];
    public int MaxVoices = AudioDevice.DefaultMaxVoices;
}
