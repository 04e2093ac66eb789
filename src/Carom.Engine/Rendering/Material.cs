using System;
using System.Collections.Generic;

namespace Carom.Engine.Rendering;

/// <summary>
/// How a surface looks: named colour properties ("_Color", the main colour; "_EmissionColor",
/// light the surface gives off; any others it was given). Renderers share a material until one
/// asks for its own copy.
/// </summary>
[Serializable]
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    public Color Color = Color.White;
    public Color EmissionColor = Color.Black;
    public List<NamedColor> Colors = [];

    /// <summary>Counts changes, so a backend knows when to rebuild what it drew from the material.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name) => name is ColorProperty or EmissionProperty || Colors.Exists(c => c.Name == name);

    /// <summary>The colour under <paramref name="name"/>; black for a property the material lacks.</summary>
    public Color GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name switch
        {
            ColorProperty => Color,
            EmissionProperty => EmissionColor,
            _ => Colors.Find(c => c.Name == name)?.Value ?? Color.Black,
        };
    }

    /// <summary>Sets a colour property, adding it when the material lacks it.</summary>
    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        switch (name)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionProperty:
                EmissionColor = value;
                break;
            default:
                NamedColor? existing = Colors.Find(c => c.Name == name);
                if (existing is null)
                {
                    Colors.Add(new NamedColor { Name = name, Value = value });
                }
                else
                {
                    existing.Value = value;
                }

                break;
        }

        Version++;
    }

    public Material Clone()
    {
        var copy = new Material { Color = Color, EmissionColor = EmissionColor };
        foreach (NamedColor c in Colors)
        {
            copy.Colors.Add(new NamedColor { Name = c.Name, Value = c.Value });
        }

        return copy;
    }
}
