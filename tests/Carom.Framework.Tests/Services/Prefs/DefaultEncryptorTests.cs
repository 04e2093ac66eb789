/*
 * Checks the AES-CBC encryptor used for preferences against published vectors and against the
 * platform's own Aes. Each test builds encryptors from explicit keys or from the settings that the
 * constructor puts in force, and HeadlessHost is disposed after each test. Besides correct output,
 * the tests guard the reuse of one encryptor for many values: earlier values, decoding in between
 * or a failed call must not influence the next result. Writing into a caller's buffer must also
 * allocate nothing once warm.
 */
using System;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using Carom.Engine.Headless;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

[Collection(GlobalStateCollection.Name)]
public sealed class DefaultEncryptorTests : IDisposable
{
    /// <summary>
    /// Compared with the whole exception message. ArgumentException appends the parameter name when
    /// given one, so passing it would break the match.
    /// </summary>
    private const string KeyMessage = "The 'Key' must be 16byte 24byte or 32byte!";
    private const string IvMessage = "The 'IV' must be 16byte!";
    private static readonly byte[] NistIv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");
    private static readonly byte[] NistPlain = Convert.FromHexString("6bc1bee22e409f96e93d7e117393172a");

    // A fresh engine whose settings in force are the test key; they go with it.
    private readonly HeadlessHost host = new();

    public DefaultEncryptorTests()
    {
        // Field initializers run before the constructor body, so the host already exists when the
        // settings are assigned. xUnit creates a new instance for each case, which repeats this
        // every time.
        PreferencesSettings.Current = new PreferencesSettings { Key = PrefsSandbox.TestKey, IV = PrefsSandbox.TestIv };
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Lengths on either side of the valid ones are covered. With 8 and 8 both are wrong, and the
    /// expected vector message shows which check comes first.
    /// </summary>
    [Theory]
    [InlineData(16, 16, null)]
    [InlineData(24, 16, null)]
    [InlineData(32, 16, null)]
    [InlineData(0, 16, KeyMessage)]
    [InlineData(15, 16, KeyMessage)]
    [InlineData(17, 16, KeyMessage)]
    [InlineData(31, 16, KeyMessage)]
    [InlineData(33, 16, KeyMessage)]
    [InlineData(16, 0, IvMessage)]
    [InlineData(16, 15, IvMessage)]
    [InlineData(16, 17, IvMessage)]
    [InlineData(16, 32, IvMessage)]
    [InlineData(8, 8, IvMessage)]
    public void Create_KeyAndVectorLengths_AreCheckedVectorFirst(int keyLength, int ivLength, string? message)
    {
        // The arrays contain only zeros because this test is about lengths; the content plays no
        // part.
        DefaultEncryptor Create() => new(new byte[keyLength], new byte[ivLength]);

        if (message is null)
        {
            using DefaultEncryptor encryptor = Create();
            Assert.Equal([1, 2, 3], encryptor.Decode(encryptor.Encode([1, 2, 3])));
        }
        else
        {
            ArgumentException error = Assert.Throws<ArgumentException>(Create);
            Assert.Equal(message, error.Message);
        }
    }

    [Theory]
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c", "766e1d2344cee6c9f973e46b917fd80f")]
    [InlineData("8e73b0f7da0e6452c810f32b809079e562f8ead2522c6b7b", "4f9ecc7ff901574a5c46bfe167c7e11c")]
    [InlineData("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4", "f553c79a34da3cb5493954418e8de90d")]
    public void Encode_PublishedCbcVectors_GiveThePublishedFirstBlockThenAPaddingBlock(string keyHex, string cipherHex)
    {
        using var encryptor = new DefaultEncryptor(Convert.FromHexString(keyHex), NistIv);

        byte[] cipher = encryptor.Encode(NistPlain);

        // The plaintext is exactly one block, so PKCS7 padding adds a whole second one, giving 32
        // bytes. The published result has no padding, hence the comparison of the first 16 bytes
        // only.
        Assert.Equal(32, cipher.Length);
        Assert.Equal(Convert.FromHexString(cipherHex), cipher[..16]);
        Assert.Equal(NistPlain, encryptor.Decode(cipher));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(1000)]
    public void EncodeDecode_AnyLength_RoundTripsInWholeBlocks(int length)
    {
        using var encryptor = new DefaultEncryptor();
        byte[] plain = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();

        byte[] cipher = encryptor.Encode(plain);

        // Padding adds between 1 and 16 bytes, so the result is always longer than the input: 0
        // and 15 give 16, 16 and 17 give 32, and 1000 gives 63 blocks or 1008 bytes.
        Assert.Equal(((length / 16) + 1) * 16, cipher.Length);
        Assert.Equal(plain, encryptor.Decode(cipher));
    }

    [Fact]
    public void Create_WithoutKeyAndVector_UsesTheConfiguredSettings()
    {
        using var configured = new DefaultEncryptor();
        using var explicitOnes = new DefaultEncryptor(Encoding.ASCII.GetBytes(PrefsSandbox.TestKey), Encoding.ASCII.GetBytes(PrefsSandbox.TestIv));
        byte[] plain = Encoding.UTF8.GetBytes("GameLevel");

        // Equal output for the same text shows that the configured key and vector are the ones
        // actually used, beyond merely being exposed in the two static properties.
        Assert.Equal(explicitOnes.Encode(plain), configured.Encode(plain));
        Assert.Equal(Encoding.ASCII.GetBytes(PrefsSandbox.TestKey), DefaultEncryptor.DEFAULT_KEY);
        Assert.Equal(Encoding.ASCII.GetBytes(PrefsSandbox.TestIv), DefaultEncryptor.DEFAULT_IV);
    }

    [Fact]
    public void Decode_DataOfAnotherKey_Throws()
    {
        using var writer = new DefaultEncryptor();
        using var reader = new DefaultEncryptor(Encoding.ASCII.GetBytes("AnotherKey123456"), null);

        // Decoding with the wrong key fails on the padding it uncovers. All inputs are fixed, so
        // the outcome is the same on every run; changing them calls for checking that it still
        // throws.
        Assert.Throws<CryptographicException>(() => reader.Decode(writer.Encode(Encoding.UTF8.GetBytes("3"))));
    }

    /// <summary>
    /// The encryptor keeps one cipher chain open from value to value: every value, whatever came
    /// before it, must still be exactly what a fresh chain from the vector gives (the platform's
    /// one-shot call is the reference), with its padding block, for each key size.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void Encode_ValuesInASequence_EachEqualTheOneShotCipher(int keyLength)
    {
        byte[] key = Enumerable.Range(1, keyLength).Select(i => (byte)(i * 7)).ToArray();
        using var encryptor = new DefaultEncryptor(key, NistIv);
        using var reference = Aes.Create();
        reference.Key = key;
        // Seeding with the key length keeps the data repeatable while it differs between the three
        // cases.
        var random = new Random(keyLength);
        // Large enough for the longest value, since 1000 bytes encrypt to 1008. One buffer serves
        // all values, so only the written part may be compared.
        byte[] destination = new byte[1040];

        // Repeats, an empty value between longer ones, block edges on either side.
        foreach (int length in new[] { 0, 15, 16, 17, 1000, 16, 16, 0, 0, 1, 31, 32, 33, 1000, 15 })
        {
            byte[] plain = new byte[length];
            random.NextBytes(plain);
            byte[] expected = reference.EncryptCbc(plain, NistIv, PaddingMode.PKCS7);

            int written = encryptor.Encode(plain, destination);

            Assert.Equal(expected, destination[..written]);
            // The same value goes through the array overload and is then decoded before the next
            // round, so switching between calls must not disturb the open chain either.
            Assert.Equal(expected, encryptor.Encode(plain));
            Assert.Equal(plain, encryptor.Decode(expected));
        }
    }

    [Fact]
    public void Encode_IntoTooShortADestination_ThrowsAndTheNextValueIsStillRight()
    {
        using var encryptor = new DefaultEncryptor();
        byte[] plain = Encoding.UTF8.GetBytes("exactly sixteen!");

        // The text fills one block and needs 32 bytes with its padding, so a 16-byte destination
        // has room for the data but not for the padding block.
        Assert.Throws<ArgumentException>(() => encryptor.Encode(plain, new byte[16]));

        byte[] cipher = new byte[32];
        // A failed call must leave nothing of its value in the chain, or this result would be
        // longer or would not decode to the text.
        Assert.Equal(32, encryptor.Encode(plain, cipher));
        Assert.Equal(plain, encryptor.Decode(cipher));
    }

    [Fact]
    public void Encode_IntoAKeptBuffer_AllocatesNothingOnceWarm()
    {
        using var encryptor = new DefaultEncryptor();
        byte[] plain = new byte[700];
        byte[] cipher = new byte[DefaultEncryptor.CipherLength(plain.Length)];
        // One long and one short call beforehand let one-time costs, such as buffers created on
        // first use, occur outside the measurement.
        encryptor.Encode(plain, cipher);
        encryptor.Encode(plain.AsSpan(0, 3), cipher);

        // This counter covers the current thread only, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            plain[0] = (byte)i;
            // Lengths run from 0 to 693 in steps of 7, within the 700 bytes for which the
            // destination was sized, and include values with and without a partial last block.
            encryptor.Encode(plain.AsSpan(0, i * 7), cipher);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
