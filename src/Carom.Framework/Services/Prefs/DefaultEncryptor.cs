using System;
using System.Security.Cryptography;
using System.Text;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// AES in cipher-block-chaining mode with PKCS#7 padding, one key and one vector for every value.
/// A 16-, 24- or 32-byte key gives AES-128, -192 or -256. Safe from any thread.
/// <para>
/// Encrypting allocates nothing once its buffers have grown (the player's data is encrypted
/// once a second while the game is played): the runtime's one-shot call makes a native cipher
/// context per call, so one chain is kept open instead and each value continues it. A chain that
/// last wrote the block C yields, for a first block P ^ IV ^ C, the cipher a fresh chain from the
/// vector yields for P: every value gets exactly the bytes the one-shot call gives it.
/// </para>
/// </summary>
public sealed class DefaultEncryptor : IEncryptor, IDisposable
{
    /// <summary>The length of the vector in bytes.</summary>
    public const int IV_SIZE = 16;

    private readonly Aes _cipher;
    private readonly byte[] _key;
    private readonly byte[] _iv;
    private readonly object _lock = new();

    // The kept chain (no padding: it is added here) and the last cipher block it wrote.
    private ICryptoTransform? _chain;
    private readonly byte[] _chainEnd = new byte[IV_SIZE];
    private byte[] _plainBlocks = [];
    private byte[] _cipherBlocks = [];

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
        // The kept chain adds its own padding; the one-shot calls name theirs.
        _cipher.Padding = PaddingMode.None;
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
        byte[] cipher = new byte[CipherLength(plainData.Length)];
        Encode(plainData, cipher);
        return cipher;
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
        int length = CipherLength(plainData.Length);
        if (destination.Length < length)
        {
            throw new ArgumentException($"The destination holds {destination.Length} bytes; the cipher needs {length}.", nameof(destination));
        }

        lock (_lock)
        {
            if (_plainBlocks.Length < length)
            {
                _plainBlocks = new byte[Math.Max(length, _plainBlocks.Length * 2)];
                _cipherBlocks = new byte[_plainBlocks.Length];
            }

            // PKCS#7: n bytes of value n fill the last block, a whole block when none is left.
            plainData.CopyTo(_plainBlocks);
            int padding = length - plainData.Length;
            _plainBlocks.AsSpan(plainData.Length, padding).Fill((byte)padding);
            if (_chain is null)
            {
                _chain = _cipher.CreateEncryptor(_key, _iv);
                _iv.CopyTo(_chainEnd, 0);
            }

            for (int i = 0; i < IV_SIZE; i++)
            {
                _plainBlocks[i] ^= (byte)(_iv[i] ^ _chainEnd[i]);
            }

            try
            {
                if (_chain.TransformBlock(_plainBlocks, 0, length, _cipherBlocks, 0) != length)
                {
                    throw new CryptographicException("The cipher did not encrypt every block.");
                }
            }
            catch
            {
                // The chain's state is not known any more: the next value starts a new one.
                _chain.Dispose();
                _chain = null;
                throw;
            }
            finally
            {
                CryptographicOperations.ZeroMemory(_plainBlocks.AsSpan(0, length));
            }

            _cipherBlocks.AsSpan(length - IV_SIZE, IV_SIZE).CopyTo(_chainEnd);
            _cipherBlocks.AsSpan(0, length).CopyTo(destination);
            return length;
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

    public void Dispose()
    {
        lock (_lock)
        {
            _chain?.Dispose();
            _chain = null;
        }

        _cipher.Dispose();
    }
}
