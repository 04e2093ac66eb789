using System;

namespace Carom.Framework.Services.Prefs;

/// <summary>Converts values of the types it supports to text and back.</summary>
public interface ITypeEncoder
{
    /// <summary>Order among a serializer's encoders: higher is tried first.</summary>
    int Priority { get; set; }

    /// <summary>Whether this encoder handles values of <paramref name="type"/>.</summary>
    bool IsSupport(Type type);

    /// <summary>The text form of <paramref name="value"/>, which <see cref="Decode"/> reads back.</summary>
    string Encode(object value);

    /// <summary>The value of type <paramref name="type"/> written as <paramref name="value"/>.</summary>
    object? Decode(Type type, string value);
}
