using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Carom.Engine.Content;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.Raylib;

/// <summary>
/// Compares the interface's drawing of a frame with the frame before, command by command, and
/// tells which parts of the window changed: the window pixels each command covers (its triangles'
/// bounds, cut to its clip rectangle) before and after, for every command whose texture, texture
/// version, clip, scaling or vertices (positions, colours, texture coordinates, in drawing order)
/// differ. A different number of commands, a new window size or a first frame change everything.
/// Also keeps which tiles of the window anything covers at all, so that a layer of the interface
/// drawn once can be laid over the world where there is something to lay. Reuses its buffers: a
/// settled interface compares without allocating.
/// </summary>
internal sealed class UIChangeTracker
{
    /// <summary>The side of a coverage tile, in window pixels.</summary>
    public const int TileSize = 32;

    // Beyond this many changed regions they are taken as one: each costs a clear and a pass over the commands.
    private const int MaxRegions = 6;

    private List<Key> keys = [];
    private List<Key> previousKeys = [];
    private List<PixelRect> boxes = [];
    private List<PixelRect> previousBoxes = [];
    private UIVertex[] vertices = new UIVertex[256];
    private UIVertex[] previousVertices = new UIVertex[256];
    private bool[] tiles = [];
    private bool valid;
    private int width;
    private int height;

    /// <summary>The changed regions of the last <see cref="Update"/> (none when nothing changed or when <see cref="Everything"/>).</summary>
    public List<PixelRect> Changed { get; } = [];

    /// <summary>Whether the last <see cref="Update"/> found everything changed.</summary>
    public bool Everything { get; private set; }

    /// <summary>The window pixels each command of the last list covers, in the list's order (empty for one that shows nothing).</summary>
    public IReadOnlyList<PixelRect> Boxes => boxes;

    public int TilesAcross { get; private set; }

    public int TilesDown { get; private set; }

    /// <summary>Whether any command of the last list covers part of the tile in column <paramref name="x"/>, row <paramref name="y"/>.</summary>
    public bool Covers(int x, int y) => tiles[(y * TilesAcross) + x];

    /// <summary>Forgets the last frame: the next <see cref="Update"/> finds everything changed.</summary>
    public void Invalidate() => valid = false;

    /// <summary>Compares <paramref name="list"/> with the list of the last call, for a window of that size.</summary>
    public void Update(UIDrawList list, int screenWidth, int screenHeight)
    {
        (keys, previousKeys) = (previousKeys, keys);
        (boxes, previousBoxes) = (previousBoxes, boxes);
        (vertices, previousVertices) = (previousVertices, vertices);
        keys.Clear();
        boxes.Clear();
        Changed.Clear();
        Flatten(list, screenHeight, new PixelRect(0, 0, screenWidth, screenHeight));
        Cover(screenWidth, screenHeight);

        Everything = !valid || screenWidth != width || screenHeight != height || keys.Count != previousKeys.Count;
        valid = true;
        width = screenWidth;
        height = screenHeight;
        if (Everything)
        {
            return;
        }

        for (int i = 0; i < keys.Count; i++)
        {
            Key now = keys[i];
            Key before = previousKeys[i];
            if (!now.SameDrawing(before))
            {
                Add(previousBoxes[i]);
                Add(boxes[i]);
                continue;
            }

            ReadOnlySpan<UIVertex> a = vertices.AsSpan(now.First, now.Count);
            ReadOnlySpan<UIVertex> b = previousVertices.AsSpan(before.First, before.Count);
            if (MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b)))
            {
                continue;
            }

            // Only the triangles from the first difference to the last: one label's text changing
            // in a command that holds several does not redraw them all.
            int first = 0;
            while (first < a.Length && Same(a[first], b[first]))
            {
                first++;
            }

            int last = a.Length - 1;
            while (last > first && Same(a[last], b[last]))
            {
                last--;
            }

            first -= first % 3;
            last = Math.Min(a.Length - 1, last + 2 - (last % 3));
            PixelRect limit = Limit(now, screenWidth, screenHeight);
            Add(Bounds(a[first..(last + 1)], now.Scaling, screenHeight).Intersect(limit));
            Add(Bounds(b[first..(last + 1)], now.Scaling, screenHeight).Intersect(limit));
        }

        if (Changed.Count > MaxRegions)
        {
            PixelRect all = default;
            foreach (PixelRect r in Changed)
            {
                all = all.Union(r);
            }

            Changed.Clear();
            Changed.Add(all);
        }
    }

    /// <summary>The window pixels a clip rectangle in canvas units lets through (see <see cref="UIDrawCommand.Clip"/>).</summary>
    public static PixelRect ClipBox(Rect clip, CanvasScaling scaling, int screenHeight)
    {
        Vector2 min = scaling.CanvasToScreen(new Vector2(clip.XMin, clip.YMax), screenHeight);
        Vector2 max = scaling.CanvasToScreen(new Vector2(clip.XMax, clip.YMin), screenHeight);
        return PixelRect.FromEdges((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y), (int)MathF.Ceiling(max.X), (int)MathF.Ceiling(max.Y));
    }

    /// <summary>Copies each command's vertices in drawing order and works out the pixels it covers.</summary>
    private void Flatten(UIDrawList list, int screenHeight, PixelRect screen)
    {
        List<UIVertex> source = list.Vertices;
        List<int> indices = list.Indices;
        int count = 0;
        foreach (UIDrawCommand command in list.Commands)
        {
            if (vertices.Length < count + command.IndexCount)
            {
                Array.Resize(ref vertices, Math.Max(vertices.Length * 2, count + command.IndexCount));
            }

            int end = command.IndexStart + command.IndexCount;
            for (int i = command.IndexStart; i < end; i++)
            {
                vertices[count + i - command.IndexStart] = source[indices[i]];
            }

            Texture? texture = command.Texture;
            var key = new Key(texture, texture?.Version ?? 0, command.HasClip, command.Clip, command.Scaling, count, command.IndexCount);
            keys.Add(key);
            boxes.Add(Bounds(vertices.AsSpan(count, command.IndexCount), command.Scaling, screenHeight).Intersect(Limit(key, screen.Width, screenHeight)));
            count += command.IndexCount;
        }
    }

    /// <summary>The window pixels a command may draw on: the window, cut to its clip rectangle if it has one.</summary>
    private static PixelRect Limit(in Key key, int screenWidth, int screenHeight)
    {
        var screen = new PixelRect(0, 0, screenWidth, screenHeight);
        return key.HasClip ? screen.Intersect(ClipBox(key.Clip, key.Scaling, screenHeight)) : screen;
    }

    /// <summary>The whole pixels round the triangles of those vertices (empty for fewer than a triangle or a flat one).</summary>
    private static PixelRect Bounds(ReadOnlySpan<UIVertex> triangles, CanvasScaling s, int screenHeight)
    {
        if (triangles.Length < 3)
        {
            return default;
        }

        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (UIVertex v in triangles)
        {
            float x = s.Offset.X + (v.Position.X * s.Scale);
            float y = screenHeight - s.Offset.Y - (v.Position.Y * s.Scale);
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }

        // A pixel is drawn when its centre is inside a triangle: the bounds' whole pixels hold
        // every such pixel; one more round them keeps clear of rounding at the edges.
        return x1 <= x0 || y1 <= y0
            ? default
            : PixelRect.FromEdges((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, (int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1);
    }

    private static bool Same(in UIVertex a, in UIVertex b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<UIVertex>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<UIVertex>(in b)));

    private void Cover(int screenWidth, int screenHeight)
    {
        TilesAcross = (screenWidth + TileSize - 1) / TileSize;
        TilesDown = (screenHeight + TileSize - 1) / TileSize;
        int n = TilesAcross * TilesDown;
        if (tiles.Length < n)
        {
            tiles = new bool[n];
        }

        Array.Clear(tiles, 0, n);

        // Triangle by triangle: one command may hold pieces far apart (a banner at the bottom and
        // a dot at the centre), and the window between them is not covered.
        for (int k = 0; k < keys.Count; k++)
        {
            Key key = keys[k];
            if (boxes[k].IsEmpty)
            {
                continue;
            }

            PixelRect limit = Limit(key, screenWidth, screenHeight);
            for (int t = key.First; t + 3 <= key.First + key.Count; t += 3)
            {
                PixelRect box = Bounds(vertices.AsSpan(t, 3), key.Scaling, screenHeight).Intersect(limit);
                if (box.IsEmpty)
                {
                    continue;
                }

                for (int ty = box.Y / TileSize; ty <= (box.Bottom - 1) / TileSize; ty++)
                {
                    for (int tx = box.X / TileSize; tx <= (box.Right - 1) / TileSize; tx++)
                    {
                        tiles[(ty * TilesAcross) + tx] = true;
                    }
                }
            }
        }
    }

    /// <summary>Adds a changed region, joined with any it overlaps or nearly touches.</summary>
    private void Add(PixelRect region)
    {
        if (region.IsEmpty)
        {
            return;
        }

        for (int i = 0; i < Changed.Count; i++)
        {
            if (Changed[i].Near(region, TileSize / 4))
            {
                region = region.Union(Changed[i]);
                Changed.RemoveAt(i);
                i = -1;
            }
        }

        Changed.Add(region);
    }

    /// <summary>What a command draws with, and where its vertices are in the copy.</summary>
    private readonly record struct Key(Texture? Texture, int Version, bool HasClip, Rect Clip, CanvasScaling Scaling, int First, int Count)
    {
        public bool SameDrawing(in Key other) =>
            ReferenceEquals(Texture, other.Texture) && Version == other.Version && HasClip == other.HasClip
            && Count == other.Count && (!HasClip || Clip == other.Clip) && Scaling == other.Scaling;
    }
}
