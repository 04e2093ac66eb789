namespace GamePlay.Game.Controls;

/// <summary>What a press of Escape did.</summary>
public enum EscapeResult
{
    /// <summary>Closed the full-screen advert on screen.</summary>
    ClosedAdvert,

    /// <summary>Nothing: the advert on screen may not be closed yet (a rewarded video still counting down).</summary>
    AdvertNotClosable,

    /// <summary>Cancelled the top dialog.</summary>
    ClosedDialog,

    /// <summary>Closed the settings window.</summary>
    ClosedSettings,

    /// <summary>Collected the coins offered by the away-earnings window (their plain amount) and closed it.</summary>
    CollectedAway,

    /// <summary>Opened the settings window.</summary>
    OpenedSettings,
}
