using System;
using System.Collections.Generic;
using System.Numerics;

namespace ContentGen;

/// <summary>The block patterns of the ready-made models: cell centres on the play plane.</summary>
internal static class Models
{
    // Columns -4..4 and rows 0..10 keep every block clear of the walls and of the spawn point.
    // The first level's model reaches down towards the spawn point, so that the starting balls
    // are rarely far from a block.
    public static List<Vector2> Diamond() => Where((c, r) => (c + r) % 2 == 0 && Math.Abs(c) + Math.Abs(r - 3) <= 7, firstRow: -3);

    public static List<Vector2> Pyramid() => Where((c, r) => Math.Abs(c) <= (10 - r) / 2);

    public static List<Vector2> Rows() => Where((c, r) => r % 3 == 1 && c != 0);

    public static List<Vector2> Ring() => Where((c, r) =>
    {
        float d = MathF.Sqrt((c * c) + ((r - 5) * (r - 5)));
        return d >= 2.6f && d <= 4.6f;
    });

    public static List<Vector2> Cross() => Where((c, r) => Math.Abs(c) == Math.Abs(r - 5) || c == 0 || r == 5);

    public static List<Vector2> Checker() => Where((c, r) => r >= 1 && (c + r) % 2 == 0);

    /// <summary>Stack centres for the tall models: a grid of columns by rows, spaced apart.</summary>
    public static List<Vector2> StackGrid(int columns, int rows)
    {
        var cells = new List<Vector2>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                float x = (c - ((columns - 1) / 2f)) * 6f;
                float z = 4f + (r * 7f);
                cells.Add(new Vector2(x, z));
            }
        }

        return cells;
    }

    private static List<Vector2> Where(Func<int, int, bool> keep, int firstRow = 0)
    {
        var cells = new List<Vector2>();
        for (int r = firstRow; r <= 10; r++)
        {
            for (int c = -4; c <= 4; c++)
            {
                if (keep(c, r))
                {
                    cells.Add(Program.Cell(c, r));
                }
            }
        }

        return cells;
    }
}
