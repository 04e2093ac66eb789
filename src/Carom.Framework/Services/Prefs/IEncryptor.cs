namespace Carom.Framework.Services.Prefs;

/// <summary>Encrypts stored bytes and decrypts them again.</summary>
public interface IEncryptor
{
    /// <summary>The cipher bytes of all of <paramref name="plainData"/>.</summary>
    byte[] Encode(byte[] plainData);

    /// <summary>
    /// The plain bytes of <paramref name="cipherData"/>. Data that was not encrypted with the same
    /// key and vector usually fails with <see cref="System.Security.Cryptography.CryptographicException"/>.
    /// </summary>
    byte[] Decode(byte[] cipherData);
}
