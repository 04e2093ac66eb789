using System.Text.Json;
using System.Text.Json.Serialization;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// The preferences settings file's JSON form, generated at build time: comments and trailing
/// commas allowed, member names as written in <see cref="PreferencesSettings"/>.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PreferencesSettings))]
internal sealed partial class PreferencesSettingsJsonContext : JsonSerializerContext
{
}
