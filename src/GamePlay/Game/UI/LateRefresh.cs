using System;
using Carom.Engine.Scene;

namespace GamePlay.Game.UI;

/// <summary>
/// Calls <see cref="Refresh"/> once per frame, after every update and routine of the frame, for
/// as long as its object is active: a window that gathers changes during the frame shows them
/// here, once, however many there were.
/// </summary>
public sealed class LateRefresh : Behaviour
{
    /// <summary>What runs once per frame; null runs nothing.</summary>
    public Action? Refresh { get; set; }

    protected override void LateUpdate() => Refresh?.Invoke();
}
