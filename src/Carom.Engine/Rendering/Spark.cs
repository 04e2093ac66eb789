using System.Numerics;

namespace Carom.Engine.Rendering;

/// <summary>One live spark of the world's pool, as the renderer reads it.</summary>
public struct Spark
{
    /// <summary>Where the spark is now, in world units.</summary>
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Its velocity in world units per second; the renderer draws the streak along it.</summary>
    public Vector3 Velocity { readonly get; internal set; }

    /// <summary>Its colour at full strength.</summary>
    public Color Color { readonly get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds it lives in all; it is gone once <see cref="Age"/> reaches this.</summary>
    public float Life { readonly get; internal set; }

    /// <summary>How much of it is left, from 1 when emitted to 0 when it goes: its opacity.</summary>
    public readonly float Strength => Life > 0f ? System.Math.Clamp(1f - (Age / Life), 0f, 1f) : 0f;
}
