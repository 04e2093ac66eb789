using System.Text.Json.Serialization;

namespace Carom.Engine.Tests.Fuzzing;

/// <summary>The JSON text of strings the fuzzers put into files, written as the serializer writes them.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class FuzzJsonContext : JsonSerializerContext
{
}
