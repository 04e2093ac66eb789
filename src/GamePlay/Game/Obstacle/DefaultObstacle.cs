using Carom.Engine.Rendering;
using Timer = Carom.Framework.Async.Execution.Timer;

namespace GamePlay.Game.Obstacle;

/// <summary>A piece of a ready-made obstacle model; it shows no label and blinks briefly when hit.</summary>
public sealed class DefaultObstacle : BaseObstacle
{
    /// <summary>How long a hit lights the piece up.</summary>
    public const float BlinkSeconds = 0.06f;

    private static readonly Color BlinkLight = new(0.55f, 0.55f, 0.55f);

    private Color? restLight;
    private Timer? blink;

    /// <summary>Lights the piece up for <see cref="BlinkSeconds"/>, then gives it back its own light; a hit during a blink renews it.</summary>
    public void Blink()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        Material material = renderer.Material;
        restLight ??= material.EmissionColor;
        material.SetColor(Material.EmissionProperty, BlinkLight);
        blink?.Cancel();
        Color rest = restLight.Value;
        blink = Timer.Register(BlinkSeconds, () => material.SetColor(Material.EmissionProperty, rest), autoDestroyOwner: this);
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
