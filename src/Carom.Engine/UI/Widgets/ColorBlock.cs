using System;
using Carom.Engine.Rendering;

namespace Carom.Engine.UI.Widgets;

/// <summary>The tints a selectable's target graphic takes in each state.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
}
