using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.Raylib.Tests;

/// <summary>
/// Which parts of a 540 x 960 window the tracker finds changed between two interface lists.
/// Canvas units are window pixels here (scale 1, no offset), y up: a quad at canvas (x, y) of
/// size (w, h) covers window pixels x..x+w, 960-y-h..960-y, and its changed box is those edges
/// one pixel wider all round.
/// </summary>
public sealed class UIChangeTrackerTests
{
    private const int W = 540;
    private const int H = 960;
    private static readonly CanvasScaling Pixels = new(1f, new Vector2(W, H), Vector2.Zero);

    [Fact]
    public void Update_FirstList_ChangesEverything_TheSameListAgain_ChangesNothing()
    {
        var tracker = new UIChangeTracker();
        tracker.Update(List(Quad(10, 10, 40, 20)), W, H);
        Assert.True(tracker.Everything);

        tracker.Update(List(Quad(10, 10, 40, 20)), W, H);
        Assert.False(tracker.Everything);
        Assert.Empty(tracker.Changed);
    }

    /// <summary>A change to <see cref="TwoCommands"/>, and the quads (canvas x, y, w, h) whose boxes it changes.</summary>
    public static TheoryData<string, int[]> Changes() => new()
    {
        // The second quad of the first command turns red: only its box, not the first quad's.
        { "colour of one quad of two", [300, 500, 20, 20] },
        // The first quad moves 200 pixels up: where it was and where it is, apart.
        { "quad moved", [10, 10, 40, 20, 10, 210, 40, 20] },
        // A new picture in the texture of the second command: that command's whole box.
        { "texture changed", [100, 700, 60, 30] },
        // The second command clipped to its left half: its whole box as it was.
        { "clip changed", [100, 700, 60, 30] },
        // Only the alpha of the first quad (a fade): that quad's box.
        { "alpha of one quad", [10, 10, 40, 20] },
        // The second command draws another picture of the same size (a sprite swapped): its whole box.
        { "other texture", [100, 700, 60, 30] },
        // The first command holds one quad more (a longer text): its whole box before and after.
        { "a quad more in a command", [10, 10, 310, 510] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Update_OneChange_GivesTheChangedPixelsOnly(string change, int[] quads)
    {
        var tracker = new UIChangeTracker();
        Texture sheet = NewSheet();
        tracker.Update(TwoCommands(sheet), W, H);
        UIDrawList next = TwoCommands(sheet);
        switch (change)
        {
            case "colour of one quad of two":
                Recolour(next, 4, Color.FromBytes(255, 0, 0));
                break;
            case "quad moved":
                Move(next, 0, new Vector2(0f, 200f));
                break;
            case "texture changed":
                sheet.MarkChanged();
                break;
            case "clip changed":
                next.Commands[1] = next.Commands[1] with { HasClip = true, Clip = new Rect(100, 700, 30, 30) };
                break;
            case "alpha of one quad":
                Recolour(next, 0, new Color(1f, 1f, 1f, 0.5f));
                break;
            case "other texture":
                next.Commands[1] = next.Commands[1] with { Texture = NewSheet() };
                break;
            case "a quad more in a command":
                next = List(Quad(10, 10, 40, 20), Quad(300, 500, 20, 20), Quad(60, 10, 40, 20));
                AddCommand(next, sheet, [Quad(100, 700, 60, 30)]);
                break;
        }

        tracker.Update(next, W, H);

        Assert.False(tracker.Everything, change);
        var expected = new List<PixelRect>();
        for (int i = 0; i < quads.Length; i += 4)
        {
            expected.Add(Box(quads[i], quads[i + 1], quads[i + 2], quads[i + 3]));
        }

        // In any order.
        Assert.Equal(expected.OrderBy(r => (r.Y, r.X)), tracker.Changed.OrderBy(r => (r.Y, r.X)));
    }

    [Fact]
    public void Update_OverlappingChanges_AreJoined_AndManyBecomeOne()
    {
        var tracker = new UIChangeTracker();
        var quads = new List<(float X, float Y, float W, float H)>();
        for (int i = 0; i < 10; i++)
        {
            quads.Add((10 + (50 * i), 10 + (90 * i), 20, 20));
        }

        tracker.Update(List([.. quads]), W, H);

        // Moved 5 pixels right: old and new boxes overlap, so each quad gives one region.
        UIDrawList moved = List([.. quads]);
        Move(moved, 0, new Vector2(5f, 0f));
        tracker.Update(moved, W, H);
        Assert.Equal([Box(10, 10, 25, 20)], tracker.Changed.ToArray());

        // All ten recoloured, far apart: more regions than are worth clearing one by one.
        UIDrawList recoloured = List([.. quads]);
        for (int q = 0; q < 10; q++)
        {
            Recolour(recoloured, 4 * q, Color.FromBytes(0, 255, 0));
        }

        tracker.Update(recoloured, W, H);
        Assert.Equal([Box(10, 10, 470, 830)], tracker.Changed.ToArray());
    }

    [Theory]
    [InlineData("window resized")]
    [InlineData("a command more")]
    [InlineData("forgotten")]
    public void Update_NewSizeOrShapeOrForgotten_ChangesEverything(string change)
    {
        var tracker = new UIChangeTracker();
        Texture sheet = NewSheet();
        tracker.Update(TwoCommands(sheet), W, H);
        switch (change)
        {
            case "window resized":
                tracker.Update(TwoCommands(sheet), W + 1, H);
                break;
            case "a command more":
                UIDrawList more = TwoCommands(sheet);
                AddCommand(more, null, [Quad(60, 10, 40, 20)]);
                tracker.Update(more, W, H);
                break;
            case "forgotten":
                tracker.Invalidate();
                tracker.Update(TwoCommands(sheet), W, H);
                break;
        }

        Assert.True(tracker.Everything, change);
    }

    [Fact]
    public void Covers_TheTilesOfEachTriangle_NotTheGapBetweenPiecesOfOneCommand()
    {
        var tracker = new UIChangeTracker();

        // One command: a strip along the bottom and a dot near the top, nothing between.
        tracker.Update(List(Quad(0, 0, 540, 40), Quad(300, 900, 4, 4)), W, H);

        int size = UIChangeTracker.TileSize;
        Assert.Equal((17, 30), (tracker.TilesAcross, tracker.TilesDown));
        Assert.True(tracker.Covers(0, 29));
        Assert.True(tracker.Covers(16, 28));
        Assert.True(tracker.Covers(300 / size, (960 - 904) / size));
        Assert.False(tracker.Covers(300 / size, 15));
        Assert.False(tracker.Covers(0, 0));
    }

    [Fact]
    public void Boxes_AreCutToTheClipAndTheWindow()
    {
        var tracker = new UIChangeTracker();
        UIDrawList list = List(Quad(-20, 100, 100, 50));
        list.Commands.Add(list.Commands[0] with { HasClip = true, Clip = new Rect(0, 0, 30, 960) });
        tracker.Update(list, W, H);

        Assert.Equal(new PixelRect(0, 809, 81, 52), tracker.Boxes[0]);
        Assert.Equal(new PixelRect(0, 809, 30, 52), tracker.Boxes[1]);
    }

    /// <summary>Two commands: one untextured with two quads far apart, one with the sheet.</summary>
    private static UIDrawList TwoCommands(Texture sheet)
    {
        UIDrawList list = List(Quad(10, 10, 40, 20), Quad(300, 500, 20, 20));
        AddCommand(list, sheet, [Quad(100, 700, 60, 30)]);
        return list;
    }

    private static Texture NewSheet() => new("sheet", 2, 2, new byte[16]) { KeepPixels = true };

    private static (float X, float Y, float W, float H) Quad(float x, float y, float w, float h) => (x, y, w, h);

    /// <summary>A list of one untextured command of those quads.</summary>
    private static UIDrawList List(params (float X, float Y, float W, float H)[] quads)
    {
        var list = new UIDrawList();
        AddCommand(list, null, quads);
        return list;
    }

    private static void AddCommand(UIDrawList list, Texture? texture, (float X, float Y, float W, float H)[] quads)
    {
        int start = list.Indices.Count;
        foreach ((float x, float y, float w, float h) in quads)
        {
            int v = list.Vertices.Count;
            list.Vertices.Add(new UIVertex(new Vector2(x, y), Color.White, Vector2.Zero));
            list.Vertices.Add(new UIVertex(new Vector2(x + w, y), Color.White, Vector2.UnitX));
            list.Vertices.Add(new UIVertex(new Vector2(x + w, y + h), Color.White, Vector2.One));
            list.Vertices.Add(new UIVertex(new Vector2(x, y + h), Color.White, Vector2.UnitY));
            list.Indices.AddRange([v, v + 1, v + 2, v + 2, v + 3, v]);
        }

        list.Commands.Add(new UIDrawCommand(texture, start, list.Indices.Count - start, false, default, Pixels));
    }

    /// <summary>The changed box of a quad at canvas (x, y) of size (w, h).</summary>
    private static PixelRect Box(int x, int y, int w, int h) => PixelRect.FromEdges(x - 1, H - y - h - 1, x + w + 1, H - y + 1);

    private static void Recolour(UIDrawList list, int firstVertex, Color color)
    {
        for (int v = firstVertex; v < firstVertex + 4; v++)
        {
            list.Vertices[v] = list.Vertices[v] with { Color = color };
        }
    }

    private static void Move(UIDrawList list, int firstVertex, Vector2 by)
    {
        for (int v = firstVertex; v < firstVertex + 4; v++)
        {
            list.Vertices[v] = list.Vertices[v] with { Position = list.Vertices[v].Position + by };
        }
    }
}
