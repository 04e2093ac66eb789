/*
 * Generates content files from code: Main checks the target folder, then goes through a fixed list
 * of keys, building a JSON tree for each and handing it to Write. The trees come from the builder
 * methods here, which combine the Json helpers with cell patterns from Models, tints from Palette
 * and the game's own ball constants. Main must set the static root before the first Write, because
 * the keys are resolved against it. Existing files are overwritten without asking, so edits made
 * by hand to these outputs are lost on the next run.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using Carom.Engine.Rendering;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;

namespace ContentGen;

/// <summary>
/// Writes the game's generated content: the game root, walls, obstacle models and pieces, the
/// hand-placed level layouts and the ball skins. Run from the repository root:
/// <c>dotnet run --project tools/ContentGen -- content</c>.
/// </summary>
internal static partial class Program
{
    /// <summary>
    /// Distance between neighbouring cell centres. With blocks 2.2 wide it leaves a gap of 0.5;
    /// column 4 is centred at 10.8 and its block ends at 11.9, inside the wall face at 13.
    /// </summary>
    private const float BlockPitch = 2.7f;
    private const float BlockSize = 2.2f;
    /// <summary>
    /// Taken from the ball code's constant so that the height of a layer in the tall models cannot
    /// drift from it.
    /// </summary>
    private const float LayerStep = BaseBall.SinkStep;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static string root = "content";

    private static int Main(string[] args)
    {
        // The folder test comes before any writing, so a wrong path ends with exit code 2 and no
        // new files, instead of a stray content tree.
        root = args.Length > 0 ? args[0] : "content";
        if (!Directory.Exists(Path.Combine(root, "Assets")))
        {
            Console.Error.WriteLine("contentgen: \"" + root + "\" is not the content folder (it has no Assets folder).");
            return 2;
        }

        Write("Assets/Res/Map/GameRoot.prefab", GameRoot());
        Write("Assets/Res/Map/Wall.prefab", Walls("Wall", 1.2f));
        Write("Assets/Res/Map/WallHigh.prefab", Walls("WallHigh", 2.4f));
        Write("Assets/Res/Player/Ball.prefab", Json.Object("Ball", components: [Json.Component("BaseBall", new JsonObject { ["BallLevel"] = 1 })]));
        // The path comes from GameCtrl, the game's own code, so both use the same naming. The
        // upper limit of 12 is fixed here and has to follow any change in the number of skins.
        for (int level = 1; level <= 12; level++)
        {
            Write(GameCtrl.SkinPath(level), Skin(level));
        }

        // These paths are repeated as constants in Layouts, and the two must agree.
        Write("Assets/Res/Obstacle/Block.prefab", Piece("Block", Palette.Gold));
        Write("Assets/Res/Obstacle/Bar.prefab", Piece("Bar", Palette.Violet));
        Write("Assets/Res/Obstacle/Gem.prefab", Piece("Gem", Palette.Red));

        // The numbers in the Model names and the Level files below share one sequence: together
        // they cover 0 to 11 with no number used twice.
        Write("Assets/Res/Model/Model0.prefab", FlatModel("Model0", Models.Pyramid(), Palette.Orange, Palette.Red));
        Write("Assets/Res/Model/Model1.prefab", FlatModel("Model1", Models.Diamond(), Palette.Green, Palette.Gold));
        Write("Assets/Res/Model/Model4.prefab", FlatModel("Model4", Models.Rows(), Palette.Violet, Palette.Pink));
        Write("Assets/Res/Model/Model6.prefab", FlatModel("Model6", Models.Ring(), Palette.Red, Palette.Gold));
        Write("Assets/Res/Model/Model8.prefab", FlatModel("Model8", Models.Cross(), Palette.Gold, Palette.Green));
        Write("Assets/Res/Model/Model10.prefab", FlatModel("Model10", Models.Checker(), Palette.Pink, Palette.Violet));
        Write("Assets/Res/Model/Model2.prefab", TallModel("Model2", Models.StackGrid(3, 2), 3, Palette.Green));
        Write("Assets/Res/Model/Model5.prefab", TallModel("Model5", Models.StackGrid(3, 3), 4, Palette.Gold));
        Write("Assets/Res/Model/Model9.prefab", TallModel("Model9", Models.StackGrid(4, 3), 5, Palette.Red));

        // The level number appears in the file name and again inside the asset, so change both
        // together.
        Write("Assets/Res/Level/3.asset", Layouts.Layout(3, Layouts.Arena()));
        Write("Assets/Res/Level/7.asset", Layouts.Layout(7, Layouts.Zigzag()));
        Write("Assets/Res/Level/11.asset", Layouts.Layout(11, Layouts.Fortress()));
        return 0;
    }

    private static void Write(string key, JsonNode node)
    {
        // The key is a path relative to root with forward slashes. It is also what gets printed,
        // giving one line for each file written.
        string path = Path.Combine(root, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Number lists on one line keep the files readable.
        string text = NumberList().Replace(node.ToJsonString(Indented), m => "[" + string.Join(", ", m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries)) + "]");
        // The text ends with a newline, which the serializer does not add by itself.
        File.WriteAllText(path, text + "\n");
        Console.WriteLine(key);
    }

    /// <summary>
    /// Camera high above the spawn end looking down the long axis, framing the whole field on a
    /// portrait screen: on a 540 x 960 window the far wall sits just below the top bar and the
    /// spawn end just behind the shop row, so no block is ever hidden under the interface; dark
    /// floor with a grid; light; the controller.
    /// </summary>
    private static JsonObject GameRoot()
    {
        // The far wall lies 118 units ahead of the camera and 90 below it, about 148 away, so the
        // far clip of 300 leaves ample room.
        var camera = Json.Object(
            "Main Camera",
            Json.Transform(new Vector3(0f, 90f, -88f), new Vector3(46f, 0f, 0f)),
            [Json.Component("Camera", new JsonObject { ["FieldOfView"] = 35, ["FarClip"] = 300, ["ClearColor"] = "#141A2E" }), Json.Component("CameraShake", new JsonObject { ["Amplitude"] = 0.2 })]);
        var light = Json.Object(
            "Light",
            Json.Transform(Vector3.Zero, new Vector3(55f, -30f, 0f)),
            [Json.Component("DirectionalLight", new JsonObject { ["Intensity"] = 0.9, ["Ambient"] = "#5A6078" })]);
        var floorRenderer = Json.Renderer("Plane", Palette.Floor, Color.Black, shadows: false);
        // Reaches into the object that Json.Renderer has just built to add an extra colour. It
        // relies on the keys "fields" and "SharedMaterial"; if either is renamed there, this line
        // fails with a null reference.
        floorRenderer["fields"]!["SharedMaterial"]!["Colors"] = new JsonArray(new JsonObject { ["Name"] = "_GridColor", ["Value"] = Json.Hex(Palette.Grid) });
        // The x and z scales are a tenth of the 26 by 60 area inside the walls, so they need to
        // change with the field's size.
        var floor = Json.Object("Floor", Json.Transform(new Vector3(0f, -0.5f, 0f), null, new Vector3(2.6f, 1f, 6f)), [floorRenderer]);
        return Json.Object(
            "GameRoot",
            components: [Json.Component("GameCtrl", new JsonObject { ["Go"] = new JsonObject { ["asset"] = "Assets/Res/Player/Ball.prefab" } })],
            children: [camera, light, floor]);
    }

    /// <summary>Four walls whose inner faces lie on the field's bounds, on the "Wall" layer.</summary>
    private static JsonObject Walls(string name, float height)
    {
        // Half the thickness is added to the field's half size, which puts a wall's centre at 13.3
        // and its inner face at exactly 13. The y value keeps the base at -0.5, level with the
        // floor, for any height: 1.2 gives a centre at 0.1. The side walls are lengthened to 61.2
        // so that they close the corners.
        const float thickness = 0.6f;
        float y = -0.5f + (height / 2f);
        float halfX = 13f + (thickness / 2f);
        float halfZ = 30f + (thickness / 2f);
        JsonObject Wall(string n, Vector3 position, Vector3 scale) => Json.Object(
            n,
            Json.Transform(position, null, scale),
            [Json.Renderer("Cube", Palette.Wall, Palette.WallGlow), Json.Component("BoxCollider")],
            layer: "Wall");
        return Json.Object(name, children:
        [
            Wall("Left", new Vector3(-halfX, y, 0f), new Vector3(thickness, height, (2f * halfZ) + thickness)),
            Wall("Right", new Vector3(halfX, y, 0f), new Vector3(thickness, height, (2f * halfZ) + thickness)),
            Wall("Near", new Vector3(0f, y, -halfZ), new Vector3(2f * halfX, height, thickness)),
            Wall("Far", new Vector3(0f, y, halfZ), new Vector3(2f * halfX, height, thickness)),
        ]);
    }

    private static JsonObject Skin(int level)
    {
        // Sizes and colours are read from BallLook and stored as plain numbers in the prefab, so a
        // change there reaches these files when the generator runs again.
        float d = BallLook.DiameterOf(level);
        float disc = BallLook.DiscDiameterOf(level);
        var children = new JsonArray
        {
            Json.Object("Body", Json.Transform(Vector3.Zero, null, new Vector3(d)), [Json.Renderer("Sphere", BallLook.ColorOf(level), BallLook.GlowOf(level))]),
            Json.Object("Glow", Json.Transform(new Vector3(0f, BallSkin.DiscHeight, 0f), null, new Vector3(disc, 0.01f, disc)), [Json.Renderer("Cylinder", BallLook.DiscColorOf(level), BallLook.DiscGlowOf(level), shadows: false)]),
        };
        IReadOnlyList<Vector3> pips = BallLook.PipPositions(level);
        // A level without pips simply adds no children here. The names count from Pip0.
        for (int i = 0; i < pips.Count; i++)
        {
            children.Add(Json.Object("Pip" + Json.Number(i), Json.Transform(pips[i], null, new Vector3(BallLook.PipDiameter)), [Json.Renderer("Sphere", Color.White, BallLook.PipGlowOf(level), shadows: false)]));
        }

        return Json.Object("Skin" + Json.Number(level), children: children);
    }

    /// <summary>A block's light top bevel: a thin, slightly smaller slab on its top face.</summary>
    private static JsonObject Cap(Color color) => Json.Object(
        "Cap",
        Json.Transform(new Vector3(0f, 0.5f, 0f), null, new Vector3(0.82f, 0.06f, 0.82f)),
        [Json.Renderer("Cube", Palette.Lighter(color), Color.Black, shadows: false)]);

    /// <summary>A hand-placed piece: its label first, then its bevel; a unit block the layout scales.</summary>
    private static JsonObject Piece(string name, Color color)
    {
        // The label sits at 0.62, just above the bevel, whose top is at 0.53.
        var label = Json.Object(
            "Label",
            Json.Transform(new Vector3(0f, 0.62f, 0f)),
            [Json.Component("WorldText", new JsonObject { ["Size"] = 1.1, ["Color"] = "#FFFFFF", ["OutlineColor"] = "#0B0F1ED9", ["OutlineWidth"] = 0.1, ["Bold"] = true, ["MaxWidth"] = 1.0 })]);
        return Json.Object(
            name,
            components: [Json.Renderer("Cube", color, Palette.Darker(color, 0.85f)), Json.Component("BoxCollider"), Json.Component("CustomObstacle")],
            children: [label, Cap(color)],
            layer: "Obstacle");
    }

    /// <summary>
    /// The size is applied as the node's scale, so the bevel, being a child, is stretched with it
    /// and keeps covering 82 percent of the top face.
    /// </summary>
    private static JsonObject Block(string name, Vector3 position, Vector3 size, Color color) => Json.Object(
        name,
        Json.Transform(position, null, size),
        [Json.Renderer("Cube", color, Palette.Darker(color, 0.88f)), Json.Component("BoxCollider"), Json.Component("DefaultObstacle")],
        [Cap(color)],
        layer: "Obstacle");

    /// <summary>A one-layer model: blocks on the play plane, coloured from near to far.</summary>
    private static JsonObject FlatModel(string name, IReadOnlyList<Vector2> cells, Color near, Color far)
    {
        // Y of a cell is the z position in the world. Min and Max throw on an empty list, so a
        // pattern has to keep at least one cell.
        float zMin = cells.Min(c => c.Y), zMax = cells.Max(c => c.Y);
        var children = new JsonArray();
        for (int i = 0; i < cells.Count; i++)
        {
            Vector2 c = cells[i];
            // Share of the way from the nearest row to the farthest. Pyramid spans z 0 to 27, so
            // row 5 at 13.5 gets 0.5. A single row would divide by zero and takes the near colour
            // instead.
            float t = zMax > zMin ? (c.Y - zMin) / (zMax - zMin) : 0f;
            children.Add(Block("Block" + Json.Number(i), new Vector3(c.X, 0f, c.Y), new Vector3(BlockSize, 1f, BlockSize), Color.Lerp(near, far, t)));
        }

        return Json.Object(name, children: children);
    }

    /// <summary>
    /// A tall model: stacks of layers, each layer four blocks; the lowest layer stands on the play
    /// plane and, when its last block goes, the stack sinks by one layer.
    /// </summary>
    private static JsonObject TallModel(string name, IReadOnlyList<Vector2> stacks, int layers, Color color)
    {
        // Four blocks of 1.22 centred 0.65 from the middle leave a slit of 0.08 between them and
        // make a layer 2.52 wide.
        const float half = 0.65f;
        const float size = 1.22f;
        var children = new JsonArray();
        for (int s = 0; s < stacks.Count; s++)
        {
            var layerNodes = new JsonArray();
            for (int l = 0; l < layers; l++)
            {
                // Shades run from dark at the bottom to light at the top: three layers get 0, 0.5
                // and 1. The cast avoids integer division, and a lone layer takes the dark end.
                Color shade = Color.Lerp(Palette.Darker(color, 0.25f), Palette.Lighter(color), layers > 1 ? l / (float)(layers - 1) : 0f);
                var pieces = new JsonArray();
                int p = 0;
                foreach ((float dx, float dz) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
                {
                    pieces.Add(Block("Block" + Json.Number(p++), new Vector3(dx, 0f, dz), new Vector3(size, 1f, size), shade));
                }

                // Height is set on the layer node while its blocks stay at local y 0, so moving
                // the layer moves its four blocks together.
                layerNodes.Add(Json.Object("Layer" + Json.Number(l), Json.Transform(new Vector3(0f, l * LayerStep, 0f)), children: pieces));
            }

            Vector2 at = stacks[s];
            children.Add(Json.Object("Stack" + Json.Number(s), Json.Transform(new Vector3(at.X, 0f, at.Y)), children: layerNodes));
        }

        return Json.Object(name, children: children);
    }

    /// <summary>Cell centres on the block grid.</summary>
    internal static Vector2 Cell(int column, int row) => new(column * BlockPitch, row * BlockPitch);

    /// <summary>
    /// Matches an array made up purely of plain numbers, even when spread over several lines.
    /// Arrays holding objects, strings or a number with an exponent do not match and keep their
    /// indented form.
    /// </summary>
    [GeneratedRegex(@"\[\s*(-?[\d.]+(?:,\s*-?[\d.]+)*)\s*\]")]
    private static partial Regex NumberList();

    internal static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
