using System;

namespace Carom.Engine.Storage;

/// <summary>
/// A text value of the settings store, changed in place: set from a string it keeps that string;
/// set from characters it copies them into a buffer it keeps (grown when they do not fit, never
/// shrunk) and makes a string only when one is asked for, kept until the text changes. A value
/// that changes often therefore allocates nothing once its buffer has grown. Not thread-safe: the
/// store's lock guards it.
/// </summary>
internal sealed class StoredText
{
    private char[] chars = [];
    private int length;
    private string? text;

    public StoredText(string value) => text = value;

    public StoredText(ReadOnlySpan<char> value) => Copy(value);

    /// <summary>The characters of the text, without making a string.</summary>
    public ReadOnlySpan<char> Span => text is not null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>The text as a string: made from the buffer at the first call after a change, then kept.</summary>
    public string Value => text ??= new string(chars, 0, length);

    /// <summary>Makes <paramref name="value"/> the text; false when it was that text already.</summary>
    public bool Set(string value)
    {
        if (Span.SequenceEqual(value))
        {
            return false;
        }

        text = value;
        return true;
    }

    /// <summary>Makes a copy of <paramref name="value"/> the text; false when it was that text already.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (Span.SequenceEqual(value))
        {
            return false;
        }

        Copy(value);
        return true;
    }

    private void Copy(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        }

        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }
}
