using System;
using Carom.Engine.Scene;

namespace Carom.Engine.Audio;

/// <summary>
/// A sound held in memory: 16-bit samples, interleaved by channel, at <see cref="Frequency"/>
/// frames a second. <see cref="Length"/> is its duration in seconds.
/// </summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, short[] samples, int channels, int frequency)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a whole number of frames.", nameof(samples));
        }

        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The samples, interleaved by channel.</summary>
    public short[] Samples { get; }

    public int Channels { get; }

    /// <summary>Frames a second.</summary>
    public int Frequency { get; }

    /// <summary>Frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / Frequency;
}
