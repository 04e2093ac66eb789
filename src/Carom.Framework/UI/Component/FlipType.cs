namespace Carom.Framework.UI.Component;

/// <summary>How <see cref="ImageFlip"/> mirrors a graphic.</summary>
public enum FlipType
{
    Nothing = 0,
    Horizontally = 1,
    Vertically = 2,
    Both = 3,
}
