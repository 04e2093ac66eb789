using System.Numerics;

namespace Carom.Engine.Rendering;

/// <summary>
/// One thing the world draws, already projected into the buffer's pixels (top-left origin) and
/// shaded: see <see cref="WorldDrawItemKind"/> for which fields each kind uses. Points live in
/// <see cref="WorldDrawList.Points"/>.
/// </summary>
public struct WorldDrawItem
{
    public WorldDrawItemKind Kind;

    /// <summary>The drawing layer: <see cref="WorldDrawList.FloorLayer"/>, <see cref="WorldDrawList.ShadowLayer"/> or <see cref="WorldDrawList.ObjectLayer"/>.</summary>
    public int Layer;

    /// <summary>The distance along the camera's view; within a layer the greater is drawn first.</summary>
    public float Depth;

    public Rgba32 Color;

    /// <summary>A label's outline colour (transparent for none).</summary>
    public Rgba32 Outline;

    /// <summary>A label's outline offset, in pixels.</summary>
    public float OutlineWidth;

    public int First;

    public int Count;

    public Vector2 Centre;

    /// <summary>A ball's radius or a label's height, in pixels.</summary>
    public float Size;

    /// <summary>A shadow's half width; for a label, half the widest its text may be drawn (0 for no limit), in pixels.</summary>
    public float HalfWidth;

    /// <summary>A shadow's half height; for a label set along its object's axis (<see cref="Axis"/>), half the room across that axis, in pixels.</summary>
    public float HalfHeight;

    /// <summary>
    /// For a label set along its object's axis: that axis on screen, in pixels (top-left origin),
    /// reading rightwards or upwards, as long as the text may be (then <see cref="HalfWidth"/> is
    /// half its length); zero for a label set along the rows.
    /// </summary>
    public Vector2 Axis;

    /// <summary>A label's text.</summary>
    public string? Text;
}
