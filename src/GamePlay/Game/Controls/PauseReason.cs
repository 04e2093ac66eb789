using System;

namespace GamePlay.Game.Controls;

/// <summary>Why the game is paused; several may hold at once, and the game plays on when none does.</summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>The player pressed the pause key.</summary>
    Player = 1,

    /// <summary>The settings window is open.</summary>
    Settings = 2,

    /// <summary>A dialog is open over the game.</summary>
    Dialog = 4,

    /// <summary>A full-screen advert is on screen.</summary>
    Advert = 8,

    /// <summary>The window is in the background (and the player wants a pause then).</summary>
    Background = 16,
}
