using System;
using System.Numerics;
using Carom.Engine.Scene;

namespace Carom.Engine.Rendering;

// The shapes: how each kind of mesh, label, shadow and spark becomes items.
public sealed partial class WorldDrawList
{
    /// <summary>A spark as a streak from where it is back along its flight, wide at the head, narrow at the tail, fading with age.</summary>
    private void AddSpark(in Spark spark)
    {
        Vector3 head = spark.Position;
        if (!Project(head, out Vector2 h) || !Project(head - (spark.Velocity * SparkStreakSeconds), out Vector2 t))
        {
            return;
        }

        // Hot and full at first, then thinner, cooling to the block's colour and fading over the
        // last part of its life: read as a spark, not as a speck of dust.
        float strength = spark.Strength;
        float depth = Depth(head);
        float width = MathF.Max(SparkMinPixels, ScreenSize(SparkWidth, depth)) * (0.45f + (0.55f * strength));
        Vector2 along = h - t;
        float length = along.Length();
        Vector2 dir = length > 1e-3f ? along / length : Vector2.UnitY;
        if (length < width)
        {
            // Seen end on, a streak shrinks to nothing: keep it a dot of its own width.
            t = h - (dir * width);
        }

        var side = new Vector2(-dir.Y, dir.X) * (width * 0.5f);
        screen[0] = h + side;
        screen[1] = h - side;
        screen[2] = t - (side * 0.35f);
        screen[3] = t + (side * 0.35f);
        if (OutsideBuffer(screen.AsSpan(0, 4)))
        {
            return;
        }

        Color c = Color.Lerp(spark.Color, Color.White, 0.75f * strength);
        ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Spark, ObjectLayer, depth - SparkDepthBias);
        item.Color = Rgba32.From(new Color(c.R, c.G, c.B, spark.Color.A * MathF.Min(1f, 2.5f * strength)));
        AddPoints(ref item, screen.AsSpan(0, 4));
    }

    private void AddCube(in Matrix4x4 toWorld, Material material, bool shadow)
    {
        bool projected = true;
        for (int c = 0; c < 8; c++)
        {
            world[c] = Vector3.Transform(CubeCorners[c], toWorld);
            projected &= Project(world[c], out cubeScreen[c]);
        }

        Vector3 centre = Vector3.Transform(Vector3.Zero, toWorld);
        int seen = 0;
        for (int f = 0; f < 6; f++)
        {
            int a = CubeFaces[f * 4], b = CubeFaces[(f * 4) + 1], c = CubeFaces[(f * 4) + 2], d = CubeFaces[(f * 4) + 3];
            Vector3 faceCentre = (world[a] + world[b] + world[c] + world[d]) * 0.25f;
            Vector3 normal = Vector3.Cross(world[b] - world[a], world[d] - world[a]);
            if (Vector3.Dot(normal, faceCentre - centre) < 0f)
            {
                normal = -normal;
            }

            if (Vector3.Dot(normal, faceCentre - eye) >= 0f && !orthographic)
            {
                continue;
            }

            if (orthographic && Vector3.Dot(normal, forward) >= 0f)
            {
                continue;
            }

            seen |= 1 << f;
            faceColors[f] = Shade(material, Vector3.Normalize(normal));
            faceDepths[f] = Depth(faceCentre);
            AddPolygon(world[a], world[b], world[c], world[d], faceColors[f], faceDepths[f], ObjectLayer);
        }

        if (projected)
        {
            AddSilhouette(seen);
        }

        if (shadow)
        {
            AddShadow(centre, MathF.Max(Vector3.Distance(world[0], world[1]), Vector3.Distance(world[0], world[4])) * 0.6f, world[0].Y);
        }
    }

    /// <summary>
    /// The fading strips along a cube's outline: every edge between a face that is seen and one
    /// that is not, from its two projected corners outward by <see cref="EdgePixels"/>, in the seen
    /// face's colour. Over the background they blend the outline's stair steps away at the cost of
    /// a few quads per block; edges between two seen faces (both the block's own colour) are left
    /// as they are.
    /// </summary>
    private void AddSilhouette(int seen)
    {
        for (int f = 0; f < 6; f++)
        {
            if ((seen & (1 << f)) == 0)
            {
                continue;
            }

            Vector2 faceCentre = (cubeScreen[CubeFaces[f * 4]] + cubeScreen[CubeFaces[(f * 4) + 1]] + cubeScreen[CubeFaces[(f * 4) + 2]] + cubeScreen[CubeFaces[(f * 4) + 3]]) * 0.25f;
            for (int e = 0; e < 4; e++)
            {
                if ((seen & (1 << CubeEdgeNeighbours[(f * 4) + e])) != 0)
                {
                    continue;
                }

                Vector2 a = cubeScreen[CubeFaces[(f * 4) + e]];
                Vector2 b = cubeScreen[CubeFaces[(f * 4) + ((e + 1) % 4)]];
                Vector2 along = b - a;
                float length = along.Length();
                if (length < 1e-3f)
                {
                    continue;
                }

                var outward = new Vector2(-along.Y, along.X) / length;
                if (Vector2.Dot(outward, a - faceCentre) < 0f)
                {
                    outward = -outward;
                }

                screen[0] = a;
                screen[1] = b;
                screen[2] = b + (outward * EdgePixels);
                screen[3] = a + (outward * EdgePixels);
                if (OutsideBuffer(screen.AsSpan(0, 4)))
                {
                    continue;
                }

                ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Edge, ObjectLayer, faceDepths[f] - EdgeDepthBias);
                item.Color = faceColors[f];
                AddPoints(ref item, screen.AsSpan(0, 4));
            }
        }
    }

    private void AddSphere(Transform transform, Material material, bool shadow)
    {
        Vector3 centre = transform.Position;
        Vector3 scale = transform.LossyScale;
        float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (!Project(centre, out Vector2 p))
        {
            return;
        }

        if (shadow)
        {
            AddShadow(centre, radius, centre.Y - radius);
        }

        float depth = Depth(centre);
        float size = ScreenSize(radius, depth);
        if (OutsideBuffer(p, size, size))
        {
            return;
        }

        ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Sphere, ObjectLayer, depth);
        item.Centre = p;
        item.Size = size;
        item.HalfWidth = item.HalfHeight = size;
        item.Color = Rgba32.From(Mix(material.Color, material.EmissionColor));
    }

    private void AddPlane(in Matrix4x4 toWorld, Material material, float half)
    {
        Vector3 a = Vector3.Transform(new Vector3(-half, 0f, -half), toWorld);
        Vector3 b = Vector3.Transform(new Vector3(half, 0f, -half), toWorld);
        Vector3 c = Vector3.Transform(new Vector3(half, 0f, half), toWorld);
        Vector3 d = Vector3.Transform(new Vector3(-half, 0f, half), toWorld);
        Vector3 normal = Vector3.Normalize(Vector3.Cross(d - a, b - a));
        AddPolygon(a, b, c, d, material, normal, float.MaxValue, FloorLayer);
        if (material.HasProperty("_GridColor"))
        {
            Rgba32 line = Rgba32.From(material.GetColor("_GridColor"));
            int lines = (int)(half * 2f);
            for (int i = 1; i < lines; i++)
            {
                float t = i / (float)lines;
                AddLine(Vector3.Lerp(a, b, t), Vector3.Lerp(d, c, t), line);
                AddLine(Vector3.Lerp(a, d, t), Vector3.Lerp(b, c, t), line);
            }
        }
    }

    private void AddQuad(in Matrix4x4 toWorld, Material material)
    {
        Vector3 a = Vector3.Transform(new Vector3(-0.5f, -0.5f, 0f), toWorld);
        Vector3 b = Vector3.Transform(new Vector3(0.5f, -0.5f, 0f), toWorld);
        Vector3 c = Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), toWorld);
        Vector3 d = Vector3.Transform(new Vector3(-0.5f, 0.5f, 0f), toWorld);
        Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        AddPolygon(a, b, c, d, material, normal, Depth((a + c) * 0.5f), ObjectLayer);
    }

    private void AddCylinder(in Matrix4x4 toWorld, Material material)
    {
        // Both rims straight to the screen through one combined matrix: a rim point is the
        // axis's clip position plus its cosine and sine of the two radii, either end one half
        // height up or down, so each costs a few multiply-adds instead of two transforms. The
        // top reuses them, and they tell how tall the side looks.
        Matrix4x4 m = toWorld * viewProjection;
        var radiusX = new Vector4(m.M11, m.M12, m.M13, m.M14) * 0.5f;
        var halfHeight = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var radiusZ = new Vector4(m.M31, m.M32, m.M33, m.M34) * 0.5f;
        var axis = new Vector4(m.M41, m.M42, m.M43, m.M44);
        bool rimsSeen = true;
        float tallest = 0f;
        bool rimsProjected = !SideSurelyFlat(axis, radiusX, radiusZ, halfHeight);
        if (rimsProjected)
        {
            ProjectRims(axis, radiusX, radiusZ, halfHeight, out rimsSeen, out tallest);
        }

        // A side under a pixel tall everywhere (a disc seen from above) shows nothing its top does
        // not cover: its faces would only be slivers in the list, so the cylinder is its top alone,
        // and that top is drawn as one textured quad (the square round it, the disc cut out of the
        // sprite sheet) rather than a fan of ten triangles: on a software renderer the triangles
        // of thousands of balls' discs cost more than the rest of the frame.
        Vector3 axisCentre = Vector3.Transform(Vector3.Zero, toWorld);
        bool sides = !rimsSeen || tallest >= MinSidePixels * MinSidePixels;
        if (sides)
        {
            for (int i = 0; i < CylinderSides; i++)
            {
                world[i] = Vector3.Transform(new Vector3(RimCos[i] * 0.5f, -1f, RimSin[i] * 0.5f), toWorld);
                world[CylinderSides + i] = Vector3.Transform(new Vector3(RimCos[i] * 0.5f, 1f, RimSin[i] * 0.5f), toWorld);
            }

            for (int i = 0; i < CylinderSides; i++)
            {
                int j = (i + 1) % CylinderSides;
                Vector3 faceCentre = (world[i] + world[j] + world[CylinderSides + i] + world[CylinderSides + j]) * 0.25f;
                Vector3 normal = Vector3.Normalize(faceCentre - axisCentre);
                if (Vector3.Dot(normal, faceCentre - eye) >= 0f)
                {
                    continue;
                }

                AddPolygon(world[i], world[j], world[CylinderSides + j], world[CylinderSides + i], material, normal, Depth(faceCentre), ObjectLayer);
            }
        }

        Vector3 top = Vector3.Transform(new Vector3(0f, 1f, 0f), toWorld);
        Vector3 topNormal = Vector3.Normalize(top - axisCentre);
        if (Vector3.Dot(topNormal, top - eye) >= 0f)
        {
            return;
        }

        if (!sides)
        {
            // The square's corners, in order round it: what the sheet's disc cell maps onto.
            Vector4 topCentre = axis + halfHeight;
            bool cornersSeen = ToScreen(topCentre - radiusX - radiusZ, out screen[0])
                & ToScreen(topCentre + radiusX - radiusZ, out screen[1])
                & ToScreen(topCentre + radiusX + radiusZ, out screen[2])
                & ToScreen(topCentre - radiusX + radiusZ, out screen[3]);
            if (cornersSeen)
            {
                if (OutsideBuffer(screen.AsSpan(0, 4)))
                {
                    return;
                }

                ref WorldDrawItem disc = ref NewItem(WorldDrawItemKind.Disc, ObjectLayer, Depth(top) - 0.01f);
                disc.Color = Shade(material, topNormal);
                AddPoints(ref disc, screen.AsSpan(0, 4));
                return;
            }

            if (!rimsProjected)
            {
                ProjectRims(axis, radiusX, radiusZ, halfHeight, out rimsSeen, out _);
            }
        }

        int count = 0;
        for (int i = 0; i < CylinderSides; i++)
        {
            if (rimsSeen || ToScreen(axis + (RimCos[i] * radiusX) + (RimSin[i] * radiusZ) + halfHeight, out rims[CylinderSides + i]))
            {
                screen[count++] = rims[CylinderSides + i];
            }
        }

        if (OutsideBuffer(screen.AsSpan(0, count)))
        {
            return;
        }

        ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Polygon, ObjectLayer, Depth(top) - 0.01f);
        item.Color = Shade(material, topNormal);
        AddPoints(ref item, screen.AsSpan(0, count));
    }

    /// <summary>Both rims of a cylinder (axis and radii in clip space) in <c>rims</c>: the bottom one first, then the top one.</summary>
    private void ProjectRims(Vector4 axis, Vector4 radiusX, Vector4 radiusZ, Vector4 halfHeight, out bool seen, out float tallestSquared)
    {
        seen = true;
        tallestSquared = 0f;
        for (int i = 0; i < CylinderSides; i++)
        {
            Vector4 rim = axis + (RimCos[i] * radiusX) + (RimSin[i] * radiusZ);
            seen &= ToScreen(rim - halfHeight, out rims[i]) & ToScreen(rim + halfHeight, out rims[CylinderSides + i]);
            tallestSquared = MathF.Max(tallestSquared, Vector2.DistanceSquared(rims[i], rims[CylinderSides + i]));
        }
    }

    /// <summary>
    /// True when no point of the cylinder's rim can be behind the camera and its side is less
    /// than <see cref="MinSidePixels"/> tall on screen all round, from a bound rather than from
    /// projecting its 24 rim points (axis, radii and half height in clip space). A rim point r
    /// seen from r - h to r + h moves on screen by 2 (h.xy r.w - r.xy h.w) / (r.w² - h.w²)
    /// of half the buffer; every rim point lies within the radii's length of the axis, which
    /// bounds each term. False only says the side may show: then it is measured point by point.
    /// </summary>
    private bool SideSurelyFlat(Vector4 axis, Vector4 radiusX, Vector4 radiusZ, Vector4 halfHeight)
    {
        float reachW = MathF.Sqrt((radiusX.W * radiusX.W) + (radiusZ.W * radiusZ.W));
        float hw = MathF.Abs(halfHeight.W);
        float nearest = axis.W - reachW;
        if (nearest - hw <= 1e-4f)
        {
            return false;
        }

        float farthest = axis.W + reachW;
        float reachX = MathF.Abs(axis.X) + MathF.Sqrt((radiusX.X * radiusX.X) + (radiusZ.X * radiusZ.X));
        float reachY = MathF.Abs(axis.Y) + MathF.Sqrt((radiusX.Y * radiusX.Y) + (radiusZ.Y * radiusZ.Y));
        float below = (nearest * nearest) - (hw * hw);
        float dx = bufferWidth * ((MathF.Abs(halfHeight.X) * farthest) + (reachX * hw)) / below;
        float dy = bufferHeight * ((MathF.Abs(halfHeight.Y) * farthest) + (reachY * hw)) / below;

        // A margin under the pixel for the rounding of the bound against the points' own.
        return (dx * dx) + (dy * dy) < 0.98f * MinSidePixels * MinSidePixels;
    }

    private void AddLabel(WorldText label)
    {
        Vector3 position = label.Transform.Position;
        if (!Project(position, out Vector2 p))
        {
            return;
        }

        float depth = Depth(position);
        float size = label.Size * (orthographic ? pixelsPerUnitAtOne : pixelsPerUnitAtOne / MathF.Max(depth, 0.01f));
        if (size < MinLabelPixels)
        {
            return;
        }

        // The backend measures the text; a glyph is never wider than its height, so the text's
        // length in heights (plus the outline) bounds it from any side.
        float reach = (size * label.Text.Length) + (2f * MathF.Max(1f, label.OutlineWidth * size));
        if (OutsideBuffer(p, reach, reach))
        {
            return;
        }

        ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Label, ObjectLayer, depth - LabelDepthBias);
        item.Centre = p;
        item.Size = size;
        item.Color = Rgba32.From(label.Color);
        item.Outline = Rgba32.From(label.OutlineColor);
        item.OutlineWidth = MathF.Max(1f, label.OutlineWidth * size);
        item.Text = label.Text;
        item.HalfWidth = label.MaxWidth > 0f ? ScreenSize(label.MaxWidth * MathF.Abs(label.Transform.LossyScale.X), depth) / 2f : 0f;
        item.HalfHeight = 0f;
        item.Axis = default;
        if (label.AxisMaxWidth > 0f && Project(position - (label.Transform.Right * (label.AxisMaxWidth / 2f)), out Vector2 start)
            && Project(position + (label.Transform.Right * (label.AxisMaxWidth / 2f)), out Vector2 end))
        {
            // Read rightwards, or upwards (towards the top of the buffer) where the axis stands
            // within about fourteen degrees of upright.
            Vector2 along = end - start;
            bool upright = MathF.Abs(along.X) < MathF.Abs(along.Y) * 0.25f;
            if (upright ? along.Y > 0f : along.X < 0f)
            {
                along = -along;
            }

            float length = along.Length();
            if (length > 1e-3f && Project(position - (label.Transform.Forward * (label.AxisMaxHeight / 2f)), out Vector2 back)
                && Project(position + (label.Transform.Forward * (label.AxisMaxHeight / 2f)), out Vector2 front))
            {
                // Across the axis only the part of the depth at right angles to it on screen counts.
                Vector2 thickness = front - back;
                item.Axis = along;
                item.HalfWidth = length / 2f;
                item.HalfHeight = MathF.Abs((along.X * thickness.Y) - (along.Y * thickness.X)) / length / 2f;
            }
        }

        if (label.FaceWidth > 0f && label.FaceDepth > 0f && item.Axis == Vector2.Zero)
        {
            AddLabelFace(ref item, label);
        }
    }

    // The face a slantwise label must lie within, as four points round it; the text is centred on it.
    private void AddLabelFace(ref WorldDrawItem item, WorldText label)
    {
        Transform t = label.Transform;
        Vector3 centre = t.Position - (t.Up * label.FaceDrop);
        Vector3 right = t.Right * (label.FaceWidth / 2f), forward = t.Forward * (label.FaceDepth / 2f);
        if (Project(centre, out Vector2 middle) && Project(centre - right - forward, out screen[0]) && Project(centre + right - forward, out screen[1])
            && Project(centre + right + forward, out screen[2]) && Project(centre - right + forward, out screen[3]))
        {
            item.Centre = middle;
            AddPoints(ref item, screen.AsSpan(0, 4));
        }
    }

    private void AddShadow(Vector3 centre, float radius, float floorY)
    {
        var ground = new Vector3(centre.X, floorY, centre.Z);
        if (!Project(ground, out Vector2 p))
        {
            return;
        }

        float depth = Depth(ground);
        float size = ScreenSize(radius, depth);
        if (OutsideBuffer(p, size * ShadowHalfWidth, size * ShadowHalfHeight))
        {
            return;
        }

        ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Shadow, ShadowLayer, depth);
        item.Centre = p;
        item.Size = size;
        item.HalfWidth = size * ShadowHalfWidth;
        item.HalfHeight = size * ShadowHalfHeight;
        item.Color = new Rgba32(255, 255, 255, 120);
    }

    private void AddPolygon(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Material material, Vector3 normal, float depth, int layer) =>
        AddPolygon(a, b, c, d, Shade(material, normal), depth, layer);

    private void AddPolygon(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba32 color, float depth, int layer)
    {
        if (!Project(a, out screen[0]) || !Project(b, out screen[1]) || !Project(c, out screen[2]) || !Project(d, out screen[3]))
        {
            return;
        }

        if (OutsideBuffer(screen.AsSpan(0, 4)))
        {
            return;
        }

        ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Polygon, layer, depth);
        item.Color = color;
        AddPoints(ref item, screen.AsSpan(0, 4));
    }

    private void AddLine(Vector3 a, Vector3 b, Rgba32 color)
    {
        if (!Project(a, out screen[0]) || !Project(b, out screen[1]) || OutsideBuffer(screen.AsSpan(0, 2)))
        {
            return;
        }

        ref WorldDrawItem item = ref NewItem(WorldDrawItemKind.Line, FloorLayer, float.MinValue);
        item.Color = color;
        AddPoints(ref item, screen.AsSpan(0, 2));
    }
}
