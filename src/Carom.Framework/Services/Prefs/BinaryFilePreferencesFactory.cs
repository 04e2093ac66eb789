namespace Carom.Framework.Services.Prefs;

/// <summary>Makes stores kept in one binary file each under the persistent data directory.</summary>
public class BinaryFilePreferencesFactory : AbstractFactory
{
    public BinaryFilePreferencesFactory(ISerializer? serializer = null, IEncryptor? encryptor = null)
        : base(serializer, encryptor)
    {
    }

    public override Preferences Create(string? name) => new BinaryFilePreferences(name, Serializer, Encryptor);
}
