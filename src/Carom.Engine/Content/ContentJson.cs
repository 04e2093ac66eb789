using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Carom.Engine.Content;

/// <summary>
/// Reads JSON into <see cref="ContentNode"/>s that remember where they stand. Strict JSON, plus
/// comments ("//" and "/* */") and trailing commas, which hand-written content files welcome.
/// </summary>
public sealed class ContentJson
{
    private const int MaxDepth = 256;

    private readonly string text;
    private readonly string file;
    private int pos;
    private int line = 1;
    private int lineStart;

    private ContentJson(string text, string file)
    {
        this.text = text;
        this.file = file;
    }

    /// <summary>Parses a whole document; throws <see cref="ContentException"/> naming file, line and what was expected.</summary>
    public static ContentNode Parse(string text, string file)
    {
        var reader = new ContentJson(text, file);
        reader.SkipSpace();
        ContentNode root = reader.ReadValue(0);
        reader.SkipSpace();
        if (reader.pos < text.Length)
        {
            throw reader.Error("expected the end of the file after the document");
        }

        return root;
    }

    private ContentException Error(string problem) => new(file, line, pos - lineStart + 1, problem);

    private ContentNode ReadValue(int depth)
    {
        if (depth > MaxDepth)
        {
            throw Error("nesting is too deep");
        }

        if (pos >= text.Length)
        {
            throw Error("expected a value but the file ended");
        }

        char c = text[pos];
        int col = pos - lineStart + 1;
        switch (c)
        {
            case '{':
                return ReadObject(depth, col);
            case '[':
                return ReadArray(depth, col);
            case '"':
                return new ContentNode(ContentNodeKind.String, line, col) { Text = ReadString() };
            case 't':
                Expect("true");
                return new ContentNode(ContentNodeKind.Boolean, line, col) { Boolean = true };
            case 'f':
                Expect("false");
                return new ContentNode(ContentNodeKind.Boolean, line, col) { Boolean = false };
            case 'n':
                Expect("null");
                return new ContentNode(ContentNodeKind.Null, line, col);
            default:
                if (c == '-' || char.IsAsciiDigit(c))
                {
                    return ReadNumber(col);
                }

                throw Error($"expected a value (object, list, text, number, true, false or null) but found '{c}'");
        }
    }

    private ContentNode ReadObject(int depth, int col)
    {
        var node = new ContentNode(ContentNodeKind.Object, line, col) { Members = [] };
        pos++;
        SkipSpace();
        while (true)
        {
            if (pos >= text.Length)
            {
                throw Error("expected '}' to close the object but the file ended");
            }

            if (text[pos] == '}')
            {
                pos++;
                return node;
            }

            if (text[pos] != '"')
            {
                throw Error($"expected a member name in double quotes but found '{text[pos]}'");
            }

            string name = ReadString();
            SkipSpace();
            if (pos >= text.Length || text[pos] != ':')
            {
                throw Error($"expected ':' after the member name \"{name}\"");
            }

            pos++;
            SkipSpace();
            node.Members.Add(new KeyValuePair<string, ContentNode>(name, ReadValue(depth + 1)));
            SkipSpace();
            if (pos < text.Length && text[pos] == ',')
            {
                pos++;
                SkipSpace();
            }
            else if (pos < text.Length && text[pos] != '}')
            {
                throw Error($"expected ',' or '}}' after the value of \"{name}\"");
            }
        }
    }

    private ContentNode ReadArray(int depth, int col)
    {
        var node = new ContentNode(ContentNodeKind.Array, line, col) { Items = [] };
        pos++;
        SkipSpace();
        while (true)
        {
            if (pos >= text.Length)
            {
                throw Error("expected ']' to close the list but the file ended");
            }

            if (text[pos] == ']')
            {
                pos++;
                return node;
            }

            node.Items.Add(ReadValue(depth + 1));
            SkipSpace();
            if (pos < text.Length && text[pos] == ',')
            {
                pos++;
                SkipSpace();
            }
            else if (pos < text.Length && text[pos] != ']')
            {
                throw Error("expected ',' or ']' in the list");
            }
        }
    }

    private string ReadString()
    {
        pos++;
        var builder = new StringBuilder();
        while (true)
        {
            if (pos >= text.Length || text[pos] == '\n')
            {
                throw Error("expected '\"' to close the text");
            }

            char c = text[pos++];
            if (c == '"')
            {
                return builder.ToString();
            }

            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }

            if (pos >= text.Length)
            {
                throw Error("expected an escape after '\\'");
            }

            char e = text[pos++];
            switch (e)
            {
                case '"':
                case '\\':
                case '/':
                    builder.Append(e);
                    break;
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u':
                    if (pos + 4 > text.Length || !int.TryParse(text.AsSpan(pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                    {
                        throw Error("expected four hexadecimal digits after \\u");
                    }

                    builder.Append((char)code);
                    pos += 4;
                    break;
                default:
                    throw Error($"expected a known escape, not '\\{e}'");
            }
        }
    }

    private ContentNode ReadNumber(int col)
    {
        int start = pos;
        if (text[pos] == '-')
        {
            pos++;
        }

        while (pos < text.Length && (char.IsAsciiDigit(text[pos]) || text[pos] is '.' or 'e' or 'E' or '+' or '-'))
        {
            pos++;
        }

        string raw = text[start..pos];
        if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
        {
            throw new ContentException(file, line, col, $"expected a number but found \"{raw}\"");
        }

        return new ContentNode(ContentNodeKind.Number, line, col) { Text = raw };
    }

    private void Expect(string word)
    {
        if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0)
        {
            throw Error($"expected '{word}'");
        }

        pos += word.Length;
    }

    private void SkipSpace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == '\n')
            {
                pos++;
                line++;
                lineStart = pos;
            }
            else if (c is ' ' or '\t' or '\r' or '\uFEFF')
            {
                pos++;
            }
            else if (c == '/' && pos + 1 < text.Length && text[pos + 1] == '/')
            {
                while (pos < text.Length && text[pos] != '\n')
                {
                    pos++;
                }
            }
            else if (c == '/' && pos + 1 < text.Length && text[pos + 1] == '*')
            {
                int end = text.IndexOf("*/", pos + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    throw Error("expected '*/' to close the comment");
                }

                for (int i = pos; i < end; i++)
                {
                    if (text[i] == '\n')
                    {
                        line++;
                        lineStart = i + 1;
                    }
                }

                pos = end + 2;
            }
            else
            {
                return;
            }
        }
    }
}
