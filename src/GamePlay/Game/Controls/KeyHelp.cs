using System.Collections.Generic;
using System.Text;

namespace GamePlay.Game.Controls;

/// <summary>The game's keys as the player is told them: in the settings window and in the command line's help.</summary>
public static class KeyHelp
{
    /// <summary>Each key (or keys) and what it does, in the order they are listed.</summary>
    public static IReadOnlyList<(string Keys, string Does)> Entries { get; } =
    [
        ("Esc", "close the top window / open settings"),
        ("1 2 3 4", "buy ball, merge, power, income"),
        ("hold 1-4", "repeat while the money lasts"),
        ("Space", "hold to speed the balls up"),
        ("P", "pause / play on"),
        ("F11", "full screen on / off"),
        ("`", "debug console"),
    ];

    /// <summary>The entries one per line, each key column padded to <paramref name="keyWidth"/> characters after <paramref name="indent"/>.</summary>
    public static string Lines(string indent = "", int keyWidth = 9)
    {
        var text = new StringBuilder();
        foreach ((string keys, string does) in Entries)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(indent).Append(keys.PadRight(keyWidth)).Append(does);
        }

        return text.ToString();
    }
}
