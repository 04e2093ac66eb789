using System;

namespace Carom.Engine.Platform;

/// <summary>One runtime's vibration state, behind <see cref="Vibration"/>; a new runtime has a new one.</summary>
internal sealed class VibrationState
{
    public bool IsInitialized;
    public bool Enabled = true;
    public Action<float>? Vibrated;
}
