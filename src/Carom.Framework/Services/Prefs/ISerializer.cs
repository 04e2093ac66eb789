using System;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// Turns values into text and back through an ordered list of type encoders: the first encoder,
/// by descending <see cref="ITypeEncoder.Priority"/>, that supports the type does the work.
/// </summary>
public interface ISerializer
{
    /// <summary>Adds <paramref name="encoder"/> unless it is in the list already, keeping the list in priority order.</summary>
    void AddTypeEncoder(ITypeEncoder encoder);

    /// <summary>Removes <paramref name="encoder"/> if it is in the list.</summary>
    void RemoveTypeEncoder(ITypeEncoder encoder);

    /// <summary>
    /// The value of type <paramref name="type"/> that <paramref name="input"/> stands for. Throws
    /// <see cref="NotSupportedException"/> when no encoder can convert it.
    /// </summary>
    object? Deserialize(string input, Type type);

    /// <summary>The text form of <paramref name="value"/>. Throws <see cref="NotSupportedException"/> when no encoder can write it.</summary>
    string Serialize(object value);
}
