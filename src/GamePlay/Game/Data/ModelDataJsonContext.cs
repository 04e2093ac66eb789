using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace GamePlay.Game.Data;

/// <summary>
/// The model table's JSON form, generated at build time so that loading it needs no reflection:
/// an object of records by decimal ID, comments and trailing commas allowed, member names exactly
/// as the record's properties.
/// </summary>
[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Dictionary<int, ModelData>))]
internal sealed partial class ModelDataJsonContext : JsonSerializerContext
{
}
