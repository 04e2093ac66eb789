using Carom.Framework.Observable;

namespace GamePlay.Game.Controls;

/// <summary>
/// Whether the game is paused, and why. While paused the level's countdown stands still and the
/// balls neither move nor hit; everything else (windows, adverts, timers of the interface) runs
/// on. Main thread only.
/// </summary>
public sealed class GamePause
{
    /// <summary>True while any reason holds; notifies when that changes.</summary>
    public ObservableProperty<bool> IsPaused { get; } = new(false);

    /// <summary>Every reason that holds now; notifies when the set changes.</summary>
    public ObservableProperty<PauseReason> Reasons { get; } = new(PauseReason.None);

    public bool Has(PauseReason reason) => (Reasons.Value & reason) == reason && reason != PauseReason.None;

    /// <summary>Makes <paramref name="reason"/> hold or not; the others are left as they are.</summary>
    public void Set(PauseReason reason, bool holds)
    {
        PauseReason now = holds ? Reasons.Value | reason : Reasons.Value & ~reason;
        Reasons.Value = now;
        IsPaused.Value = now != PauseReason.None;
    }

    /// <summary>The pause key: pauses, or takes back the player's own pause (other reasons may still hold).</summary>
    public void TogglePlayer() => Set(PauseReason.Player, !Has(PauseReason.Player));
}
