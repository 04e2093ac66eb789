/*
 * Produces the key and vector that the default encryptor works with, checked for presence and byte
 * length before anything uses them. PreferencesSettings.Current calls the parameterless Load when
 * no settings are in force yet; that passes the content folder and the environment lookup to the
 * other overload, which does the work. Problems with the file's content or access, and missing or
 * wrongly sized values, surface as InvalidOperationException, the one type Current catches to
 * report a fatal error.
 */
using System;
using System.IO;
using System.Text.Json;
using Carom.Engine.Platform;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// Reads <see cref="PreferencesSettings"/> from the content file, then applies the environment
/// overrides. The one place that knows where the defaults live.
/// </summary>
internal static class PreferencesSettingsLoader
{
    /// <summary>The content file's path below the content folder.</summary>
    public const string RelativePath = "Resources/Config/PreferencesSettings.json";

    public static PreferencesSettings Load() => Load(Application.ContentPath, Environment.GetEnvironmentVariable);

    public static PreferencesSettings Load(string contentPath, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(contentPath);
        ArgumentNullException.ThrowIfNull(environment);
        string path = Path.Combine(contentPath, RelativePath);
        // A missing file gives empty values, so the two variables alone can suffice. An existing
        // file is read before them, so a damaged one fails the load even when both are set.
        PreferencesSettings fromFile = File.Exists(path) ? ReadFile(path) : new PreferencesSettings();
        string key = Pick(environment(PreferencesSettings.KeyVariable), fromFile.Key);
        string iv = Pick(environment(PreferencesSettings.IvVariable), fromFile.IV);
        if (key.Length == 0 || iv.Length == 0)
        {
            throw new InvalidOperationException(
                $"The preferences key and vector are not configured: '{path}' is missing or incomplete and {PreferencesSettings.KeyVariable} / {PreferencesSettings.IvVariable} are not set.");
        }

        // Checked here, at start, rather than at the first save: the store cannot work without them.
        if (System.Text.Encoding.UTF8.GetByteCount(key) is not (16 or 24 or 32) || System.Text.Encoding.UTF8.GetByteCount(iv) != DefaultEncryptor.IV_SIZE)
        {
            // Bytes count, not characters: a key of 15 ASCII letters and one "é" is 17 bytes and
            // ends here.
            throw new InvalidOperationException(
                $"The preferences key must be 16, 24 or 32 bytes and the vector 16 (in '{path}' or {PreferencesSettings.KeyVariable} / {PreferencesSettings.IvVariable}).");
        }

        return new PreferencesSettings { Key = key, IV = iv };
    }

    private static PreferencesSettings ReadFile(string path)
    {
        try
        {
            // A file holding only the JSON literal null deserializes to null and is treated like a
            // missing one.
            return JsonSerializer.Deserialize(File.ReadAllBytes(path), PreferencesSettingsJsonContext.Default.PreferencesSettings) ?? new PreferencesSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException("The preferences settings file could not be read: " + FatalError.Describe(path, e), e);
        }
    }

    /// <summary>
    /// Key and vector are picked separately, so one may come from the environment and the other
    /// from the file. An empty variable counts as unset, and a null from the file becomes empty
    /// text, which Load's length test then rejects.
    /// </summary>
    private static string Pick(string? overrideValue, string? fileValue) =>
        !string.IsNullOrEmpty(overrideValue) ? overrideValue : fileValue ?? string.Empty;
}
