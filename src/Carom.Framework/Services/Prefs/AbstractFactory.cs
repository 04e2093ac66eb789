namespace Carom.Framework.Services.Prefs;

/// <summary>
/// A factory whose stores share its serializer and encryptor (the same objects, not copies).
/// Missing ones become a new <see cref="DefaultSerializer"/> and a new <see cref="DefaultEncryptor"/>
/// with the built-in key and vector; set <see cref="Encryptor"/> to null afterwards for stores
/// that keep their values in clear.
/// </summary>
public abstract class AbstractFactory : IFactory
{
    protected AbstractFactory(ISerializer? serializer = null, IEncryptor? encryptor = null)
    {
        Serializer = serializer ?? new DefaultSerializer();
        Encryptor = encryptor ?? new DefaultEncryptor();
    }

    /// <summary>The serializer handed to every store created from now on.</summary>
    public ISerializer Serializer { get; set; }

    /// <summary>The encryptor handed to every store created from now on; null means no encryption.</summary>
    public IEncryptor? Encryptor { get; set; }

    public abstract Preferences Create(string? name);
}
