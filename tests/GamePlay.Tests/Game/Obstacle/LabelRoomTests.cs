using System;
using System.Numerics;
using GamePlay.Game.Obstacle;

namespace GamePlay.Tests.Game.Obstacle;

public sealed class LabelRoomTests
{
    [Theory]
    // Not turned: the width, at any offset inside the depth; nothing beyond it.
    [InlineData(9f, 1.6f, 0f, 0f, 9f)]
    [InlineData(9f, 1.6f, 0f, 0.7f, 9f)]
    [InlineData(9f, 1.6f, 0f, 0.81f, 0f)]
    // A quarter turn: the thickness.
    [InlineData(9f, 1.6f, 90f, 0f, 1.6f)]
    [InlineData(9f, 1.6f, 90f, 4f, 1.6f)]
    [InlineData(9f, 1.6f, -90f, 0.5f, 1.6f)]
    // A square turned an eighth: the diagonal at the centre, less twice the offset above it.
    [InlineData(2f, 2f, 45f, 0f, 2.8284f)]
    [InlineData(2f, 2f, 45f, 0.5f, 1.8284f)]
    [InlineData(2f, 2f, 135f, 0.5f, 1.8284f)]
    [InlineData(2f, 2f, 45f, 1.5f, 0f)]
    public void Span_TurnedRectangle_LengthOfTheRowThroughIt(float width, float depth, float degrees, float offset, float expected)
    {
        float r = degrees * MathF.PI / 180f;

        Assert.Equal(expected, LabelRoom.Span(width, depth, MathF.Cos(r), MathF.Sin(r), offset), 3);
    }

    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(90f, 0.9f * 1.6f / 9f)]
    [InlineData(180f, 0.9f)]
    public void MaxWidth_BarTurnedAboutTheVertical_ShareOfItsSpanInTheLabelsOwnUnits(float degrees, float expected)
    {
        var scale = new Vector3(9f, 1f, 1.6f);
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

        Assert.Equal(expected, LabelRoom.MaxWidth(scale, yaw, 9f, 1f, 0.9f), 3);
    }

    [Theory]
    [InlineData(9f, 1.6f, 0.9f * 9f, 0.9f * 1.6f)]
    [InlineData(2.4f, 1.6f, 0.9f * 2.4f, 0.9f * 1.6f)]
    [InlineData(2.3f, 1.6f, 0f, 0f)]
    [InlineData(2.6f, 2.6f, 0f, 0f)]
    [InlineData(1.6f, 9f, 0f, 0f)]
    public void Along_LongPiecesOnly_ShareOfLengthAndDepth(float width, float depth, float length, float across)
    {
        (float l, float d) = LabelRoom.Along(new Vector3(width, 1f, depth), 0.9f);

        Assert.Equal(length, l, 4);
        Assert.Equal(across, d, 4);
    }

    [Theory]
    // Along the rows or upright (and within about six degrees of them): no face, the width holds the label.
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(5f, 0f, 0f)]
    // Slantwise: the share of the top face, whichever way it is turned.
    [InlineData(45f, 0.9f * 2.4f, 0.9f * 1.6f)]
    [InlineData(-45f, 0.9f * 2.4f, 0.9f * 1.6f)]
    [InlineData(135f, 0.9f * 2.4f, 0.9f * 1.6f)]
    [InlineData(20f, 0.9f * 2.4f, 0.9f * 1.6f)]
    public void Face_TurnedAboutTheVertical_OnlySlantwisePiecesGiveOne(float degrees, float width, float depth)
    {
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

        (float w, float d) = LabelRoom.Face(new Vector3(2.4f, 1f, 1.6f), yaw, 0.9f);

        Assert.Equal(width, w, 4);
        Assert.Equal(depth, d, 4);
    }

    [Theory]
    [InlineData(0.62f, 1f, 0.12f)]
    [InlineData(0.62f, 2f, 0.24f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0.3f, 1f, 0f)]
    public void Drop_LabelAboveTheTopFace_ItsHeightOverTheFaceInWorldUnits(float labelHeight, float scaleY, float expected) =>
        Assert.Equal(expected, LabelRoom.Drop(labelHeight, scaleY), 4);
}
