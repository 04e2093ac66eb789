namespace Carom.Framework.Services.Prefs;

/// <summary>Makes stores kept in the engine's key-value settings.</summary>
public class KeyValuePreferencesFactory : AbstractFactory
{
    public KeyValuePreferencesFactory(ISerializer? serializer = null, IEncryptor? encryptor = null)
        : base(serializer, encryptor)
    {
    }

    public override Preferences Create(string? name) => new KeyValuePreferences(name, Serializer, Encryptor);
}
