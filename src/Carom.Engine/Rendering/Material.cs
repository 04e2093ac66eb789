using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;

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
    // Content reading and copying make this list by reflection: its constructor must stay callable so.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<NamedColor>))]
    public List<NamedColor> Colors = [];

    /// <summary>Counts changes, so a backend knows when to rebuild what it drew from the material.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string name) => name is ColorProperty or EmissionProperty || FindNamed(name) is not null;

    /// <summary>The colour under <paramref name="name"/>; black for a property the material lacks.</summary>
    public Color GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name switch
        {
            ColorProperty => Color,
            EmissionProperty => EmissionColor,
            _ => FindNamed(name)?.Value ?? Color.Black,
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
                NamedColor? existing = FindNamed(name);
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

    // A loop, not a predicate: renderers ask every frame, and a lambda over the name would allocate its closure each time.
    private NamedColor? FindNamed(string name)
    {
        for (int i = 0; i < Colors.Count; i++)
        {
            if (Colors[i].Name == name)
            {
                return Colors[i];
            }
        }

        return null;
    }
}
