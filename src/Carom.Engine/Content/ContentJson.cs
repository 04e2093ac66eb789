/*
 * Builds the node tree by recursive descent over one forward-only reader. Parse makes a Parser,
 * which indexes the line starts, and a reader over the same bytes, then Next and ReadValue
 * alternate: Next moves to a token, ReadValue consumes the value that starts there. Each Next call
 * says what the grammar allows at that point. When the reader throws, Translate scans the bytes
 * again from the last good position and uses that expectation to word the error.
 */
using System;
using System.Collections.Generic;
using System.Text;
using System.Text.Json;

namespace Carom.Engine.Content;

/// <summary>
/// Reads JSON into <see cref="ContentNode"/>s that remember where they stand, through
/// <see cref="Utf8JsonReader"/>. Strict JSON, plus comments ("//" and "/* */") and trailing
/// commas, which hand-written content files welcome. A fault is reported as
/// "file:line:column: what was expected", the column counted in characters.
/// </summary>
public static class ContentJson
{
    /// <summary>
    /// Also bounds the recursion of ReadValue, because the reader refuses deeper nesting before
    /// another call is made.
    /// </summary>
    private const int MaxDepth = 256;

    /// <summary>
    /// Skipped comments never surface as tokens, so the loops in ReadObject and ReadList need no
    /// case for them.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses a whole document; throws <see cref="ContentException"/> naming file, line and what was expected.</summary>
    public static ContentNode Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(Encoding.UTF8.GetBytes(text), file);
    }

    /// <summary>Parses a whole UTF-8 document (a leading byte-order mark is skipped).</summary>
    public static ContentNode Parse(ReadOnlySpan<byte> utf8, string file)
    {
        // The mark is cut off before the parser and the reader are made, so that offsets reported
        // by the reader index the same bytes the parser holds.
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        var parser = new Parser(utf8, file);
        // The reader is a mutable struct and is passed by ref throughout; a copy would advance
        // alone and leave the caller on an old token.
        var reader = new Utf8JsonReader(utf8, Options);
        parser.Next(ref reader, Expectation.Value, null);
        ContentNode root = parser.ReadValue(ref reader);
        // Reading once more is what checks the tail: the result is false only if nothing but space
        // and comments follows the root value.
        if (parser.Next(ref reader, Expectation.End, null))
        {
            throw parser.Error(reader.TokenStartIndex, "expected the end of the file after the document");
        }

        return root;
    }

    private enum Expectation
    {
        /// <summary>
        /// Also used right after '[', where the reader accepts ']' as well.
        /// </summary>
        Value,
        NameOrClose,
        /// <summary>
        /// The reader takes a comma and the token after it in one read, so a fault under either
        /// comma expectation may belong to that next token; Translate tells the two apart.
        /// </summary>
        CommaOrCloseObject,
        CommaOrCloseList,
        End,
    }

    /// <summary>The document's bytes, its line starts and the file name, for positions and errors.</summary>
    private readonly ref struct Parser
    {
        private readonly ReadOnlySpan<byte> utf8;
        private readonly string file;
        /// <summary>
        /// Byte offset of each line's first byte, ascending, with the zero-based line as index:
        /// "a\nbc" gives 0 and 2. Position's binary search depends on this order.
        /// </summary>
        private readonly List<int> lineStarts;

        public Parser(ReadOnlySpan<byte> utf8, string file)
        {
            this.utf8 = utf8;
            this.file = file;
            lineStarts = [0];
            for (int i = utf8.IndexOf((byte)'\n'); i >= 0; i = NextLineBreak(utf8, i + 1))
            {
                lineStarts.Add(i + 1);
            }
        }

        /// <summary>Reads the next token; false at the end of the document. A reader fault becomes the error for what was expected here.</summary>
        public bool Next(ref Utf8JsonReader reader, Expectation expected, string? member)
        {
            // Kept from before the read, because the exception tells where the reader stopped but
            // not where the failing token began.
            long before = reader.BytesConsumed;
            try
            {
                // The reader treats the bytes as the complete input, so a document cut short
                // throws here instead of returning false. That is why the callers inside objects
                // and lists ignore the result.
                return reader.Read();
            }
            catch (JsonException e)
            {
                throw Translate(e, before, expected, member);
            }
        }

        /// <summary>
        /// Expects the reader on the value's first token and leaves it on the last one, a closing
        /// bracket for objects and lists, so the caller does the next read. The position is taken
        /// first because reading children moves the reader.
        /// </summary>
        public ContentNode ReadValue(ref Utf8JsonReader reader)
        {
            (int line, int column) = Position(reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    return ReadObject(ref reader, line, column);
                case JsonTokenType.StartArray:
                    return ReadList(ref reader, line, column);
                case JsonTokenType.String:
                    return new ContentNode(ContentNodeKind.String, line, column) { Text = ReadText(ref reader) };
                case JsonTokenType.Number:
                    // Numbers keep their source spelling, so no range or precision is decided
                    // while parsing.
                    return new ContentNode(ContentNodeKind.Number, line, column) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
                case JsonTokenType.True:
                case JsonTokenType.False:
                    return new ContentNode(ContentNodeKind.Boolean, line, column) { Boolean = reader.TokenType == JsonTokenType.True };
                case JsonTokenType.Null:
                    return new ContentNode(ContentNodeKind.Null, line, column);
                default:
                    throw Error(reader.TokenStartIndex, "expected a value (object, list, text, number, true, false or null)");
            }
        }

        public ContentException Error(long offset, string problem)
        {
            (int line, int column) = Position(offset);
            return new ContentException(file, line, column, problem);
        }

        private static int NextLineBreak(ReadOnlySpan<byte> bytes, int from)
        {
            int i = bytes[from..].IndexOf((byte)'\n');
            return i < 0 ? -1 : from + i;
        }

        private ContentNode ReadObject(ref Utf8JsonReader reader, int line, int column)
        {
            var node = new ContentNode(ContentNodeKind.Object, line, column) { Members = [] };
            Next(ref reader, Expectation.NameOrClose, null);
            // After a trailing comma the reader yields the closing brace directly, which ends the
            // loop. Members are appended in file order and a repeated name is not rejected here.
            while (reader.TokenType != JsonTokenType.EndObject)
            {
                string name = ReadText(ref reader);
                Next(ref reader, Expectation.Value, name);
                node.Members.Add(new KeyValuePair<string, ContentNode>(name, ReadValue(ref reader)));
                Next(ref reader, Expectation.CommaOrCloseObject, name);
            }

            return node;
        }

        private ContentNode ReadList(ref Utf8JsonReader reader, int line, int column)
        {
            var node = new ContentNode(ContentNodeKind.Array, line, column) { Items = [] };
            Next(ref reader, Expectation.Value, null);
            while (reader.TokenType != JsonTokenType.EndArray)
            {
                node.Items.Add(ReadValue(ref reader));
                Next(ref reader, Expectation.CommaOrCloseList, null);
            }

            return node;
        }

        private string ReadText(ref Utf8JsonReader reader)
        {
            try
            {
                // Serves member names as well as values. GetString gives null only for a null
                // token, which does not reach this method.
                return reader.GetString()!;
            }
            catch (InvalidOperationException)
            {
                // An escape that names half of a surrogate pair: well-formed JSON, but no text.
                throw Error(reader.TokenStartIndex, "expected text with whole \\u escapes (a surrogate pair is cut)");
            }
        }

        /// <summary>
        /// Says what was expected where the reader gave up: a fault inside a token (text, number,
        /// word, comment) is named after that token; otherwise after what the place needs.
        /// </summary>
        private ContentException Translate(JsonException e, long before, Expectation expected, string? member)
        {
            // The reader's line is zero-based, like the index of lineStarts. Without a usable line
            // the end of the document stands in; an offset past the end is clamped later.
            long at = (e.LineNumber is long l && l < lineStarts.Count ? lineStarts[(int)l] : utf8.Length) + (e.BytePositionInLine ?? 0);
            int start = SkipSpaceAndComments((int)before, out bool openComment, out bool passedComma);
            // For "[1,,2]" the read after 1 takes the first comma and fails on the second, so the
            // message asks for a value, not for ',' or ']'.
            if (passedComma)
            {
                // The failing read took the separator and then stumbled on what follows it.
                expected = expected switch
                {
                    Expectation.CommaOrCloseList => Expectation.Value,
                    Expectation.CommaOrCloseObject => Expectation.NameOrClose,
                    _ => expected,
                };
            }

            if (openComment)
            {
                return Error(start, "expected '*/' to close the comment");
            }

            // JsonException carries no error code, so the depth fault is recognised by its message
            // text together with an opening bracket at the start.
            if (expected == Expectation.Value && e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase) && start < utf8.Length && utf8[start] is (byte)'{' or (byte)'[')
            {
                return Error(start, $"expected at most {MaxDepth} nested objects and lists (nesting is too deep)");
            }

            // A stop beyond the token's first byte means the token itself is broken: "trux" fails
            // at the x, three bytes in, and is reported whole from its start. A wrong first byte
            // has both offsets equal and falls through to the general message.
            if (start < utf8.Length && start < at && expected == Expectation.Value)
            {
                byte first = utf8[start];
                if (first == (byte)'"')
                {
                    return Error(at, "expected a closing '\"' and only known escapes in the text (" + ReaderDetail(e) + ")");
                }

                if (first == (byte)'-' || char.IsAsciiDigit((char)first))
                {
                    return Error(start, $"expected a number but found \"{Word(start)}\"");
                }

                return Error(start, $"expected true, false or null but found \"{Word(start)}\"");
            }

            if (start < utf8.Length && start < at && expected == Expectation.NameOrClose && utf8[start] == (byte)'"')
            {
                int close = ClosingQuote(start);
                // If the reader got past the closing quote, the name was complete and the colon is
                // missing; otherwise the fault lies within the name.
                if (close >= 0 && close < at)
                {
                    string name = Encoding.UTF8.GetString(utf8[(start + 1)..close]);
                    return Error(at, $"expected ':' after the member name \"{name}\"");
                }

                return Error(at, "expected a closing '\"' and only known escapes in the member name (" + ReaderDetail(e) + ")");
            }

            string need = expected switch
            {
                Expectation.Value => "expected a value (object, list, text, number, true, false or null)",
                Expectation.NameOrClose => "expected a member name in double quotes or '}'",
                Expectation.CommaOrCloseObject => $"expected ',' or '}}' after the value of \"{member}\"",
                Expectation.CommaOrCloseList => "expected ',' or ']' in the list",
                _ => "expected the end of the file after the document",
            };
            if (expected == Expectation.Value && member is not null)
            {
                need += $" for \"{member}\"";
            }

            // The later offset is used, since the scan may have moved past space or comments. For
            // "{"a": }" both lead to offset 6, reported as column 7 with '}' found.
            long where = Math.Min(Math.Max(at, start), utf8.Length);
            return where >= utf8.Length
                ? Error(where, need + " but the file ended")
                : Error(where, $"{need} but found '{Found((int)where)}'");
        }

        /// <summary>
        /// Returns the offset of the first byte that can begin a token, or the document's length if
        /// none is left. With openComment set, it is the offset of the unclosed comment. Only one
        /// comma is stepped over, so a second one is left as the fault.
        /// </summary>
        private int SkipSpaceAndComments(int from, out bool openComment, out bool passedComma)
        {
            openComment = passedComma = false;
            int i = from;
            while (i < utf8.Length)
            {
                byte c = utf8[i];
                if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)':')
                {
                    i++;
                }
                else if (c == (byte)',' && !passedComma)
                {
                    passedComma = true;
                    i++;
                }
                else if (c == (byte)'/' && i + 1 < utf8.Length && utf8[i + 1] == (byte)'/')
                {
                    int end = utf8[i..].IndexOf((byte)'\n');
                    i = end < 0 ? utf8.Length : i + end;
                }
                else if (c == (byte)'/' && i + 1 < utf8.Length && utf8[i + 1] == (byte)'*')
                {
                    int end = utf8[(i + 2)..].IndexOf("*/"u8);
                    if (end < 0)
                    {
                        openComment = true;
                        return i;
                    }

                    i += end + 4;
                }
                else
                {
                    return i;
                }
            }

            return i;
        }

        private int ClosingQuote(int open)
        {
            // Stops at a line break, which JSON text can't contain unescaped. A backslash skips
            // the byte after it, so an escaped quote doesn't close the name.
            for (int i = open + 1; i < utf8.Length && utf8[i] != (byte)'\n'; i++)
            {
                if (utf8[i] == (byte)'\\')
                {
                    i++;
                }
                else if (utf8[i] == (byte)'"')
                {
                    return i;
                }
            }

            return -1;
        }

        private string Word(int start)
        {
            int end = start;
            // The stop bytes are all ASCII, so the cut can't split a multi-byte character.
            while (end < utf8.Length && utf8[end] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)',' or (byte)']' or (byte)'}' or (byte)':'))
            {
                end++;
            }

            return Encoding.UTF8.GetString(utf8[start..end]);
        }

        /// <summary>
        /// Shows a multi-byte character whole; a byte that doesn't decode appears in hex, such as
        /// 0xFF. The offset must lie before the end of the document.
        /// </summary>
        private string Found(int offset) =>
            System.Text.Rune.DecodeFromUtf8(utf8[offset..], out System.Text.Rune rune, out _) == System.Buffers.OperationStatus.Done
                ? rune.ToString()
                : $"0x{utf8[offset]:X2}";

        private static string ReaderDetail(JsonException e)
        {
            string message = e.Message;
            // Drops the position the framework appends to its message, whose zero-based numbers
            // would contradict the ones reported here.
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            return (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ');
        }

        private (int Line, int Column) Position(long offset)
        {
            int index = lineStarts.BinarySearch((int)Math.Min(offset, utf8.Length));
            int line = index >= 0 ? index : ~index - 1;
            int start = lineStarts[line];
            int column = Encoding.UTF8.GetCharCount(utf8[start..(int)Math.Min(offset, utf8.Length)]) + 1;
            return (line + 1, column);
        }
    }
}
