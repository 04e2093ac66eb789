using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// Any type as JSON text (System.Text.Json with its default options), read and written with the
/// type information of <see cref="JsonTypeResolvers"/>, never by reflection. A failure either way,
/// a type no resolver knows included, is a <see cref="NotSupportedException"/> with an empty
/// message whose inner exception is the cause.
/// </summary>
public class JsonTypeEncoder : ITypeEncoder
{
    public int Priority { get; set; }

    public bool IsSupport(Type type) => true;

    public string Encode(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        try
        {
            return JsonSerializer.Serialize(value, JsonTypeResolvers.Get(value.GetType()));
        }
        catch (Exception e)
        {
            throw new NotSupportedException(string.Empty, e);
        }
    }

    public object? Decode(Type type, string value)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return JsonSerializer.Deserialize(value, JsonTypeResolvers.Get(type));
        }
        catch (Exception e)
        {
            throw new NotSupportedException(string.Empty, e);
        }
    }

    /// <summary>
    /// Writes the JSON text <see cref="Encode"/> gives <paramref name="value"/> into
    /// <paramref name="output"/> without making a string, for a list or an array of integers (a
    /// saved ball list): "[1,2,3]", the form the JSON writer gives them; true when written. Any
    /// other value writes nothing and returns false.
    /// </summary>
    internal static bool TryWrite<T>(T value, ArrayBufferWriter<char> output)
    {
        if (typeof(T).IsValueType)
        {
            return false;
        }

        ReadOnlySpan<int> numbers;
        object? held = value;
        if (held is not null && held.GetType() == typeof(List<int>))
        {
            numbers = System.Runtime.InteropServices.CollectionsMarshal.AsSpan((List<int>)held);
        }
        else if (held is int[] array)
        {
            numbers = array;
        }
        else
        {
            return false;
        }

        Put(output, '[');
        for (int i = 0; i < numbers.Length; i++)
        {
            if (i > 0)
            {
                Put(output, ',');
            }

            int written;
            for (int room = 16; !numbers[i].TryFormat(output.GetSpan(room), out written, default, CultureInfo.InvariantCulture); room *= 2)
            {
            }

            output.Advance(written);
        }

        Put(output, ']');
        return true;
    }

    private static void Put(ArrayBufferWriter<char> output, char c)
    {
        output.GetSpan(1)[0] = c;
        output.Advance(1);
    }
}
