using System;
using System.Numerics;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// Where a label's letters lie, in window pixels with y up: a box around <see cref="Centre"/>,
/// <see cref="Length"/> along the line's <see cref="Direction"/> and <see cref="Height"/> across it.
/// </summary>
public readonly record struct LabelBox(Vector2 Centre, Vector2 Direction, float Length, float Height)
{
    /// <summary>The four corners, in order round the box.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Vector2 along = Direction * (Length / 2f);
        Vector2 up = new Vector2(-Direction.Y, Direction.X) * (Height / 2f);
        corners[0] = Centre - along - up;
        corners[1] = Centre + along - up;
        corners[2] = Centre + along + up;
        corners[3] = Centre - along + up;
    }
}
