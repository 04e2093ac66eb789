using System;
using Carom.Engine.UI.Drawing;

namespace Carom.Engine.UI.Widgets;

/// <summary>One choice of a drop-down: its text and an optional picture.</summary>
[Serializable]
public sealed class OptionData
{
    public string Text = string.Empty;
    public Sprite? Image;

    public OptionData()
    {
    }

    public OptionData(string text, Sprite? image = null)
    {
        Text = text ?? string.Empty;
        Image = image;
    }
}
