using System;
using System.Collections.Generic;
using System.Numerics;

namespace Carom.Engine.Rendering;

/// <summary>
/// What the world looks like through a camera, for a buffer of a given size, with no graphics
/// call: meshes projected on the CPU into flat-shaded polygons, spheres into shaded sprites with
/// their shadows, world labels into screen-space text where their object is, sparks into streaks;
/// items wholly outside the buffer culled; everything in drawing order (floor, then shadows, then
/// the rest, far before near). A backend only submits the items. Built each frame into buffers
/// that grow to the scene's size and are then reused: a frame allocates nothing.
/// </summary>
public sealed partial class WorldDrawList
{
    /// <summary>The floor and its grid lines, drawn first.</summary>
    public const int FloorLayer = 0;

    /// <summary>Shadows, over the floor and under everything standing on it.</summary>
    public const int ShadowLayer = 1;

    /// <summary>Blocks, balls, labels and sparks, interleaved by depth.</summary>
    public const int ObjectLayer = 2;

    private const int CylinderSides = 12;

    // A cylinder's side less tall than this on screen is left out (see AddCylinder).
    private const float MinSidePixels = 1f;

    // A spark is drawn as the path it covered in this long: a streak that reads as fast.
    private const float SparkStreakSeconds = 0.06f;
    private const float SparkWidth = 0.35f;
    private const float SparkMinPixels = 2.5f;

    // Sparks burst from a block's face: drawn a little nearer than their depth, they stay over it.
    private const float SparkDepthBias = 0.5f;

    // A label is drawn a little nearer than its object, so that it stays over the block it names.
    private const float LabelDepthBias = 0.6f;

    // Labels smaller than this many pixels are not legible: left out.
    private const float MinLabelPixels = 3f;

    /// <summary>How far a cube's outline fades out beyond its edge, in buffer pixels.</summary>
    public const float EdgePixels = 1f;

    // An outline strip is drawn just after its face and before anything nearer.
    private const float EdgeDepthBias = 1e-3f;

    // A shadow blob is wider than deep: the ground seen at an angle.
    private const float ShadowHalfWidth = 1.2f;
    private const float ShadowHalfHeight = 0.9f;

    // A cylinder's rim points: the cosine and sine of each one's angle round the axis.
    private static readonly float[] RimCos = Rim(MathF.Cos);
    private static readonly float[] RimSin = Rim(MathF.Sin);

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

    // For each face's edge (in CubeFaces order), the other face that shares it.
    private static readonly int[] CubeEdgeNeighbours = EdgeNeighbours();

    private readonly Vector3[] world = new Vector3[2 * CylinderSides];
    private readonly Vector2[] cubeScreen = new Vector2[8];
    private readonly Rgba32[] faceColors = new Rgba32[6];
    private readonly float[] faceDepths = new float[6];
    private readonly Vector2[] screen = new Vector2[CylinderSides];
    private readonly Vector2[] rims = new Vector2[2 * CylinderSides];
    private WorldDrawItem[] items = new WorldDrawItem[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private long[] keyScratch = new long[256];
    private int[] orderScratch = new int[256];
    private readonly int[] sortCounts = new int[RadixSort.CountsLength];
    private Vector2[] points = new Vector2[1024];
    private int itemCount;
    private int pointCount;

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

    /// <summary>The number of items of the last build.</summary>
    public int Count => itemCount;

    /// <summary>The colour the camera clears the buffer to, from the last build.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>The buffer size of the last build, in pixels.</summary>
    public Vector2 BufferSize => new(bufferWidth, bufferHeight);

    /// <summary>The points polygons, lines and sparks refer to, in buffer pixels.</summary>
    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, pointCount);

    /// <summary>The items of the last build in the order they were made; <see cref="DrawOrder"/> gives the order they are drawn in.</summary>
    public ReadOnlySpan<WorldDrawItem> Items => items.AsSpan(0, itemCount);

    /// <summary>The indices into <see cref="Items"/> in drawing order: <c>this[i]</c> is <c>Items[DrawOrder[i]]</c>.</summary>
    public ReadOnlySpan<int> DrawOrder => order.AsSpan(0, itemCount);

    /// <summary>The item drawn <paramref name="index"/>-th (0 first, under everything else).</summary>
    public ref readonly WorldDrawItem this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)itemCount, nameof(index));
            return ref items[order[index]];
        }
    }

    /// <summary>
    /// The size of the offscreen buffer the world is drawn into for a window of
    /// <paramref name="width"/> x <paramref name="height"/> pixels: the window scaled by the
    /// current <see cref="RenderScale"/> (each factor within 0.4 to 1), at least one pixel.
    /// </summary>
    public static (int Width, int Height) BufferSizeFor(int width, int height) =>
        (Math.Max(1, (int)(width * RenderScale.WidthScale)), Math.Max(1, (int)(height * RenderScale.HeightScale)));

    /// <summary>
    /// Builds the list of what <paramref name="camera"/> sees into a buffer of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, in drawing order. Returns the number of items.
    /// </summary>
    public int Build(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Prepare(camera, width, height);
        Collect();
        SortItems();
        return itemCount;
    }

    /// <summary>The layer in the high half; the depth, mapped so that a greater depth gives a smaller key, in the low half.</summary>
    internal static long SortKey(int layer, float depth)
    {
        // IEEE floats order as integers once the negative ones have their bits flipped.
        int bits = BitConverter.SingleToInt32Bits(depth);
        uint ascending = bits >= 0 ? (uint)bits ^ 0x80000000u : ~(uint)bits;
        return ((long)layer << 32) | (~ascending);
    }

    private static float[] Rim(Func<float, float> trig)
    {
        var values = new float[CylinderSides];
        for (int i = 0; i < CylinderSides; i++)
        {
            values[i] = trig(i * MathF.Tau / CylinderSides);
        }

        return values;
    }

    private static int[] EdgeNeighbours()
    {
        var neighbours = new int[24];
        for (int f = 0; f < 6; f++)
        {
            for (int e = 0; e < 4; e++)
            {
                int a = CubeFaces[(f * 4) + e], b = CubeFaces[(f * 4) + ((e + 1) % 4)];
                for (int g = 0; g < 6; g++)
                {
                    if (g != f && Array.IndexOf(CubeFaces, a, g * 4, 4) >= 0 && Array.IndexOf(CubeFaces, b, g * 4, 4) >= 0)
                    {
                        neighbours[(f * 4) + e] = g;
                    }
                }
            }
        }

        return neighbours;
    }

    private static Color Mix(Color color, Color emission) => new(color.R + emission.R, color.G + emission.G, color.B + emission.B, color.A);

    private void Prepare(Camera camera, int w, int h)
    {
        bufferWidth = w;
        bufferHeight = h;
        ClearColor = camera.ClearColor;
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
                AddLabel(labels[i]);
            }
        }

        ReadOnlySpan<Spark> sparks = Sparks.Current.Live;
        for (int i = 0; i < sparks.Length; i++)
        {
            AddSpark(sparks[i]);
        }
    }

    /// <summary>True when every point lies beyond the same edge of the buffer: nothing of the shape can show.</summary>
    private bool OutsideBuffer(ReadOnlySpan<Vector2> shape)
    {
        if (shape.IsEmpty)
        {
            return true;
        }

        bool left = true, right = true, above = true, below = true;
        foreach (Vector2 p in shape)
        {
            left &= p.X < 0f;
            right &= p.X > bufferWidth;
            above &= p.Y < 0f;
            below &= p.Y > bufferHeight;
        }

        return left || right || above || below;
    }

    private bool OutsideBuffer(Vector2 centre, float halfWidth, float halfHeight) =>
        centre.X + halfWidth < 0f || centre.X - halfWidth > bufferWidth || centre.Y + halfHeight < 0f || centre.Y - halfHeight > bufferHeight;

    private bool Project(Vector3 position, out Vector2 result) => ToScreen(Vector4.Transform(new Vector4(position, 1f), viewProjection), out result);

    /// <summary>The buffer pixel of a clip-space point; false for a point on or behind the camera's plane.</summary>
    private bool ToScreen(Vector4 clip, out Vector2 result)
    {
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

    private Rgba32 Shade(Material material, Vector3 normal)
    {
        float diffuse = MathF.Max(0f, -Vector3.Dot(normal, lightDirection));
        Color c = material.Color;
        Color e = material.EmissionColor;
        float r = (c.R * (ambient.R + (lightColor.R * diffuse))) + e.R;
        float g = (c.G * (ambient.G + (lightColor.G * diffuse))) + e.G;
        float b = (c.B * (ambient.B + (lightColor.B * diffuse))) + e.B;
        return Rgba32.From(new Color(r, g, b, c.A));
    }

    /// <summary>
    /// The drawing order, lower layers first and far before near within a layer, as one sort of
    /// 64-bit keys (several times faster than comparing the items themselves), by their digits
    /// (faster again than a comparison sort of the keys); items of equal keys keep the order
    /// they were added in.
    /// </summary>
    private void SortItems()
    {
        for (int i = 0; i < itemCount; i++)
        {
            keys[i] = SortKey(items[i].Layer, items[i].Depth);
            order[i] = i;
        }

        if (keyScratch.Length < itemCount)
        {
            keyScratch = new long[items.Length];
            orderScratch = new int[items.Length];
        }

        RadixSort.Sort(keys.AsSpan(0, itemCount), order.AsSpan(0, itemCount), keyScratch, orderScratch, sortCounts);
    }

    private ref WorldDrawItem NewItem(WorldDrawItemKind kind, int layer, float depth)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, items.Length);
            Array.Resize(ref order, items.Length);
        }

        ref WorldDrawItem item = ref items[itemCount++];
        item = default;
        item.Kind = kind;
        item.Layer = layer;
        item.Depth = depth;
        return ref item;
    }

    private void AddPoints(ref WorldDrawItem item, ReadOnlySpan<Vector2> shape)
    {
        if (pointCount + shape.Length > points.Length)
        {
            Array.Resize(ref points, Math.Max(points.Length * 2, pointCount + shape.Length));
        }

        item.First = pointCount;
        item.Count = shape.Length;
        shape.CopyTo(points.AsSpan(pointCount));
        pointCount += shape.Length;
    }
}
