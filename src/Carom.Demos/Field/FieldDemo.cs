/*
 * Builds a walled field of blocks and balls in code, then moves the balls by line tests. Start
 * needs its order: layers are named before the boxes look them up, and the ball arrays are filled
 * before Update walks them. Update turns or moves each ball and counts frames for the rate. Balls
 * get no collider and the tests see just walls and obstacles, so balls pass through one another.
 */
using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Physics;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using GamePlay.Game.State;

namespace Carom.Demos.Field;

/// <summary>
/// A stress scene for the world renderer and the line tests: a walled 26 x 60 field with blocks
/// and many balls that bounce off walls and blocks, and the frame rate in the log every second.
/// </summary>
public sealed class FieldDemo : Behaviour
{
    /// <summary>
    /// Balls and Blocks are read when Start builds the field, so they must be set before it runs;
    /// Speed is read every frame.
    /// </summary>
    public int Balls = 2000;
    public int Blocks = 200;
    public float Speed = 9f;

    private SceneObject[] balls = [];
    /// <summary>
    /// Shares its index with balls and positions; entries are unit vectors with y at zero, so Speed
    /// alone sets the pace.
    /// </summary>
    private Vector3[] headings = [];

    // The balls' positions kept here: reading them back from the transforms would rebuild each
    // ball's world matrix a second time every frame (the renderer builds it once).
    private Vector3[] positions = [];
    private const int WallLayer = 8;
    private const int BlockLayer = 9;

    private int wallAndBlockMask;
    private double nextReport;
    private int framesSinceReport;

    /// <summary>Frames per second measured over the last second.</summary>
    public float Fps { get; private set; }

    protected override void Start()
    {
        // The demo is a world of its own: it names the layers it tests against, as a game does.
        Layers.Define(WallLayer, "Wall");
        Layers.Define(BlockLayer, "Obstacle");
        wallAndBlockMask = Layers.MaskOf("Wall", "Obstacle");
        FrameRateOverlay.Visible = true;
        BuildField();
        BuildBlocks();
        BuildBalls();
        nextReport = Time.RealtimeSinceStartup + 1d;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < balls.Length; i++)
        {
            Vector3 position = positions[i];
            Vector3 step = headings[i] * (Speed * dt);
            if (PhysicsQuery.Linecast(position, position + step + (headings[i] * 0.3f), out RaycastHit hit, wallAndBlockMask))
            {
                // Dropping y keeps the bounce level; a nearly vertical normal leaves too little to
                // normalize, and the heading then stays unchanged.
                Vector3 normal = new(hit.Normal.X, 0f, hit.Normal.Z);
                if (normal.LengthSquared() > 1e-6f)
                {
                    // Heading (0.6, 0, 0.8) against normal (-1, 0, 0) becomes (-0.6, 0, 0.8).
                    headings[i] = Vector3.Normalize(Vector3.Reflect(headings[i], Vector3.Normalize(normal)));
                }

                // After a hit the ball stays put this frame and tries its heading again in the
                // next.
                continue;
            }

            positions[i] = position + step;
            balls[i].Transform.LocalPosition = positions[i];
        }

        framesSinceReport++;
        double now = Time.RealtimeSinceStartup;
        if (now >= nextReport)
        {
            // nextReport is the last report plus 1 s, so the divisor is the whole time since then:
            // 63 frames reported 0.05 s late give 63 / 1.05 = 60.
            Fps = (float)(framesSinceReport / (now - nextReport + 1d));
            EngineLog.Message($"FPS {Fps:0.0} with {balls.Length} balls and {Blocks} blocks");
            framesSinceReport = 0;
            nextReport = now + 1d;
        }
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 scale, Color color, string layer, Color? emission = null, float yaw = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        obj.Layer = Layers.FromName(layer);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = color, EmissionColor = emission ?? Color.Black };
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    private void BuildField()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.LocalScale = new Vector3(2.6f, 1f, 6f);
        MeshRenderer floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = PrimitiveMesh.Plane;
        floorRenderer.CastShadows = false;
        floorRenderer.SharedMaterial = new Material { Color = Color.FromBytes(0x1E, 0x27, 0x42) };
        floorRenderer.SharedMaterial.SetColor("_GridColor", Color.FromBytes(0x2A, 0x35, 0x58));

        Color wall = GamePalette.Cyan;
        Color glow = new(0.05f, 0.2f, 0.25f);
        // The walls' inner faces stand at x = ±13 and z = ±30; the end walls are 28 wide to close
        // the corners.
        Box("WallLeft", new Vector3(-13.5f, 0.75f, 0f), new Vector3(1f, 1.5f, 61f), wall, "Wall", glow);
        Box("WallRight", new Vector3(13.5f, 0.75f, 0f), new Vector3(1f, 1.5f, 61f), wall, "Wall", glow);
        Box("WallNear", new Vector3(0f, 0.75f, -30.5f), new Vector3(28f, 1.5f, 1f), wall, "Wall", glow);
        Box("WallFar", new Vector3(0f, 0.75f, 30.5f), new Vector3(28f, 1.5f, 1f), wall, "Wall", glow);

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 58f, -44f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 2f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        cameraObject.AddComponent<CameraShake>();

        var lightObject = new SceneObject("Light");
        lightObject.Transform.LocalEulerAngles = new Vector3(55f, -30f, 0f);
        lightObject.AddComponent<DirectionalLight>();
    }

    private void BuildBlocks()
    {
        Color[] palette = [GamePalette.Red, GamePalette.Gold, GamePalette.Green, GamePalette.Violet];
        for (int i = 0; i < Blocks; i++)
        {
            // Turned blocks reach at most about 1.13 from their centre (half the diagonal of 1.6 x
            // 1.6), so none extends below z = -15.13, while ball centres start at -16 or less.
            var position = new Vector3(GameRandom.Range(-11f, 11f), 0.5f, GameRandom.Range(-14f, 27f));
            // One block in three draws a yaw; adding or reordering draws changes the layout that a
            // given seed produces.
            SceneObject block = Box("Block" + i, position, new Vector3(GameRandom.Range(0.8f, 1.6f), 1f, GameRandom.Range(0.8f, 1.6f)), palette[i % palette.Length], "Obstacle", yaw: i % 3 == 0 ? GameRandom.Range(0f, 90f) : 0f);
            if (i % 10 == 0)
            {
                var label = new SceneObject("Label");
                label.Transform.SetParent(block.Transform, false);
                label.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
                WorldText text = label.AddComponent<WorldText>();
                // Gives three digits, 100 to 999: block 30 gets 1110 % 900 + 100 = 310.
                text.Text = (i * 37 % 900 + 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
                text.Size = 0.9f;
            }
        }
    }

    private void BuildBalls()
    {
        balls = new SceneObject[Balls];
        headings = new Vector3[Balls];
        positions = new Vector3[Balls];
        Color[] tiers = [Color.White, GamePalette.Cyan, GamePalette.Gold, GamePalette.Red];
        for (int i = 0; i < Balls; i++)
        {
            var ball = new SceneObject("Ball" + i);
            ball.Transform.Position = new Vector3(GameRandom.Range(-12f, 12f), 0.4f, GameRandom.Range(-29f, -16f));
            ball.Transform.LocalScale = new Vector3(0.6f);
            MeshRenderer renderer = ball.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.CastShadows = true;
            renderer.SharedMaterial = new Material { Color = tiers[i % tiers.Length] };
            float angle = GameRandom.Range(0f, MathF.Tau);
            headings[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            balls[i] = ball;
            // The ball has no parent, so Update can write this world position back as
            // LocalPosition.
            positions[i] = ball.Transform.Position;
        }
    }
}
