namespace Carom.Framework.UI.Core;

/// <summary>The stacking layer of a window: a window of a higher layer is always drawn above one of a lower layer.</summary>
public enum UILevel
{
    None = 0,
    Bg = 1,
    Common = 2,
    Pop = 3,
    Toast = 4,
    Guide = 5,
    FullScreen = 6,
}
