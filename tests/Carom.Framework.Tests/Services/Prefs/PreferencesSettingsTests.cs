using System;
using System.Collections.Generic;
using System.IO;
using Carom.Framework.Services.Prefs;

namespace Carom.Framework.Tests.Services.Prefs;

public sealed class PreferencesSettingsTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "carom-prefs-content-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string> environment = [];

    public void Dispose()
    {
        if (Directory.Exists(content))
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void Load_FromTheContentFile()
    {
        WriteFile("{ \"Key\": \"FileKey000000001\", \"IV\": \"FileIv0000000001\" }");

        PreferencesSettings settings = Load();

        Assert.Equal("FileKey000000001", settings.Key);
        Assert.Equal("FileIv0000000001", settings.IV);
    }

    [Fact]
    public void Load_EnvironmentVariables_OverrideTheFileOneByOne()
    {
        WriteFile("{ \"Key\": \"FileKey000000001\", \"IV\": \"FileIv0000000001\" }");
        environment[PreferencesSettings.KeyVariable] = "EnvKey0000000001";

        PreferencesSettings settings = Load();

        Assert.Equal("EnvKey0000000001", settings.Key);
        Assert.Equal("FileIv0000000001", settings.IV);
    }

    [Fact]
    public void Load_OnlyEnvironment_IsEnough()
    {
        environment[PreferencesSettings.KeyVariable] = "EnvKey0000000001";
        environment[PreferencesSettings.IvVariable] = "EnvIv00000000001";

        Assert.Equal("EnvIv00000000001", Load().IV);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"Key\": \"FileKey000000001\" }")]
    public void Load_KeyOrVectorMissing_FailsNamingTheFileAndTheVariables(string? file)
    {
        if (file is not null)
        {
            WriteFile(file);
        }

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(Load);

        Assert.Contains("PreferencesSettings.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(PreferencesSettings.KeyVariable, error.Message, StringComparison.Ordinal);
        Assert.Contains(PreferencesSettings.IvVariable, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_FileThatIsNotJson_FailsNamingTheFile()
    {
        WriteFile("Key=abc");

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(Load);

        Assert.Contains("PreferencesSettings.json", error.Message, StringComparison.Ordinal);
    }

    private PreferencesSettings Load() => PreferencesSettingsLoader.Load(content, name => environment.GetValueOrDefault(name));

    private void WriteFile(string text)
    {
        string path = Path.Combine(content, PreferencesSettingsLoader.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
