using System.Collections.Generic;
using Carom.Engine.Scene;

namespace Carom.Engine.Audio;

/// <summary>
/// Where positional sound is heard from, usually on the camera. The most recently enabled
/// listener that is still enabled is the one in use; without one, positional sources are heard as
/// flat ones. Main thread only.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static List<AudioListener> Listening => Loop.World.Current.Audio.Listeners;

    /// <summary>The listener in use, or null.</summary>
    public static AudioListener? Current => Listening.Count == 0 ? null : Listening[^1];

    protected internal override void OnEnable()
    {
        Listening.Remove(this);
        Listening.Add(this);
    }

    protected internal override void OnDisable() => Listening.Remove(this);
}
