using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace GamePlay.Game.UI;

/// <summary>Makes a guide breathe: scales its object gently up and down around its size in the asset.</summary>
public sealed class GuidePulse : Behaviour
{
    /// <summary>How far the scale swings either way, as a share of the size.</summary>
    public float amplitude = 0.06f;

    /// <summary>Swings per second.</summary>
    public float frequency = 1.2f;

    private Vector3 baseScale = Vector3.One;

    protected override void Awake() => baseScale = Transform.LocalScale;

    protected override void Update()
    {
        float k = 1f + (amplitude * MathF.Sin(Time.GameTime * frequency * 2f * MathF.PI));
        Transform.LocalScale = baseScale * k;
    }
}
