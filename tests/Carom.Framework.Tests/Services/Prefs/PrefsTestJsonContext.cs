using System.Text.Json.Serialization;

namespace Carom.Framework.Tests.Services.Prefs;

/// <summary>The test's own types that stores keep as JSON, added to the stores' type information as an application adds its own.</summary>
[JsonSerializable(typeof(PreferencesContractTests.SaveSlot))]
[JsonSerializable(typeof(PreferencesContractTests.GridPoint))]
internal sealed partial class PrefsTestJsonContext : JsonSerializerContext
{
}
