using System;
using Carom.Engine.Loop;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using GamePlay.Game.Economy;

namespace GamePlay.Game.Obstacle;

/// <summary>
/// A hand-placed piece: its first child carries the hit-point label, shown in the short money
/// format, and its own renderer flashes when a ball hits it.
/// </summary>
public sealed class CustomObstacle : BaseObstacle
{
    /// <summary>The piece's own renderer, taken when the piece starts; its material shows the hits.</summary>
    [NonSerialized]
    public MeshRenderer? currMaterial;

    private float flashDelay;

    /// <summary>How many flashes may wait for their glow at once; a hit beyond that takes the oldest one's place.</summary>
    public const int PendingFlashes = 8;


    // When each waiting flash was lit (game time), oldest first, in a ring: every hit's flash
    // turns to a random glow FlashSeconds later, as one timer per hit would, with nothing made per hit.
    private readonly float[] flashStarts = new float[PendingFlashes];
    private int flashHead;
    private int flashCount;

    /// <summary>The label's text, or empty when the piece has no label.</summary>
    public string LabelText => txt?.Text ?? string.Empty;

    /// <summary>How many flashes are waiting to turn into their glow.</summary>
    public int WaitingFlashes => flashCount;

    /// <summary>
    /// Shows a hit: the piece takes <paramref name="color"/> and the light
    /// <paramref name="emission"/>, and <paramref name="seconds"/> later a random glow (its colour
    /// stays). A piece without a renderer shows nothing.
    /// </summary>
    public void Flash(Color color, Color emission, float seconds)
    {
        if (!currMaterial)
        {
            return;
        }

        Material material = currMaterial!.Material;
        material.SetColor(Material.ColorProperty, color);
        material.SetColor(Material.EmissionProperty, emission);
        flashDelay = seconds;
        if (flashCount == PendingFlashes)
        {
            flashHead = (flashHead + 1) % PendingFlashes;
            flashCount--;
        }

        flashStarts[(flashHead + flashCount) % PendingFlashes] = Time.GameTime;
        flashCount++;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        while (flashCount > 0 && now >= flashStarts[flashHead] + flashDelay)
        {
            flashHead = (flashHead + 1) % PendingFlashes;
            flashCount--;
            if (currMaterial)
            {
                Random glow = Carom.Engine.Loop.EngineRuntime.Services.Get<GlowDice>().Random;
                currMaterial!.Material.SetColor(Material.EmissionProperty, new Color(glow.Next(0, 255) / 255f, glow.Next(0, 255) / 255f, glow.Next(0, 255) / 255f));
            }
        }
    }

    protected override void Start()
    {
        txt = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<WorldText>() : null;
        if (txt is not null)
        {
            // The asset gives the label's width as a share of the piece's; the piece may lie turned,
            // and the text runs along the screen's rows: the share is taken of the span along them.
            // A bar holds its label along its length, however it lies.
            float share = txt.MaxWidth;
            txt.MaxWidth = LabelRoom.MaxWidth(Transform.LossyScale, Transform.Rotation, txt.Transform.LossyScale.X, txt.Size * 0.3f, share);
            (txt.AxisMaxWidth, txt.AxisMaxHeight) = LabelRoom.Along(Transform.LossyScale, share);

            // Turned slantwise (a gem, a diamond on screen), the piece keeps its label's corners on its top face.
            (txt.FaceWidth, txt.FaceDepth) = LabelRoom.Face(Transform.LossyScale, Transform.Rotation, share);
            txt.FaceDrop = LabelRoom.Drop(txt.Transform.LocalPosition.Y, Transform.LossyScale.Y);
        }

        currMaterial = GetComponent<MeshRenderer>();

        // The piece's own copy of its material is made with the level, not by its first hit.
        _ = currMaterial?.Material;
        base.Start();
    }

    protected override void OnHpChange(int hp)
    {
        CalcCurrHp();
        if (hp > 0)
        {
            if (txt is not null)
            {
                txt.Text = MathUtils.GetSimpleMoney(Hp.Value) ?? string.Empty;
            }

            return;
        }

        Fall();
    }

    // Cosmetic only: the glow colours of one engine runtime must not move the game's seeded sequence.
    private sealed class GlowDice
    {
        public readonly Random Random = new();
    }
}
