using System;
using System.IO;
using Carom.Framework.Services.Prefs;
using Carom.TestSupport;

namespace Carom.Framework.Tests.Fuzzing;

/// <summary>
/// A damaged preferences settings file: reading it gives a key and a vector the store can use, or
/// an <see cref="InvalidOperationException"/> naming the file, never another error.
/// </summary>
public sealed class PreferencesSettingsFuzzTests
{
    [Fact]
    public void Load_DamagedFile_GivesUsableSettingsOrAnErrorNamingTheFile()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, PreferencesSettingsLoader.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const string good = "{\n  // The built-in key and vector.\n  \"Key\": \"xb8aJ4xk0z6ydsOm\",\n  \"IV\": \"DemX4uusB2WUPNGM\"\n}";
        Fuzz.Check(Fuzz.Mutated(good), damaged =>
        {
            File.WriteAllText(path, damaged);
            try
            {
                PreferencesSettings settings = PreferencesSettingsLoader.Load(dir.Path, _ => null);
                using var encryptor = new DefaultEncryptor(System.Text.Encoding.UTF8.GetBytes(settings.Key), System.Text.Encoding.UTF8.GetBytes(settings.IV));
                Assert.Equal([1, 2, 3], encryptor.Decode(encryptor.Encode([1, 2, 3])));
            }
            catch (InvalidOperationException e)
            {
                Assert.Contains("PreferencesSettings", e.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', e.Message);
            }
        });
    }
}
