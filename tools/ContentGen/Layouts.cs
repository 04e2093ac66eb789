/*
 * Holds level layouts as lists of tuples (prefab path, position, yaw, scale) and turns such a list
 * into the JSON of a LevelData asset. Arena, Zigzag and Fortress return a new list on each call,
 * and Layout converts whichever one it is given. The pieces stand on the y = 0 plane, and x is
 * mirrored or alternated about 0 to balance the field.
 */
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json.Nodes;

namespace ContentGen;

/// <summary>The hand-placed levels: pieces with their placement under the obstacle root.</summary>
internal static class Layouts
{
    /// <summary>
    /// These three keys must match the paths under which the generator writes the piece prefabs.
    /// They are plain strings, so renaming one side still compiles and leaves the layouts pointing
    /// at the old file.
    /// </summary>
    private const string Block = "Assets/Res/Obstacle/Block.prefab";
    private const string Bar = "Assets/Res/Obstacle/Bar.prefab";
    private const string Gem = "Assets/Res/Obstacle/Gem.prefab";

    /// <summary>
    /// Wraps the pieces and their level number in one asset object. An empty sequence gives an
    /// empty list, not a missing field.
    /// </summary>
    public static JsonObject Layout(int level, IEnumerable<(string Path, Vector3 Pos, float Yaw, Vector3 Scale)> pieces)
    {
        var list = new JsonArray();
        // Order is kept, so the first tuple becomes the first entry. Yaw turns about the vertical
        // axis alone: Arena's first gem, with yaw 45 and scale 2.4, gets Angle [0, 45, 0] and
        // Scale [2.4, 1, 2.4].
        foreach ((string path, Vector3 pos, float yaw, Vector3 scale) in pieces)
        {
            list.Add(new JsonObject
            {
                ["Path"] = path,
                ["Pos"] = Json.Vec(pos),
                ["Angle"] = Json.Vec(0f, yaw, 0f),
                ["Scale"] = Json.Vec(scale),
            });
        }

        return new JsonObject
        {
            ["type"] = "LevelData",
            ["fields"] = new JsonObject { ["Level"] = level, ["ObjPathAndTransform"] = list },
        };
    }

    /// <summary>A few big blocks in the middle, gems at the sides and a bar across the far end.</summary>
    public static List<(string, Vector3, float, Vector3)> Arena() =>
    [
        (Block, new Vector3(-4f, 0f, 8f), 0f, new Vector3(3f, 1f, 3f)),
        (Block, new Vector3(4f, 0f, 8f), 0f, new Vector3(3f, 1f, 3f)),
        (Block, new Vector3(0f, 0f, 15f), 0f, new Vector3(3f, 1f, 3f)),
        (Gem, new Vector3(-8f, 0f, 16f), 45f, new Vector3(2.4f, 1f, 2.4f)),
        (Gem, new Vector3(8f, 0f, 16f), 45f, new Vector3(2.4f, 1f, 2.4f)),
        (Bar, new Vector3(0f, 0f, 23f), 0f, new Vector3(8f, 1f, 1.8f)),
    ];

    /// <summary>Bars slanting left and right up the field, with gems between them.</summary>
    public static List<(string, Vector3, float, Vector3)> Zigzag() =>
    [
        (Bar, new Vector3(-5f, 0f, 2f), 20f, new Vector3(7f, 1f, 1.6f)),
        (Bar, new Vector3(5f, 0f, 9f), -20f, new Vector3(7f, 1f, 1.6f)),
        (Bar, new Vector3(-5f, 0f, 16f), 20f, new Vector3(7f, 1f, 1.6f)),
        (Bar, new Vector3(5f, 0f, 23f), -20f, new Vector3(7f, 1f, 1.6f)),
        (Gem, new Vector3(5f, 0f, 2f), 45f, new Vector3(2.2f, 1f, 2.2f)),
        (Gem, new Vector3(-5f, 0f, 9f), 45f, new Vector3(2.2f, 1f, 2.2f)),
        (Gem, new Vector3(5f, 0f, 16f), 45f, new Vector3(2.2f, 1f, 2.2f)),
        (Gem, new Vector3(-5f, 0f, 23f), 45f, new Vector3(2.2f, 1f, 2.2f)),
    ];

    /// <summary>A walled keep: bars round a square of blocks, gems at the corners.</summary>
    public static List<(string, Vector3, float, Vector3)> Fortress() =>
    [
        (Bar, new Vector3(0f, 0f, 6f), 0f, new Vector3(9f, 1f, 1.6f)),
        (Bar, new Vector3(0f, 0f, 24f), 0f, new Vector3(9f, 1f, 1.6f)),
        (Bar, new Vector3(-7f, 0f, 15f), 90f, new Vector3(9f, 1f, 1.6f)),
        (Bar, new Vector3(7f, 0f, 15f), 90f, new Vector3(9f, 1f, 1.6f)),
        (Block, new Vector3(-2.2f, 0f, 12.8f), 0f, new Vector3(2.6f, 1f, 2.6f)),
        (Block, new Vector3(2.2f, 0f, 12.8f), 0f, new Vector3(2.6f, 1f, 2.6f)),
        (Block, new Vector3(-2.2f, 0f, 17.2f), 0f, new Vector3(2.6f, 1f, 2.6f)),
        (Block, new Vector3(2.2f, 0f, 17.2f), 0f, new Vector3(2.6f, 1f, 2.6f)),
        (Gem, new Vector3(-10f, 0f, 4f), 45f, new Vector3(2f, 1f, 2f)),
        (Gem, new Vector3(10f, 0f, 4f), 45f, new Vector3(2f, 1f, 2f)),
        (Gem, new Vector3(-10f, 0f, 26f), 45f, new Vector3(2f, 1f, 2f)),
        (Gem, new Vector3(10f, 0f, 26f), 45f, new Vector3(2f, 1f, 2f)),
    ];
}
