using System;
using Carom.Engine.Scene;

namespace Carom.Engine.Physics;

/// <summary>
/// A set of layers as a 32-bit mask (bit n stands for layer n), as the physics tests take it.
/// Converts to and from <see cref="int"/>.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    /// <summary>The bits of the mask.</summary>
    public int Value { get; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    /// <summary>The mask of the named layers; names no layer has add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        return Layers.MaskOf(layerNames);
    }

    /// <summary>The layer with that name, or -1 when none has it.</summary>
    public static int NameToLayer(string layerName) => Layers.FromName(layerName);

    /// <summary>The layer's name, or empty text for an unnamed layer.</summary>
    public static string LayerToName(int layer) => Layers.NameOf(layer);

    /// <summary>True when the mask has the bit of <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => "0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
}
