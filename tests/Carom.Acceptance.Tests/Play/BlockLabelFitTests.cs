using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Typography;
using GamePlay.Game.Obstacle;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// The hit-point labels of the hand-placed levels as the window sets them, in the default, the
/// small and a wide window: each is legible (at least the pixel digits' height), lies on its own
/// piece's top face and touches no other label.
/// </summary>
[Collection(PlayedGameCollection.Name)]
public sealed class BlockLabelFitTests(PlayedGame game) : IDisposable
{
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach ((int w, int h) in new[] { (540, 960), (270, 480), (1200, 700) })
        {
            foreach (int level in new[] { 3, 7, 11 })
            {
                data.Add(w, h, level);
            }
        }

        return data;
    }

    public void Dispose()
    {
        game.Host.Backend.ScreenWidth = 540;
        game.Host.Backend.ScreenHeight = 960;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BlockLabels_HandPlacedLevel_LegibleOnTheirOwnPieceAndApart(int width, int height, int level)
    {
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        // No balls, and long enough for any rising "+N" of an earlier play to have gone.
        game.Begin(level, []);
        game.Advance(GamePlay.Game.Effects.FloatingNumbers.Lifetime + 0.2);
        Camera camera = Camera.Main ?? throw new InvalidOperationException("no camera");
        CustomObstacle[] pieces = [.. SceneObject.FindAllComponents<CustomObstacle>().Where(p => p.LabelText.Length > 0)];
        Assert.NotEmpty(pieces);

        (int bw, int bh) = WorldDrawList.BufferSizeFor(width, height);
        var world = new WorldDrawList();
        world.Build(camera, bw, bh);
        var batch = new WorldLabelBatch();
        batch.Build(world, width, height);
        Assert.Equal(pieces.Length, batch.LabelBoxes.Count);

        var wrong = new List<string>();
        LabelBox[] boxes = [.. batch.LabelBoxes];
        Vector2[][] corners = [.. boxes.Select(Corners)];
        foreach (CustomObstacle piece in pieces)
        {
            Vector2 anchor = ToWindow(camera, piece.Transform.GetChild(0).Position, width, height);
            int index = Array.IndexOf(boxes, boxes.OrderBy(b => Vector2.Distance(b.Centre, anchor)).First());
            LabelBox box = boxes[index];
            Vector2[] face = TopFace(camera, piece, width, height);
            string name = piece.SceneObject.Name + " \"" + piece.LabelText + "\" at " + F(box.Centre.X) + "," + F(box.Centre.Y) + " " + F(box.Length) + " x " + F(box.Height);
            if (box.Height < PixelDigits.Height - 0.01f)
            {
                wrong.Add(name + ": too small to read");
            }

            // Its letters lie on the face, corners and all, on a piece turned an eighth (a gem) too.
            if (corners[index].Any(p => !Inside(face, p, 0.75f)))
            {
                wrong.Add(name + ": off its piece");
            }

            for (int other = 0; other < boxes.Length; other++)
            {
                if (other != index && Overlap(corners[index], corners[other]))
                {
                    wrong.Add(name + ": touches the label at " + F(boxes[other].Centre.X) + "," + F(boxes[other].Centre.Y));
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    private static Vector2[] Corners(LabelBox box)
    {
        var corners = new Vector2[4];
        box.GetCorners(corners);
        return corners;
    }

    // Two convex quads overlap unless an edge of one separates them.
    private static bool Overlap(Vector2[] a, Vector2[] b) => !Separates(a, b) && !Separates(b, a);

    private static bool Separates(Vector2[] edges, Vector2[] other)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            Vector2 p = edges[i], q = edges[(i + 1) % edges.Length];
            Vector2 normal = new(q.Y - p.Y, p.X - q.X);
            float own = edges.Max(v => Vector2.Dot(v - p, normal));
            float least = other.Min(v => Vector2.Dot(v - p, normal));
            float most = other.Max(v => Vector2.Dot(v - p, normal));
            float lowest = edges.Min(v => Vector2.Dot(v - p, normal));
            if (least >= own || most <= lowest)
            {
                return true;
            }
        }

        return false;
    }

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static Vector2 ToWindow(Camera camera, Vector3 point, int width, int height)
    {
        Vector3 screen = camera.WorldToScreenPoint(point, width, height);
        return new Vector2(screen.X, height - screen.Y);
    }

    // The piece's top face in window pixels (y up), corners in order round it.
    private static Vector2[] TopFace(Camera camera, CustomObstacle piece, int width, int height)
    {
        Matrix4x4 toWorld = piece.Transform.LocalToWorldMatrix;
        Vector3[] corners = [new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)];
        return [.. corners.Select(c => ToWindow(camera, Vector3.Transform(c, toWorld), width, height))];
    }

    // Inside a convex polygon, allowing a margin of a fraction of a pixel for rounding.
    private static bool Inside(Vector2[] polygon, Vector2 p, float margin)
    {
        float sign = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            Vector2 edge = b - a;
            float cross = (edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X));
            float distance = cross / edge.Length();
            if (sign == 0f)
            {
                sign = MathF.Sign(distance);
            }

            if (distance * sign < -margin)
            {
                return false;
            }
        }

        return true;
    }
}
