using System.Collections.Generic;
using System.Globalization;

namespace Carom.Engine.Content;

/// <summary>
/// One value of a content file (JSON), with the line and column it starts at so that every
/// error can point at the place in the file.
/// </summary>
public sealed class ContentNode
{
    private static readonly List<ContentNode> NoItems = [];
    private static readonly List<KeyValuePair<string, ContentNode>> NoMembers = [];

    internal ContentNode(ContentNodeKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public ContentNodeKind Kind { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The text of a string node, or the raw text of a number.</summary>
    public string? Text { get; internal set; }

    public bool Boolean { get; internal set; }

    public List<ContentNode> Items { get; internal set; } = NoItems;

    /// <summary>An object's members in file order.</summary>
    public List<KeyValuePair<string, ContentNode>> Members { get; internal set; } = NoMembers;

    public string Describe() => Kind switch
    {
        ContentNodeKind.Null => "null",
        ContentNodeKind.Boolean => Boolean ? "true" : "false",
        ContentNodeKind.Number => "the number " + Text,
        ContentNodeKind.String => "the text \"" + Text + "\"",
        ContentNodeKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>The member with that name, or null.</summary>
    public ContentNode? Get(string name)
    {
        foreach (KeyValuePair<string, ContentNode> member in Members)
        {
            if (member.Key == name)
            {
                return member.Value;
            }
        }

        return null;
    }

    public bool TryGetDouble(out double value)
    {
        value = 0;
        return Kind == ContentNodeKind.Number && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}
