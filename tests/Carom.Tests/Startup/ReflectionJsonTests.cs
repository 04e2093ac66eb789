using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Carom.Tests.Startup;

/// <summary>
/// The game reads and writes JSON only through generated type information, as its natively
/// compiled form must: the executable is configured without reflection-based JSON, and so is this
/// test process (every test project), where a use that would need reflection fails.
/// </summary>
public sealed class ReflectionJsonTests
{
    private const string Switch = "System.Text.Json.JsonSerializer.IsReflectionEnabledByDefault";

    [Fact]
    public void Executable_AndTests_RunWithReflectionBasedJsonOff_SoAMissedUseFails()
    {
        using JsonDocument config = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "carom.runtimeconfig.json")));
        JsonElement properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        Assert.Equal(JsonValueKind.False, properties.GetProperty(Switch).ValueKind);
        Assert.False(JsonSerializer.IsReflectionEnabledByDefault);
        Assert.Throws<InvalidOperationException>(() => JsonSerializer.Serialize(new List<int> { 1 }));
    }
}
