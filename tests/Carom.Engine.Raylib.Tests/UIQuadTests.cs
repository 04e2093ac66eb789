/*
 * Checks how the renderer's Fill turns indexed triangles into quads in window pixels. Two
 * triangles that share an edge become one quad, and any other triangle becomes a quad with its
 * last corner repeated. One list with three commands covers a pair, lone triangles and an empty
 * command.
 */
using System.Numerics;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.Raylib.Tests;

public sealed class UIQuadTests
{
    [Fact]
    public void Fill_QuadPairsBecomeOneQuad_LoneTrianglesAQuadWithARepeatedCorner_InWindowPixels()
    {
        var list = new UIDrawList();
        for (int i = 0; i < 8; i++)
        {
            // Position and U both follow from the vertex number, so each output corner shows which
            // vertex it came from.
            list.Vertices.Add(new UIVertex(new Vector2(i, 10f * i), new Color(1f, 0.5f, 0f, 1f), new Vector2(i / 10f, 0f)));
        }

        var scaling = new CanvasScaling(2f, new Vector2(1080f, 1920f), new Vector2(3f, 0f));

        // First command: a quad's two triangles (a, b, c) and (c, d, a), then a lone triangle.
        // Second: a pair that shares only one corner (two quads of their own), and nothing else.
        list.Indices.AddRange([0, 1, 2, 2, 3, 0, 4, 5, 6]);
        list.Commands.Add(new UIDrawCommand(null, 0, 9, false, default, scaling));
        list.Indices.AddRange([1, 2, 3, 3, 4, 5]);
        list.Commands.Add(new UIDrawCommand(null, 9, 6, false, default, scaling));
        list.Commands.Add(new UIDrawCommand(null, 15, 0, false, default, scaling));
        using var renderer = new RaylibUIRenderer();
        var quads = new QuadBatch();

        renderer.Fill(list, 100, quads);

        // Each entry is a command's first quad and the next entry is its end: two quads, two
        // quads, then none for the empty command.
        Assert.Equal([0, 2, 4, 4], renderer.CommandQuads[..4].ToArray());
        int[][] expected = [[0, 1, 2, 3], [4, 5, 6, 6], [1, 2, 3, 3], [3, 4, 5, 5]];
        for (int q = 0; q < expected.Length; q++)
        {
            for (int k = 0; k < 4; k++)
            {
                int v = expected[q][k];
                QuadVertex corner = quads.Vertices[(4 * q) + k];
                // Scale 2 and offset 3 apply, and y is flipped in a height of 100: vertex 3 at (3,
                // 30) lands at (9, 40).
                Assert.Equal((3f + (2f * v), 100f - (20f * v)), (corner.X, corner.Y));
                Assert.Equal(v / 10f, corner.U);
                Assert.Equal(new Rgba32(255, 128, 0, 255), corner.Color);
            }
        }
    }
}
