namespace Carom.Engine.Rendering;

/// <summary>What a <see cref="WorldDrawItem"/> is and which of its fields it uses.</summary>
public enum WorldDrawItemKind
{
    /// <summary>A flat-shaded convex polygon: <see cref="WorldDrawItem.Count"/> (3 or more) points from <see cref="WorldDrawItem.First"/>.</summary>
    Polygon,

    /// <summary>A one-pixel line between two points from <see cref="WorldDrawItem.First"/>.</summary>
    Line,

    /// <summary>A ball: the shaded sphere picture, tinted, in the square of half size <see cref="WorldDrawItem.Size"/> around <see cref="WorldDrawItem.Centre"/>.</summary>
    Sphere,

    /// <summary>A soft shadow blob, in the ellipse of half sizes <see cref="WorldDrawItem.HalfWidth"/> and <see cref="WorldDrawItem.HalfHeight"/> around <see cref="WorldDrawItem.Centre"/>.</summary>
    Shadow,

    /// <summary>A label: <see cref="WorldDrawItem.Text"/> centred on <see cref="WorldDrawItem.Centre"/>, <see cref="WorldDrawItem.Size"/> pixels high, with an outline; when it has <see cref="WorldDrawItem.Count"/> (4) points from <see cref="WorldDrawItem.First"/>, they are the face it must lie within, in order round it.</summary>
    Label,

    /// <summary>A spark's streak: a four-point polygon from <see cref="WorldDrawItem.First"/>.</summary>
    Spark,

    /// <summary>
    /// A flat disc (a cylinder's top seen with no side): the sprite sheet's disc picture, tinted,
    /// mapped onto the four points from <see cref="WorldDrawItem.First"/>, the corners in order
    /// round the square the disc fills.
    /// </summary>
    Disc,

    /// <summary>
    /// A fading strip along a cube's outline: four points from <see cref="WorldDrawItem.First"/>,
    /// the edge's two ends and then the same ends moved outward; <see cref="WorldDrawItem.Color"/>
    /// at the edge, fading to transparent at the outer two.
    /// </summary>
    Edge,
}
