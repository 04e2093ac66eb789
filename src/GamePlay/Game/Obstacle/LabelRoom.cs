using System;
using System.Numerics;

namespace GamePlay.Game.Obstacle;

/// <summary>
/// The room a piece gives its hit-point label across the screen: the labels are set along the
/// screen's rows (world X), so a piece turned about the vertical axis holds a text as wide as the
/// span of its top face along X, a little above and below its centre, not its own length. A bar
/// turned a quarter turn gives its thickness, a square turned an eighth its diagonal less what the
/// text's height takes from the corners.
/// </summary>
public static class LabelRoom
{
    /// <summary>
    /// The length along world X of the line <paramref name="offset"/> away from the centre (along
    /// world Z) inside a rectangle of <paramref name="width"/> (its own X) by
    /// <paramref name="depth"/> (its own Z), whose own X axis points along
    /// (<paramref name="cos"/>, <paramref name="sin"/>) in world X and Z; 0 when the line misses it.
    /// </summary>
    public static float Span(float width, float depth, float cos, float sin, float offset)
    {
        float a = MathF.Abs(width) / 2f;
        float b = MathF.Abs(depth) / 2f;
        float y = MathF.Abs(offset);
        float low = float.NegativeInfinity, high = float.PositiveInfinity;

        // Inside when |x cos + y sin| <= a and |-x sin + y cos| <= b: two bands across the line.
        Narrow(ref low, ref high, cos, y * sin, a);
        Narrow(ref low, ref high, -sin, y * cos, b);
        return high > low ? high - low : 0f;
    }

    /// <summary>
    /// The label's width limit in its own X units (what <c>WorldText.MaxWidth</c> takes): the
    /// share <paramref name="share"/> of the span of a piece of world scale <paramref name="scale"/>
    /// turned by <paramref name="rotation"/>, measured half the text's height
    /// <paramref name="textHeight"/> from the centre, over the label's own X scale
    /// <paramref name="labelScaleX"/>.
    /// </summary>
    public static float MaxWidth(Vector3 scale, Quaternion rotation, float labelScaleX, float textHeight, float share)
    {
        Vector3 axis = Vector3.Transform(Vector3.UnitX, rotation);
        float flat = MathF.Sqrt((axis.X * axis.X) + (axis.Z * axis.Z));
        if (flat < 1e-4f || MathF.Abs(labelScaleX) < 1e-6f)
        {
            return share;
        }

        float span = Span(scale.X, scale.Z, axis.X / flat, axis.Z / flat, textHeight / 2f);
        return share * span / MathF.Abs(labelScaleX);
    }

    /// <summary>
    /// The room along a piece of world scale <paramref name="scale"/> for a label set along its
    /// own X axis, and across it, in world units (the share <paramref name="share"/> of its length
    /// and of its depth): a piece at least half again as long as it is deep holds its label that
    /// way; any other gives none (0, 0) and its label runs along the screen's rows.
    /// </summary>
    public static (float Length, float Depth) Along(Vector3 scale, float share)
    {
        float length = MathF.Abs(scale.X), depth = MathF.Abs(scale.Z);
        return length >= 1.5f * depth ? (share * length, share * depth) : (0f, 0f);
    }

    /// <summary>
    /// The face a piece of world scale <paramref name="scale"/> turned by <paramref name="rotation"/>
    /// holds its label inside, corners and all (what <c>WorldText.FaceWidth</c> and
    /// <c>FaceDepth</c> take, in world units): the share <paramref name="share"/> of its top face,
    /// for a piece turned slantwise to the rows (more than about six degrees off them and off
    /// upright), whose face shows on screen as a diamond or a slanted box; (0, 0) for one lying
    /// along the rows, whose label the width alone keeps inside.
    /// </summary>
    public static (float Width, float Depth) Face(Vector3 scale, Quaternion rotation, float share)
    {
        Vector3 axis = Vector3.Transform(Vector3.UnitX, rotation);
        float flat = MathF.Sqrt((axis.X * axis.X) + (axis.Z * axis.Z));
        if (flat < 1e-4f || MathF.Min(MathF.Abs(axis.X), MathF.Abs(axis.Z)) / flat < SlantwiseSine)
        {
            return (0f, 0f);
        }

        return (share * MathF.Abs(scale.X), share * MathF.Abs(scale.Z));
    }

    /// <summary>
    /// How far above the top face of its piece (a unit cube scaled by the piece, its top at half a
    /// unit) a label <paramref name="labelHeight"/> up in the piece's own units lies, in world units
    /// for a piece <paramref name="scaleY"/> high; 0 for a label on or under the face.
    /// </summary>
    public static float Drop(float labelHeight, float scaleY) => MathF.Max(0f, (labelHeight - 0.5f) * MathF.Abs(scaleY));

    // The sine of about six degrees: a piece turned less than that off the rows lies along them.
    private const float SlantwiseSine = 0.1f;

    // Keeps of [low, high] the x with |x k + c| <= half; k near 0 keeps all or nothing.
    private static void Narrow(ref float low, ref float high, float k, float c, float half)
    {
        if (MathF.Abs(k) < 1e-6f)
        {
            if (MathF.Abs(c) > half)
            {
                high = low;
            }

            return;
        }

        float x1 = (-half - c) / k;
        float x2 = (half - c) / k;
        low = MathF.Max(low, MathF.Min(x1, x2));
        high = MathF.Min(high, MathF.Max(x1, x2));
    }
}
