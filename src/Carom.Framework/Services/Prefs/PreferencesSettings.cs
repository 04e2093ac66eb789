using System;
using System.Text.Json.Serialization;
using Carom.Engine.Platform;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// The built-in key and vector of <see cref="DefaultEncryptor"/>. They are a setting of the
/// installation, not of the code: the defaults ship in the content file
/// "Resources/Config/PreferencesSettings.json" and the environment variables
/// <see cref="KeyVariable"/> and <see cref="IvVariable"/> override them. Every installation must
/// read the same values, or saves written by one cannot be read by another.
/// </summary>
public sealed class PreferencesSettings
{
    /// <summary>Environment variable that overrides <see cref="Key"/>.</summary>
    public const string KeyVariable = "CAROM_PREFS_KEY";

    /// <summary>Environment variable that overrides <see cref="IV"/>.</summary>
    public const string IvVariable = "CAROM_PREFS_IV";

    private string key = string.Empty;
    private string iv = string.Empty;

    /// <summary>The encryption key's text; its UTF-8 bytes are the key (16, 24 or 32 of them).</summary>
    [JsonIgnore]
    public string Key { get => key; init => key = value; }

    /// <summary>The initialisation vector's text; its UTF-8 bytes are the vector (16 of them).</summary>
    [JsonIgnore]
    public string IV { get => iv; init => iv = value; }

    // The file's members "Key" and "IV", which the generated JSON reader sets one by one on new
    // settings: a member the file leaves out keeps its starting value, one of the wrong kind is
    // reported as that member's error. A null in the file is kept as null for the loader to see.
    [JsonInclude]
    [JsonPropertyName(nameof(Key))]
    internal string? FileKey { get => key; set => key = value!; }

    [JsonInclude]
    [JsonPropertyName(nameof(IV))]
    internal string? FileIV { get => iv; set => iv = value!; }

    /// <summary>
    /// The settings in force in the running game: set by the program or a test, otherwise read once
    /// per engine runtime from the content file and the environment. Reading fails with <see cref="InvalidOperationException"/> when
    /// neither gives a key and a vector or the file is damaged; the program then stops with that
    /// one line (<see cref="FatalError"/>) rather than play without the player's save.
    /// </summary>
    public static PreferencesSettings Current
    {
        get
        {
            InForce inForce = Carom.Engine.Loop.EngineRuntime.Services.Get<InForce>();
            if (inForce.Settings is null)
            {
                try
                {
                    inForce.Settings = PreferencesSettingsLoader.Load();
                }
                catch (InvalidOperationException e)
                {
                    FatalError.Report(e.Message);
                    throw;
                }
            }

            return inForce.Settings;
        }

        set => Carom.Engine.Loop.EngineRuntime.Services.Get<InForce>().Settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    // The settings in force in one engine runtime.
    private sealed class InForce
    {
        public PreferencesSettings? Settings;
    }
}
