using System;
using System.Text.Json;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// Any type as JSON text (System.Text.Json with its default options). A failure either way is a
/// <see cref="NotSupportedException"/> with an empty message whose inner exception is the cause.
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
            return JsonSerializer.Serialize(value, value.GetType());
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
            return JsonSerializer.Deserialize(value, type);
        }
        catch (Exception e)
        {
            throw new NotSupportedException(string.Empty, e);
        }
    }
}
