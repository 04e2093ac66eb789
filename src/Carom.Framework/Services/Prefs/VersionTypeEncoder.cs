using System;

namespace Carom.Framework.Services.Prefs;

/// <summary>Version numbers as their dotted text ("1.2", "1.2.3", "1.2.3.4").</summary>
public class VersionTypeEncoder : ITypeEncoder
{
    public int Priority { get; set; }

    public bool IsSupport(Type type) => type == typeof(Version);

    public string Encode(object value) => ((Version)value).ToString();

    /// <summary>Null for empty text, otherwise the parsed version.</summary>
    public object? Decode(Type type, string value) => string.IsNullOrEmpty(value) ? null : Version.Parse(value);
}
