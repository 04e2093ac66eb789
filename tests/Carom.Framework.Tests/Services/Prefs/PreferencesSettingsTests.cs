/*
 * Checks how PreferencesSettingsLoader.Load gets the key and vector from a JSON file in a content
 * folder and from environment variables. Each test has its own temporary folder and a dictionary
 * that takes the place of the real environment. WriteFile and the dictionary entries must come
 * before Load, which reads both when called. The last theory runs the reflection-based
 * System.Text.Json reader on the same file and expects Load to agree with it, in result or in
 * failure.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Carom.Framework.Services.Prefs;

namespace Carom.Framework.Tests.Services.Prefs;

public sealed class PreferencesSettingsTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: WriteFile creates the folder, so a test without a file leaves
    /// none behind and Dispose has to check that it exists.
    /// </summary>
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
        // Only the key is overridden. The vector must still come from the file, which shows that
        // the two are looked up separately.
        environment[PreferencesSettings.KeyVariable] = "EnvKey0000000001";

        PreferencesSettings settings = Load();

        Assert.Equal("EnvKey0000000001", settings.Key);
        Assert.Equal("FileIv0000000001", settings.IV);
    }

    [Fact]
    public void Load_OnlyEnvironment_IsEnough()
    {
        // No file is written, so its absence must not be an error while both variables are set.
        environment[PreferencesSettings.KeyVariable] = "EnvKey0000000001";
        environment[PreferencesSettings.IvVariable] = "EnvIv00000000001";

        Assert.Equal("EnvIv00000000001", Load().IV);
    }

    /// <summary>
    /// Null stands for no file at all; the second case has a file with a key but no vector.
    /// </summary>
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

    public static TheoryData<string> FileTexts => new()
    {
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", PreferencesSettingsLoader.RelativePath)),
        "\uFEFF{ \"Key\": \"FileKey000000001\", \"IV\": \"FileIv0000000001\" }",
        "// the defaults\n{ \"Key\": \"FileKey000000001\", /* vector */ \"IV\": \"FileIv0000000001\", }",
        "{ \"key\": \"FileKey000000001\", \"iv\": \"FileIv0000000001\" }",
        "{ \"Key\": null, \"IV\": \"FileIv0000000001\" }",
        "{ \"Key\": \"\\u0046ileKey00000000\\u0031\", \"IV\": \"FileIv0000000001\", \"Extra\": [1, {}] }",
        "{ \"Key\": \"FirstKey00000001\", \"Key\": \"LastKey000000001\", \"IV\": \"FileIv0000000001\" }",
        "{ \"Key\": \"球球球球球1\", \"IV\": \"FileIv0000000001\" }",
        "{ \"Key\": 1234567890123456, \"IV\": \"FileIv0000000001\" }",
        "{ \"Key\": \"FileKey000000001\", \"IV\": \"FileIv0000000001\" } trailing",
        "[]",
        "null",
        string.Empty,
    };

    /// <summary>Every settings file reads as the reflection-based reader read it: the same key and vector, or the same failure.</summary>
    [Theory]
    [MemberData(nameof(FileTexts))]
    public void Load_File_ReadsWhatTheReflectionBasedReaderRead(string text)
    {
        WriteFile(text);
        var reflection = new System.Text.Json.JsonSerializerOptions
        {
            ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        };
        // Stays null without an exception when the file holds the JSON literal null.
        PreferencesSettings? old;
        try
        {
            old = System.Text.Json.JsonSerializer.Deserialize<PreferencesSettings>(File.ReadAllBytes(Path.Combine(content, PreferencesSettingsLoader.RelativePath)), reflection);
        }
        catch (System.Text.Json.JsonException e)
        {
            // Text the reference reader rejects must make Load fail too, with the same parser
            // message on the inner exception.
            InvalidOperationException error = Assert.Throws<InvalidOperationException>(Load);
            Assert.Equal(e.Message, error.InnerException?.Message);
            return;
        }

        string key = old?.Key ?? string.Empty;
        string iv = old?.IV ?? string.Empty;
        // The reference reader does not check lengths, so the rule is applied here: 16, 24 or 32
        // bytes for the key and 16 for the vector. A missing or null entry counts as zero bytes
        // and fails as well.
        if (System.Text.Encoding.UTF8.GetByteCount(key) is not (16 or 24 or 32) || System.Text.Encoding.UTF8.GetByteCount(iv) != 16)
        {
            Assert.Throws<InvalidOperationException>(Load);
            return;
        }

        PreferencesSettings settings = Load();
        Assert.Equal((key, iv), (settings.Key, settings.IV));
    }

    /// <summary>
    /// A name not in the dictionary gives null, as an unset environment variable does.
    /// </summary>
    private PreferencesSettings Load() => PreferencesSettingsLoader.Load(content, name => environment.GetValueOrDefault(name));

    private void WriteFile(string text)
    {
        string path = Path.Combine(content, PreferencesSettingsLoader.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
