namespace Carom.Engine.UI.Drawing;

/// <summary>The direction a filled image fills in. Origin 0 is the left (horizontal) or bottom (vertical) edge, 1 the opposite edge.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
}
