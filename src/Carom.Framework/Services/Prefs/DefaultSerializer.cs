using System;
using System.Buffers;
using System.Collections.Generic;
using System.Linq;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// The serializer stores use unless given another: primitives (priority 1000), version numbers
/// (999) and everything else as JSON (-1000). A primitive text that does not parse falls through
/// to the JSON encoder. One lock guards the encoder list and every conversion, so one serializer
/// may be shared by stores used from several threads.
/// </summary>
public class DefaultSerializer : ISerializer
{
    private readonly object _lock = new();
    private readonly List<ITypeEncoder> _encoders = [];

    public DefaultSerializer()
    {
        AddTypeEncoder(new PrimitiveTypeEncoder { Priority = 1000 });
        AddTypeEncoder(new VersionTypeEncoder { Priority = 999 });
        AddTypeEncoder(new JsonTypeEncoder { Priority = -1000 });
    }

    public void AddTypeEncoder(ITypeEncoder encoder)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        lock (_lock)
        {
            if (_encoders.Contains(encoder))
            {
                return;
            }

            _encoders.Add(encoder);
            // A stable sort keeps encoders of equal priority in the order they were added.
            ITypeEncoder[] sorted = [.. _encoders];
            _encoders.Clear();
            _encoders.AddRange(sorted.OrderByDescending(e => e.Priority));
        }
    }

    public void RemoveTypeEncoder(ITypeEncoder encoder)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        lock (_lock)
        {
            _encoders.Remove(encoder);
        }
    }

    /// <summary>
    /// The text of <paramref name="value"/> from the first encoder that supports its run-time type.
    /// An encoder that fails is logged as an error and the next one is tried.
    /// </summary>
    public string Serialize(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Type type = value.GetType();
        lock (_lock)
        {
            foreach (ITypeEncoder encoder in _encoders)
            {
                try
                {
                    if (encoder.IsSupport(type))
                    {
                        return encoder.Encode(value);
                    }
                }
                catch (Exception e)
                {
                    Log.Error(e);
                }
            }
        }

        throw new NotSupportedException("Unsupported type, this value \"" + value + "\" cannot be serialized");
    }

    /// <summary>
    /// Writes the text <see cref="Serialize"/> gives <paramref name="value"/> into
    /// <paramref name="output"/> without making a string, where the encoder that would serialize
    /// it is a built-in one with such a form for its type: the primitive encoder's integers of 32
    /// and 64 bits, floats, doubles, booleans and text, the JSON encoder's lists and arrays of
    /// integers. A value type is not boxed. False, with nothing written, for any other value or
    /// when another encoder comes first for its type: <see cref="Serialize"/> then does the work.
    /// </summary>
    public bool TrySerialize<T>(T value, ArrayBufferWriter<char> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Type type;
        if (typeof(T).IsValueType)
        {
            type = typeof(T);
        }
        else if ((object?)value is { } held)
        {
            type = held.GetType();
        }
        else
        {
            return false;
        }

        lock (_lock)
        {
            foreach (ITypeEncoder encoder in _encoders)
            {
                bool supported;
                try
                {
                    supported = encoder.IsSupport(type);
                }
                catch (Exception)
                {
                    // Serialize logs it and asks the next encoder.
                    return false;
                }

                if (!supported)
                {
                    continue;
                }

                Type kind = encoder.GetType();
                return kind == typeof(PrimitiveTypeEncoder) ? PrimitiveTypeEncoder.TryWrite(value, output)
                    : kind == typeof(JsonTypeEncoder) && JsonTypeEncoder.TryWrite(value, output);
            }
        }

        return false;
    }

    /// <summary>
    /// The value that the first encoder supporting <paramref name="type"/> reads from
    /// <paramref name="input"/>. An encoder that fails is passed over silently; when none reads it,
    /// the error carries the last failure as its inner exception.
    /// </summary>
    public object? Deserialize(string input, Type type)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(type);
        Exception? last = null;
        lock (_lock)
        {
            foreach (ITypeEncoder encoder in _encoders)
            {
                try
                {
                    if (encoder.IsSupport(type))
                    {
                        return encoder.Decode(type, input);
                    }
                }
                catch (Exception e)
                {
                    // A text one encoder cannot read may suit the next (a number falls through to JSON).
                    last = e;
                }
            }
        }

        // The last encoder's failure goes with the error: it says why (a type the JSON encoder does not know, for one).
        throw new NotSupportedException("This value \"" + input + "\" cannot be converted to the type \"" + type.Name + "\"", last);
    }
}
