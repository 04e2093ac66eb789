using Carom.Engine.Loop;
using Carom.Engine.Rendering;

namespace GamePlay.Game.Obstacle;

/// <summary>A piece of a ready-made obstacle model; it shows no label and blinks briefly when hit.</summary>
public sealed class DefaultObstacle : BaseObstacle
{
    /// <summary>How long a hit lights the piece up.</summary>
    public const float BlinkSeconds = 0.06f;

    private static readonly Color BlinkLight = new(0.55f, 0.55f, 0.55f);

    private Color? restLight;
    private MeshRenderer? look;

    // The blink in progress: the material lit and when it was lit (game time). Kept here and ended
    // by this piece's own update rather than by a timer, so that a hit makes nothing new.
    private Material? blinking;
    private float blinkStart;

    /// <summary>Whether the piece is lit by a hit right now.</summary>
    public bool IsBlinking => blinking is not null;

    /// <summary>Lights the piece up for <see cref="BlinkSeconds"/>, then gives it back its own light; a hit during a blink renews it.</summary>
    public void Blink()
    {
        look ??= GetComponent<MeshRenderer>();
        if (look is null)
        {
            return;
        }

        Material material = look.Material;
        restLight ??= material.EmissionColor;
        material.SetColor(Material.EmissionProperty, BlinkLight);
        blinking = material;
        blinkStart = Time.GameTime;
    }

    protected override void Start()
    {
        // The piece's own copy of its material is made with the level, not by its first hit:
        // a hit makes nothing.
        look = GetComponent<MeshRenderer>();
        _ = look?.Material;
        base.Start();
    }

    protected override void Update()
    {
        if (blinking is not null && Time.GameTime >= blinkStart + BlinkSeconds)
        {
            blinking.SetColor(Material.EmissionProperty, restLight!.Value);
            blinking = null;
        }
    }

    protected override void OnHpChange(int hp)
    {
        CalcCurrHp();
        if (hp > 0)
        {
            return;
        }

        Fall();
    }
}
