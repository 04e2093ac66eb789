using System;
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// Booleans, characters, integers of every width, floats, decimals, date-times and text. Texts are
/// written and read with the invariant culture, so a save made under one locale reads back under
/// any other; floating-point numbers use their shortest round-trip form and date-times the
/// round-trip ISO form, so every value reads back exactly.
/// </summary>
public class PrimitiveTypeEncoder : ITypeEncoder
{
    public int Priority { get; set; }

    public bool IsSupport(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type == typeof(string) || type == typeof(bool) || type == typeof(char)
            || type == typeof(sbyte) || type == typeof(byte) || type == typeof(short) || type == typeof(ushort)
            || type == typeof(int) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong)
            || type == typeof(float) || type == typeof(double) || type == typeof(decimal) || type == typeof(DateTime);
    }

    public string Encode(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value switch
        {
            string text => text,
            bool flag => flag ? bool.TrueString : bool.FalseString,
            float number => number.ToString("R", CultureInfo.InvariantCulture),
            double number => number.ToString("R", CultureInfo.InvariantCulture),
            DateTime time => time.ToString("O", CultureInfo.InvariantCulture),
            IConvertible convertible when IsSupport(value.GetType()) => convertible.ToString(CultureInfo.InvariantCulture),
            _ => throw new NotSupportedException($"{value.GetType().Name} is not a primitive type."),
        };
    }

    public object? Decode(Type type, string value)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(value);
        CultureInfo invariant = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            return value;
        }

        if (type == typeof(bool))
        {
            return bool.Parse(value);
        }

        if (type == typeof(char))
        {
            return char.Parse(value);
        }

        if (type == typeof(float))
        {
            return float.Parse(value, NumberStyles.Float, invariant);
        }

        if (type == typeof(double))
        {
            return double.Parse(value, NumberStyles.Float, invariant);
        }

        if (type == typeof(decimal))
        {
            return decimal.Parse(value, NumberStyles.Number, invariant);
        }

        if (type == typeof(DateTime))
        {
            return DateTime.Parse(value, invariant, DateTimeStyles.RoundtripKind);
        }

        if (type == typeof(sbyte) || type == typeof(byte) || type == typeof(short) || type == typeof(ushort)
            || type == typeof(int) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong))
        {
            return Convert.ChangeType(value, type, invariant);
        }

        throw new NotSupportedException($"{type.Name} is not a primitive type.");
    }

    /// <summary>
    /// Writes the text <see cref="Encode"/> gives <paramref name="value"/> into
    /// <paramref name="output"/> without making a string or boxing, for the types a saved item
    /// changes most often (integers of 32 and 64 bits, floats, doubles, booleans, text), and
    /// returns true; any other type writes nothing and returns false.
    /// </summary>
    internal static bool TryWrite<T>(T value, ArrayBufferWriter<char> output)
    {
        // The type tests are constants in a value type's code, and no value is boxed.
        if (typeof(T) == typeof(long))
        {
            return Put(output, Unsafe.As<T, long>(ref value), default);
        }

        if (typeof(T) == typeof(int))
        {
            return Put(output, Unsafe.As<T, int>(ref value), default);
        }

        if (typeof(T) == typeof(float))
        {
            return Put(output, Unsafe.As<T, float>(ref value), "R");
        }

        if (typeof(T) == typeof(double))
        {
            return Put(output, Unsafe.As<T, double>(ref value), "R");
        }

        if (typeof(T) == typeof(bool))
        {
            return Put(output, Unsafe.As<T, bool>(ref value) ? bool.TrueString : bool.FalseString);
        }

        if (typeof(T).IsValueType)
        {
            return false;
        }

        return (object?)value switch
        {
            string text => Put(output, text),
            long number => Put(output, number, default),
            int number => Put(output, number, default),
            float number => Put(output, number, "R"),
            double number => Put(output, number, "R"),
            bool flag => Put(output, flag ? bool.TrueString : bool.FalseString),
            _ => false,
        };
    }

    private static bool Put(ArrayBufferWriter<char> output, ReadOnlySpan<char> text)
    {
        text.CopyTo(output.GetSpan(text.Length));
        output.Advance(text.Length);
        return true;
    }

    private static bool Put<TNumber>(ArrayBufferWriter<char> output, TNumber number, ReadOnlySpan<char> format)
        where TNumber : ISpanFormattable
    {
        int written;
        for (int room = 32; !number.TryFormat(output.GetSpan(room), out written, format, CultureInfo.InvariantCulture); room *= 2)
        {
        }

        output.Advance(written);
        return true;
    }
}
