using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Carom.Engine.Raylib;

/// <summary>
/// Draws the world through the main camera into an offscreen buffer sized by the render scale,
/// then scales it to the window. Meshes are projected on the CPU and drawn as flat-shaded 2D
/// polygons in depth order (far first); spheres are shaded impostor sprites, which keeps
/// thousands of balls cheap on a software renderer. Nothing is allocated per frame once the
/// buffers have grown to the scene's size.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private const int SphereTextureSize = 128;
    private const int CylinderSides = 12;

    // OpenGL blend factors and equation, for the buffer's blending.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // A spark is drawn as the path it covered in this long: a streak that reads as fast.
    private const float SparkStreakSeconds = 0.06f;
    private const float SparkWidth = 0.35f;
    private const float SparkMinPixels = 2.5f;

    // Sparks burst from a block's face: drawn a little nearer than their depth, they stay over it.
    private const float SparkDepthBias = 0.5f;

    private static readonly Vector3[] CubeCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    // Each face's corners, counter-clockwise seen from outside.
    private static readonly int[] CubeFaces =
    [
        0, 3, 2, 1, // -Z
        4, 5, 6, 7, // +Z
        0, 4, 7, 3, // -X
        1, 2, 6, 5, // +X
        3, 7, 6, 2, // +Y
        0, 1, 5, 4, // -Y
    ];

    private readonly Dictionary<string, NativeText> texts = new(StringComparer.Ordinal);
    private readonly Vector3[] world = new Vector3[2 * CylinderSides];
    private readonly Vector2[] screen = new Vector2[2 * CylinderSides];
    private Item[] items = new Item[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private Vector2[] points = new Vector2[1024];
    private int itemCount;
    private int pointCount;
    private RlRenderTexture target;
    private bool hasTarget;
    private RlTexture sphere;
    private bool hasSphere;

    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private Vector3 forward;
    private float pixelsPerUnitAtOne;
    private bool orthographic;
    private float bufferWidth;
    private float bufferHeight;
    private Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
    private Color lightColor = Color.White;
    private Color ambient = new(0.35f, 0.38f, 0.48f);

    private enum Kind
    {
        Polygon,
        Sphere,
        Shadow,
        Text,
        Spark,
    }

    /// <summary>Draws the world for a window of <paramref name="width"/> x <paramref name="height"/> pixels. Returns false when there is no camera.</summary>
    public bool Draw(int width, int height)
    {
        Camera? camera = Camera.Main;
        if (camera is null || width <= 0 || height <= 0)
        {
            return false;
        }

        (int bw, int bh) = BufferSize(width, height);
        EnsureTarget(bw, bh);
        EnsureSphere();
        BuildFrame(camera, bw, bh);

        RL.BeginTextureMode(target);
        RL.ClearBackground(ToRl(camera.ClearColor));

        // Plain alpha blending blends the buffer's own alpha too (a·a + (1 − a)), so every
        // see-through item (a fading spark, a shadow) would leave a see-through hole in the buffer
        // and show dark in the window. Colour blends as usual; alpha only ever adds up to opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);

        // Shapes and balls interleave in depth order; drawing both from one texture (the sphere
        // sheet has a white corner for flat shapes) keeps them in one batch instead of a draw call
        // per switch.
        Raylib_cs.Texture2D shapes = RL.GetShapesTexture();
        RlRectangle shapesRect = RL.GetShapesTextureRectangle();
        RL.SetShapesTexture(sphere, new RlRectangle(1, 1, 2, 2));
        for (int i = 0; i < itemCount; i++)
        {
            DrawItem(ref items[order[i]]);
        }

        RL.SetShapesTexture(shapes, shapesRect);
        RL.EndBlendMode();
        RL.EndTextureMode();

        // Render textures are stored upside down: flip the source rectangle.
        var source = new RlRectangle(0, 0, bw, -bh);
        var dest = new RlRectangle(0, 0, width, height);
        RL.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        return true;
    }

    /// <summary>
    /// The size of the offscreen buffer the world is drawn into for a window of
    /// <paramref name="width"/> x <paramref name="height"/> pixels: the window scaled by the
    /// current <see cref="RenderScale"/> (each factor within 0.4 to 1), at least one pixel.
    /// </summary>
    public static (int Width, int Height) BufferSize(int width, int height) =>
        (Math.Max(1, (int)(width * RenderScale.WidthScale)), Math.Max(1, (int)(height * RenderScale.HeightScale)));

    /// <summary>
    /// The CPU half of a frame, without a single graphics call (so it runs headless): projects
    /// what <paramref name="camera"/> sees into a buffer of the given size and puts the items in
    /// drawing order. Returns the number of items.
    /// </summary>
    internal int BuildFrame(Camera camera, int bufferWidth, int bufferHeight)
    {
        Prepare(camera, bufferWidth, bufferHeight);
        Collect();
        SortItems();
        return itemCount;
    }

    /// <summary>The kind and depth of the item drawn <paramref name="index"/>-th in the last built frame, for tests.</summary>
    internal (string Kind, float Depth) DrawnItem(int index) => (items[order[index]].Kind.ToString(), items[order[index]].Depth);

    public void Dispose()
    {
        if (hasTarget)
        {
            RL.UnloadRenderTexture(target);
            hasTarget = false;
        }

        if (hasSphere)
        {
            RL.UnloadTexture(sphere);
            hasSphere = false;
        }

        foreach (NativeText text in texts.Values)
        {
            text.Dispose();
        }

        texts.Clear();
    }

    private void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h)
        {
            return;
        }

        if (hasTarget)
        {
            RL.UnloadRenderTexture(target);
        }

        target = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        hasTarget = true;
    }

    /// <summary>A white sphere lit from the upper left, with a soft rim: tinted per ball when drawn.</summary>
    private void EnsureSphere()
    {
        if (hasSphere)
        {
            return;
        }

        // One sheet: the ball on the left, a soft shadow blob on the right.
        Raylib_cs.Image image = RL.GenImageColor(SphereTextureSize * 2, SphereTextureSize, RlColor.Blank);
        Vector3 light = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f));
        float r = (SphereTextureSize / 2f) - 1f;
        for (int y = 0; y < SphereTextureSize; y++)
        {
            for (int x = 0; x < SphereTextureSize; x++)
            {
                float dx = (x + 0.5f - (SphereTextureSize / 2f)) / r;
                float dy = ((SphereTextureSize / 2f) - (y + 0.5f)) / r;
                float d2 = (dx * dx) + (dy * dy);
                if (d2 > 1f)
                {
                    continue;
                }

                var n = new Vector3(dx, dy, MathF.Sqrt(1f - d2));
                float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
                float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Reflect(-light, n), Vector3.UnitZ)), 24f);
                float shade = 0.42f + (0.62f * diffuse);
                float edge = Math.Clamp((1f - MathF.Sqrt(d2)) * r / 1.5f, 0f, 1f);
                byte c = (byte)Math.Clamp((shade * 230f) + (specular * 120f), 0f, 255f);
                byte highlight = (byte)Math.Clamp(c + (specular * 60f), 0f, 255f);
                RL.ImageDrawPixel(ref image, x, y, new RlColor(highlight, highlight, c, (byte)(edge * 255f)));
            }
        }

        for (int y = 0; y < SphereTextureSize; y++)
        {
            for (int x = 0; x < SphereTextureSize; x++)
            {
                float dx = (x + 0.5f - (SphereTextureSize / 2f)) / r;
                float dy = (y + 0.5f - (SphereTextureSize / 2f)) / r;
                float d2 = (dx * dx) + (dy * dy);
                if (d2 < 1f)
                {
                    float alpha = MathF.Pow(1f - d2, 1.5f);
                    RL.ImageDrawPixel(ref image, SphereTextureSize + x, y, new RlColor((byte)0, (byte)0, (byte)0, (byte)(alpha * 255f)));
                }
            }
        }

        // A white corner, outside the ball, that flat shapes are drawn from.
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                RL.ImageDrawPixel(ref image, x, y, RlColor.White);
            }
        }

        sphere = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(sphere, Raylib_cs.TextureFilter.Bilinear);
        RL.UnloadImage(image);
        hasSphere = true;
    }

    private void Prepare(Camera camera, int w, int h)
    {
        bufferWidth = w;
        bufferHeight = h;
        viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(w / (float)h);
        eye = camera.ViewPosition;
        forward = camera.Transform.Forward;
        orthographic = camera.Projection == Projection.Orthographic;
        pixelsPerUnitAtOne = orthographic
            ? h / (2f * camera.OrthographicSize)
            : h / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        if (DirectionalLight.Main is { } light)
        {
            lightDirection = Vector3.Normalize(light.Direction);
            lightColor = new Color(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity);
            ambient = light.Ambient;
        }

        itemCount = 0;
        pointCount = 0;
    }

    private void Collect()
    {
        List<MeshRenderer> meshes = MeshRenderer.Registry.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer renderer = meshes[i];
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            Material material = renderer.SharedMaterial;
            Matrix4x4 toWorld = renderer.Transform.LocalToWorldMatrix;
            switch (renderer.Mesh)
            {
                case PrimitiveMesh.Cube:
                    AddCube(toWorld, material, renderer.CastShadows);
                    break;
                case PrimitiveMesh.Sphere:
                    AddSphere(renderer.Transform, material, renderer.CastShadows);
                    break;
                case PrimitiveMesh.Plane:
                    AddPlane(toWorld, material, 5f);
                    break;
                case PrimitiveMesh.Quad:
                    AddQuad(toWorld, material);
                    break;
                case PrimitiveMesh.Cylinder:
                    AddCylinder(toWorld, material);
                    break;
            }
        }

        List<WorldText> labels = MeshRenderer.Registry.Texts;
        for (int i = 0; i < labels.Count; i++)
        {
            if (labels[i].IsActiveAndEnabled && labels[i].Text.Length > 0)
            {
                AddText(labels[i]);
            }
        }

        ReadOnlySpan<Spark> sparks = Sparks.Current.Live;
        for (int i = 0; i < sparks.Length; i++)
        {
            AddSpark(sparks[i]);
        }
    }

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
        Color c = Color.Lerp(spark.Color, Color.White, 0.75f * strength);
        ref Item item = ref NewItem();
        item.Kind = Kind.Spark;
        item.Layer = 2;
        item.Depth = depth - SparkDepthBias;
        item.Color = ToRl(new Color(c.R, c.G, c.B, spark.Color.A * MathF.Min(1f, 2.5f * strength)));
        item.First = pointCount;
        item.Count = 4;
        AddPoint(h + side);
        AddPoint(h - side);
        AddPoint(t - (side * 0.35f));
        AddPoint(t + (side * 0.35f));
    }

    private void AddCube(in Matrix4x4 toWorld, Material material, bool shadow)
    {
        for (int c = 0; c < 8; c++)
        {
            world[c] = Vector3.Transform(CubeCorners[c], toWorld);
        }

        Vector3 centre = Vector3.Transform(Vector3.Zero, toWorld);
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

            AddPolygon(world[a], world[b], world[c], world[d], Shade(material, Vector3.Normalize(normal)), Depth(faceCentre), layer: 2);
        }

        if (shadow)
        {
            AddShadow(centre, MathF.Max(Vector3.Distance(world[0], world[1]), Vector3.Distance(world[0], world[4])) * 0.6f, world[0].Y);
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
        ref Item item = ref NewItem();
        item.Kind = Kind.Sphere;
        item.Layer = 2;
        item.Depth = depth;
        item.Centre = p;
        item.Radius = ScreenSize(radius, depth);
        item.Color = ToRl(Mix(material.Color, material.EmissionColor));
    }

    private void AddPlane(in Matrix4x4 toWorld, Material material, float half)
    {
        Vector3 a = Vector3.Transform(new Vector3(-half, 0f, -half), toWorld);
        Vector3 b = Vector3.Transform(new Vector3(half, 0f, -half), toWorld);
        Vector3 c = Vector3.Transform(new Vector3(half, 0f, half), toWorld);
        Vector3 d = Vector3.Transform(new Vector3(-half, 0f, half), toWorld);
        Vector3 normal = Vector3.Normalize(Vector3.Cross(d - a, b - a));
        AddPolygon(a, b, c, d, Shade(material, normal), float.MaxValue, layer: 0);
        if (material.HasProperty("_GridColor"))
        {
            RlColor line = ToRl(material.GetColor("_GridColor"));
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
        AddPolygon(a, b, c, d, Shade(material, normal), Depth((a + c) * 0.5f), layer: 2);
    }

    private void AddCylinder(in Matrix4x4 toWorld, Material material)
    {
        for (int i = 0; i < CylinderSides; i++)
        {
            float angle = i * MathF.Tau / CylinderSides;
            float x = MathF.Cos(angle) * 0.5f, z = MathF.Sin(angle) * 0.5f;
            world[i] = Vector3.Transform(new Vector3(x, -1f, z), toWorld);
            world[CylinderSides + i] = Vector3.Transform(new Vector3(x, 1f, z), toWorld);
        }

        Vector3 axisCentre = Vector3.Transform(Vector3.Zero, toWorld);
        for (int i = 0; i < CylinderSides; i++)
        {
            int j = (i + 1) % CylinderSides;
            Vector3 faceCentre = (world[i] + world[j] + world[CylinderSides + i] + world[CylinderSides + j]) * 0.25f;
            Vector3 normal = Vector3.Normalize(faceCentre - axisCentre);
            if (Vector3.Dot(normal, faceCentre - eye) >= 0f)
            {
                continue;
            }

            AddPolygon(world[i], world[j], world[CylinderSides + j], world[CylinderSides + i], Shade(material, normal), Depth(faceCentre), layer: 2);
        }

        Vector3 top = Vector3.Transform(new Vector3(0f, 1f, 0f), toWorld);
        Vector3 topNormal = Vector3.Normalize(top - axisCentre);
        if (Vector3.Dot(topNormal, top - eye) < 0f)
        {
            ref Item item = ref NewItem();
            item.Kind = Kind.Polygon;
            item.Layer = 2;
            item.Depth = Depth(top) - 0.01f;
            item.Color = Shade(material, topNormal);
            item.First = pointCount;
            int count = 0;
            for (int i = 0; i < CylinderSides; i++)
            {
                if (Project(world[CylinderSides + i], out Vector2 p))
                {
                    AddPoint(p);
                    count++;
                }
            }

            item.Count = count;
        }
    }

    private void AddText(WorldText label)
    {
        Vector3 position = label.Transform.Position;
        if (!Project(position, out Vector2 p))
        {
            return;
        }

        float depth = Depth(position);
        float size = label.Size * (orthographic ? pixelsPerUnitAtOne : pixelsPerUnitAtOne / MathF.Max(depth, 0.01f));
        if (size < 3f)
        {
            return;
        }

        ref Item item = ref NewItem();
        item.Kind = Kind.Text;
        item.Layer = 2;
        item.Depth = depth - 0.6f;
        item.Centre = p;
        item.Radius = size;
        item.Color = ToRl(label.Color);
        item.Outline = ToRl(label.OutlineColor);
        item.OutlineWidth = MathF.Max(1f, label.OutlineWidth * size);
        item.Text = Text(label.Text);
    }

    private void AddShadow(Vector3 centre, float radius, float floorY)
    {
        var ground = new Vector3(centre.X, floorY, centre.Z);
        if (!Project(ground, out Vector2 p))
        {
            return;
        }

        float depth = Depth(ground);
        ref Item item = ref NewItem();
        item.Kind = Kind.Shadow;
        item.Layer = 1;
        item.Depth = depth;
        item.Centre = p;
        item.Radius = ScreenSize(radius, depth);
        item.Color = new RlColor(255, 255, 255, 120);
    }

    private void AddPolygon(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color, float depth, int layer)
    {
        if (!Project(a, out Vector2 pa) || !Project(b, out Vector2 pb) || !Project(c, out Vector2 pc) || !Project(d, out Vector2 pd))
        {
            return;
        }

        ref Item item = ref NewItem();
        item.Kind = Kind.Polygon;
        item.Layer = layer;
        item.Depth = depth;
        item.Color = color;
        item.First = pointCount;
        item.Count = 4;
        AddPoint(pa);
        AddPoint(pb);
        AddPoint(pc);
        AddPoint(pd);
    }

    private void AddLine(Vector3 a, Vector3 b, RlColor color)
    {
        if (!Project(a, out Vector2 pa) || !Project(b, out Vector2 pb))
        {
            return;
        }

        ref Item item = ref NewItem();
        item.Kind = Kind.Polygon;
        item.Layer = 0;
        item.Depth = float.MinValue;
        item.Color = color;
        item.First = pointCount;
        item.Count = 2;
        AddPoint(pa);
        AddPoint(pb);
    }

    private void DrawItem(ref Item item)
    {
        switch (item.Kind)
        {
            case Kind.Polygon:
            case Kind.Spark:
                DrawPolygon(item.First, item.Count, item.Color);
                break;
            case Kind.Sphere:
                DrawSphere(item.Centre, item.Radius, item.Color);
                break;
            case Kind.Shadow:
                var source = new RlRectangle(SphereTextureSize, 0, SphereTextureSize, SphereTextureSize);
                var dest = new RlRectangle(item.Centre.X - (item.Radius * 1.2f), item.Centre.Y - (item.Radius * 0.9f), item.Radius * 2.4f, item.Radius * 1.8f);
                RL.DrawTexturePro(sphere, source, dest, Vector2.Zero, 0f, item.Color);
                break;
            case Kind.Text:
                DrawLabel(ref item);
                break;
        }
    }

    private void DrawPolygon(int first, int count, RlColor color)
    {
        if (count == 2)
        {
            RL.DrawLineV(points[first], points[first + 1], color);
            return;
        }

        // A fan from the first point; each triangle is put in the winding the 2D batch expects.
        for (int i = 1; i + 1 < count; i++)
        {
            Vector2 a = points[first], b = points[first + i], c = points[first + i + 1];
            float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (cross < 0f)
            {
                RL.DrawTriangle(a, b, c, color);
            }
            else
            {
                RL.DrawTriangle(a, c, b, color);
            }
        }
    }

    private void DrawSphere(Vector2 centre, float radius, RlColor tint)
    {
        var source = new RlRectangle(0, 0, SphereTextureSize, SphereTextureSize);
        var dest = new RlRectangle(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        RL.DrawTexturePro(sphere, source, dest, Vector2.Zero, 0f, tint);
    }

    private void DrawLabel(ref Item item)
    {
        Raylib_cs.Font font = RL.GetFontDefault();
        float spacing = item.Radius / 10f;
        Vector2 measured = RL.MeasureTextEx(font, item.Text!.Pointer, item.Radius, spacing);
        Vector2 origin = item.Centre - (measured * 0.5f);
        float w = item.OutlineWidth;
        if (item.Outline.A > 0)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (dx != 0 || dy != 0)
                    {
                        RL.DrawTextEx(font, item.Text.Pointer, origin + new Vector2(dx * w, dy * w), item.Radius, spacing, item.Outline);
                    }
                }
            }
        }

        RL.DrawTextEx(font, item.Text.Pointer, origin, item.Radius, spacing, item.Color);
    }

    private bool Project(Vector3 position, out Vector2 result)
    {
        Vector4 clip = Vector4.Transform(new Vector4(position, 1f), viewProjection);
        if (clip.W <= 1e-5f)
        {
            result = default;
            return false;
        }

        float inv = 1f / clip.W;
        result = new Vector2(((clip.X * inv) + 1f) * 0.5f * bufferWidth, (1f - (clip.Y * inv)) * 0.5f * bufferHeight);
        return true;
    }

    private float Depth(Vector3 position) => Vector3.Dot(position - eye, forward);

    /// <summary>
    /// The pixels a length across the view covers at <paramref name="depth"/>: what projecting a
    /// second point one length to the camera's right would give, for one division instead of a projection.
    /// </summary>
    private float ScreenSize(float length, float depth) => orthographic ? length * pixelsPerUnitAtOne : length * pixelsPerUnitAtOne / MathF.Max(depth, 1e-5f);

    private RlColor Shade(Material material, Vector3 normal)
    {
        float diffuse = MathF.Max(0f, -Vector3.Dot(normal, lightDirection));
        Color c = material.Color;
        Color e = material.EmissionColor;
        float r = (c.R * (ambient.R + (lightColor.R * diffuse))) + e.R;
        float g = (c.G * (ambient.G + (lightColor.G * diffuse))) + e.G;
        float b = (c.B * (ambient.B + (lightColor.B * diffuse))) + e.B;
        return ToRl(new Color(r, g, b, c.A));
    }

    private static Color Mix(Color color, Color emission) => new(color.R + emission.R, color.G + emission.G, color.B + emission.B, color.A);

    private static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private NativeText Text(string value)
    {
        if (!texts.TryGetValue(value, out NativeText? text))
        {
            if (texts.Count > 4096)
            {
                // Labels count down: old numbers are not shown again soon. Start the cache over.
                foreach (NativeText old in texts.Values)
                {
                    old.Dispose();
                }

                texts.Clear();
            }

            text = new NativeText(value);
            texts[value] = text;
        }

        return text;
    }

    /// <summary>
    /// The drawing order, lower layers first (floor, then shadows, then the rest) and far before
    /// near within a layer, as one sort of 64-bit keys: the runtime's sort of primitive keys is
    /// several times faster than comparing the items themselves, and fast even in a Debug build.
    /// </summary>
    private void SortItems()
    {
        for (int i = 0; i < itemCount; i++)
        {
            keys[i] = SortKey(items[i].Layer, items[i].Depth);
            order[i] = i;
        }

        Array.Sort(keys, order, 0, itemCount);
    }

    /// <summary>The layer in the high half; the depth, mapped so that a greater depth gives a smaller key, in the low half.</summary>
    internal static long SortKey(int layer, float depth)
    {
        // IEEE floats order as integers once the negative ones have their bits flipped.
        int bits = BitConverter.SingleToInt32Bits(depth);
        uint ascending = bits >= 0 ? (uint)bits ^ 0x80000000u : ~(uint)bits;
        return ((long)layer << 32) | (~ascending);
    }

    private ref Item NewItem()
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, items.Length);
            Array.Resize(ref order, items.Length);
        }

        ref Item item = ref items[itemCount++];
        item = default;
        return ref item;
    }

    private void AddPoint(Vector2 p)
    {
        if (pointCount == points.Length)
        {
            Array.Resize(ref points, points.Length * 2);
        }

        points[pointCount++] = p;
    }

    private struct Item
    {
        public Kind Kind;
        public int Layer;
        public float Depth;
        public RlColor Color;
        public RlColor Outline;
        public float OutlineWidth;
        public int First;
        public int Count;
        public Vector2 Centre;
        public float Radius;
        public NativeText? Text;
    }
}
