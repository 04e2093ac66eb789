using System.Text.Json.Serialization;

namespace Carom.Engine.Content.Packages;

public sealed partial class PackageManifest
{
    // The manifest's JSON form, generated at build time so that no reflection reads or writes it:
    // camel-case member names, indented, every member written even at its default. Manifests
    // already published must keep reading, and a rewrite must give the same bytes.
    [JsonSourceGenerationOptions(
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
    [JsonSerializable(typeof(ManifestDocument))]
    private sealed partial class ManifestJson : JsonSerializerContext
    {
    }
}
