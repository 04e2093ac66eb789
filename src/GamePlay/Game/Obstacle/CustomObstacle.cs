using System;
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

    /// <summary>The label's text, or empty when the piece has no label.</summary>
    public string LabelText => txt?.Text ?? string.Empty;

    protected override void Start()
    {
        txt = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<WorldText>() : null;
        currMaterial = GetComponent<MeshRenderer>();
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
}
