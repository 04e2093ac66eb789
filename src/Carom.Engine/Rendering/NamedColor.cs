using System;

namespace Carom.Engine.Rendering;

/// <summary>A colour property of a material other than its main and emission colours.</summary>
[Serializable]
public sealed class NamedColor
{
    public string Name = string.Empty;
    public Color Value = Color.White;
}
