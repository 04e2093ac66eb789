using System;
using System.Security.Cryptography;
using System.Text;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// AES in cipher-block-chaining mode with PKCS#7 padding, one key and one vector for every value.
/// A 16-, 24- or 32-byte key gives AES-128, -192 or -256. Safe from any thread.
/// </summary>
public sealed class DefaultEncryptor : IEncryptor, IDisposable
{
    /// <summary>The length of the vector in bytes.</summary>
    public const int IV_SIZE = 16;

    private readonly Aes _cipher;
    private readonly byte[] _key;
    private readonly byte[] _iv;
    private readonly object _lock = new();

    /// <summary>
    /// An encryptor over <paramref name="key"/> and <paramref name="iv"/>; a missing one is the
    /// built-in value from <see cref="PreferencesSettings.Current"/>. Throws <see cref="ArgumentException"/>
    /// for a vector that is not 16 bytes or a key that is not 16, 24 or 32 bytes.
    /// </summary>
    public DefaultEncryptor(byte[]? key = null, byte[]? iv = null)
    {
        _iv = (byte[])(iv ?? DEFAULT_IV).Clone();
        _key = (byte[])(key ?? DEFAULT_KEY).Clone();
        if (_iv.Length != IV_SIZE)
        {
            throw new ArgumentException("The 'IV' must be 16byte!");
        }

        if (_key.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException("The 'Key' must be 16byte 24byte or 32byte!");
        }

        _cipher = Aes.Create();
        _cipher.Mode = CipherMode.CBC;
        _cipher.Padding = PaddingMode.PKCS7;
        _cipher.FeedbackSize = 128;
        _cipher.Key = _key;
        _cipher.IV = _iv;
    }

    /// <summary>The built-in key: the bytes of <see cref="PreferencesSettings.Key"/> (a fresh copy each time).</summary>
    public static byte[] DEFAULT_KEY => Encoding.UTF8.GetBytes(PreferencesSettings.Current.Key);

    /// <summary>The built-in vector: the bytes of <see cref="PreferencesSettings.IV"/> (a fresh copy each time).</summary>
    public static byte[] DEFAULT_IV => Encoding.UTF8.GetBytes(PreferencesSettings.Current.IV);

    public byte[] Encode(byte[] plainData)
    {
        ArgumentNullException.ThrowIfNull(plainData);
        lock (_lock)
        {
            return _cipher.EncryptCbc(plainData, _iv, PaddingMode.PKCS7);
        }
    }

    /// <summary>The cipher length of <paramref name="plainLength"/> plain bytes: the next whole block, padding included.</summary>
    public static int CipherLength(int plainLength) => checked((plainLength / IV_SIZE) + 1) * IV_SIZE;

    /// <summary>
    /// Encrypts <paramref name="plainData"/> into <paramref name="destination"/>, which holds at
    /// least <see cref="CipherLength"/> bytes, and returns the cipher's length: the bytes
    /// <see cref="Encode(byte[])"/> returns, without a new array.
    /// </summary>
    public int Encode(ReadOnlySpan<byte> plainData, Span<byte> destination)
    {
        lock (_lock)
        {
            return _cipher.EncryptCbc(plainData, _iv, destination, PaddingMode.PKCS7);
        }
    }

    public byte[] Decode(byte[] cipherData)
    {
        ArgumentNullException.ThrowIfNull(cipherData);
        lock (_lock)
        {
            return _cipher.DecryptCbc(cipherData, _iv, PaddingMode.PKCS7);
        }
    }

    public void Dispose() => _cipher.Dispose();
}
