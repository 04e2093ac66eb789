namespace Carom.Engine.UI.Drawing;

/// <summary>
/// Clips the graphics below it to its own rectangle, for drawing and for pointer hits alike
/// (scroll views put it on their viewport). Nested masks clip to their common part.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
}
