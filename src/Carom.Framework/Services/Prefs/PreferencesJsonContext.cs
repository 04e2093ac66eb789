using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// The types the framework itself reads and writes as JSON values, last in
/// <see cref="JsonTypeResolvers"/>: every primitive type, because a primitive text that does not
/// parse falls through to the JSON encoder; version numbers, for the same reason; and lists and
/// arrays of integers, the collections stores hold. Default options: these are the texts saves
/// already hold.
/// </summary>
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(char))]
[JsonSerializable(typeof(sbyte))]
[JsonSerializable(typeof(byte))]
[JsonSerializable(typeof(short))]
[JsonSerializable(typeof(ushort))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(uint))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(ulong))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(decimal))]
[JsonSerializable(typeof(DateTime))]
[JsonSerializable(typeof(Version))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(List<long>))]
[JsonSerializable(typeof(long[]))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext
{
}
