using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Engine.UI;
using Carom.Engine.UI.Layout;
using Carom.Framework.Core;
using GamePlay.Game.Ball;
using GamePlay.Game.State;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// A bench for the ball collision test: fills its scene with <see cref="count"/> balls at random
/// places and headings inside <see cref="Min"/>..<see cref="Max"/> (x is the world x range, y the
/// world z range) and runs only their collision steps every frame; the balls do not move. A text
/// field at (100, 100) sets the count and the "生成" button at (100, 200) spawns them again. The
/// engine is held to 60 frames per second while it exists.
/// </summary>
public sealed class Test : Behaviour
{
    /// <summary>The caption of the button that spawns the balls again.</summary>
    public const string GenerateLabel = "生成";

    /// <summary>The count field's place and size in window pixels.</summary>
    public static readonly Rect CountFieldRect = new(100f, 100f, 100f, 50f);

    /// <summary>The button's place and size in window pixels.</summary>
    public static readonly Rect GenerateButtonRect = new(100f, 200f, 100f, 50f);

    /// <summary>How many balls <see cref="Gen"/> spawns.</summary>
    public int count = 100;

    /// <summary>The low corner of the spawn area: x on the world x axis, y on the world z axis.</summary>
    public Vector2 Min = new(-12f, -28f);

    /// <summary>The high corner of the spawn area.</summary>
    public Vector2 Max = new(12f, 28f);

    /// <summary>The ball template.</summary>
    public BaseBall? Go;

    private readonly List<BaseBall> gos = [];
    private string fieldText = string.Empty;
    private int shownCount = int.MinValue;
    private GameContext? ownContext;

    /// <summary>The balls spawned by the last <see cref="Gen"/>, in spawn order.</summary>
    public IReadOnlyList<BaseBall> Balls => gos;

    /// <summary>Destroys the balls spawned before and spawns <see cref="count"/> new ones, each at (x, 0, z) with a yaw from 0 to 360 degrees and no parent.</summary>
    public void Gen()
    {
        foreach (BaseBall ball in gos)
        {
            if (ball)
            {
                SceneObject.Destroy(ball.SceneObject);
            }
        }

        gos.Clear();
        if (Go is null)
        {
            EngineLog.Error("Test: no ball template (Go) is set.", this);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            float x = GameRandom.Range(Min.X, Max.X);
            float z = GameRandom.Range(Min.Y, Max.Y);
            float yaw = GameRandom.Range(0f, 360f);
            Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            SceneObject clone = SceneObject.Instantiate(Go.SceneObject, new Vector3(x, 0f, z), rotation);
            gos.Add(clone.GetComponent<BaseBall>()!);
        }
    }

    /// <summary>
    /// What typing into the count field does: an integer becomes the count; any other text
    /// (empty included) logs the parse error to the engine's error log and keeps the count.
    /// </summary>
    public void SetCountText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            count = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            shownCount = count;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            EngineLog.Error("Test: \"" + text + "\" is not a ball count: " + e.Message, this);
        }
    }

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;

        // A bench scene runs without the game's start-up, which names the balls' layers; its
        // walls carry the layer by number ("Wall" is 8) so that the scene can be read before this.
        GameLayers.Register();

        // The balls step only with a game state to step in; a bench scene has no game running.
        if (Context.GetContext<GameContext>() is null)
        {
            ownContext = new GameContext();
            Context.AddContext(ownContext);
        }
    }

    protected override void Start() => Gen();

    protected override void Update()
    {
        for (int i = 0; i < gos.Count; i++)
        {
            gos[i].UpdateRaycast();
        }

        DrawControls();
    }

    protected override void OnDestroy()
    {
        if (ownContext is not null && ReferenceEquals(Context.GetContext<GameContext>(), ownContext))
        {
            Context.RemoveContext<GameContext>();
        }

        ownContext = null;
    }

    private void DrawControls()
    {
        // The field keeps what was typed (so it can be emptied and retyped); a count changed
        // elsewhere shows through.
        if (count != shownCount)
        {
            shownCount = count;
            fieldText = count.ToString(CultureInfo.InvariantCulture);
        }

        string typed = DebugGui.TextField(CountFieldRect, fieldText);
        if (!string.Equals(typed, fieldText, StringComparison.Ordinal))
        {
            fieldText = typed;
            SetCountText(typed);
        }

        if (DebugGui.Button(GenerateButtonRect, GenerateLabel))
        {
            Gen();
        }
    }
}
