/*
 * Writes a valid preferences file through the store, damages its bytes, and opens the result in a
 * new store. The plain-file test also works out where each item ends, so it can tell which values
 * must survive, while the encrypted test only requires that reading doesn't throw. Written
 * produces the valid file and the item ends, and FirstDifference finds where the damage starts.
 * Items fixes the keys and values for both tests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.Services.Prefs;
using Carom.Framework.Tests.TestSupport;
using Carom.TestSupport;
using CsCheck;

namespace Carom.Framework.Tests.Fuzzing;

/// <summary>
/// A damaged "prefs.dat", through the store's public API: loading never throws, and an item
/// whose bytes lie before the first damaged byte keeps its value; the rest of the file can only
/// be lost, never turned into other values of the items before it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PrefsFileFuzzTests
{
    /// <summary>
    /// The mix covers several encodings: the Chinese texts take three UTF-8 bytes per character,
    /// and 300 characters need a two-byte length prefix in the BinaryReader string format, where
    /// shorter texts need one.
    /// </summary>
    private static readonly (string Key, string Value)[] Items =
    [
        ("level", "7"), ("名字", "球球"), ("money", "2500.5"), ("list", "[1,2,3]"), ("long", new string('x', 300)), ("last", "end"),
    ];

    [Fact]
    public void Load_DamagedPlainFile_NeverThrowsAndKeepsEveryItemBeforeTheDamage()
    {
        Fuzz.Isolated(() =>
        {
            using var sandbox = new PrefsSandbox();
            var factory = new BinaryFilePreferencesFactory(null, null) { Encryptor = null };
            (byte[] good, long[] ends) = Written(factory);
            string file = Path.Combine(sandbox.DataDir, "fuzz", BinaryFilePreferences.FileName);
            Fuzz.Check(Fuzz.Mutated(good), damaged =>
            {
                File.WriteAllBytes(file, damaged);
                // A new store is created after each write, so the values come from the damaged
                // bytes and not from the memory of the store that saved them.
                Preferences store = factory.Create("fuzz");

                int firstDamaged = FirstDifference(good, damaged);
                for (int i = 0; i < Items.Length; i++)
                {
                    // An end is the position just after an item, so equality still means that the
                    // item is untouched. If "level" with "7" were stored first as written, it
                    // would end at 4 + 6 + 2 = 12, and damage at byte 12 or later must leave it
                    // readable.
                    if (ends[i] <= firstDamaged)
                    {
                        Assert.Equal(Items[i].Value, store.GetString(Items[i].Key));
                    }
                }
            });
        });
    }

    [Fact]
    public void Load_DamagedOrRandomEncryptedFile_NeverThrows()
    {
        Fuzz.Isolated(() =>
        {
            using var sandbox = new PrefsSandbox();
            var factory = new BinaryFilePreferencesFactory(null, PrefsSandbox.TestEncryptor());
            (byte[] good, _) = Written(factory);
            string file = Path.Combine(sandbox.DataDir, "fuzz", BinaryFilePreferences.FileName);
            // Mixes mutations of a valid file with purely random arrays of 0 to 200 bytes, so the
            // empty file and files that were never encrypted are covered too.
            Fuzz.Check(Gen.OneOf(Fuzz.Mutated(good), Gen.Byte.Array[0, 200]), damaged =>
            {
                File.WriteAllBytes(file, damaged);
                Preferences store = factory.Create("fuzz");
                foreach ((string key, _) in Items)
                {
                    // No value is compared, since an offset in the encrypted bytes isn't an offset
                    // in the clear text. Reading each item that is present is enough to bring out
                    // an exception.
                    _ = store.ContainsKey(key) ? store.GetString(key) : null;
                }
            });
        });
    }

    /// <summary>The store's file with <see cref="Items"/> in it, and where each item's bytes end in the clear text.</summary>
    private static (byte[] File, long[] Ends) Written(BinaryFilePreferencesFactory factory)
    {
        Preferences store = factory.Create("fuzz");
        foreach ((string key, string value) in Items)
        {
            store.SetString(key, value);
        }

        store.Save();
        byte[] file = File.ReadAllBytes(((BinaryFilePreferences)store).GetFullFileName());
        // The ends are positions in the clear text, so an encrypted file is decoded before it is
        // parsed. Without an encryptor the file is the clear text already.
        byte[] plain = factory.Encryptor is { } encryptor ? encryptor.Decode(file) : file;
        using var reader = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
        int count = reader.ReadInt32();
        // Kept by key because the store may write the items in another order than Items. The
        // layout read here is an Int32 count followed by a key string and a value string per item.
        var ends = new Dictionary<string, long>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = reader.ReadString();
            _ = reader.ReadString();
            ends[key] = reader.BaseStream.Position;
        }

        // Puts the ends back into the order of Items, so both can be read with one index. An item
        // missing from the file makes the lookup throw.
        return (file, Array.ConvertAll(Items, item => ends[item.Key]));
    }

    /// <summary>
    /// Index of the first differing byte. When one array is a prefix of the other, it is the
    /// shorter length: { 1, 2, 3 } against { 1, 2 } gives 2. Equal arrays give int.MaxValue, so
    /// each item then counts as undamaged.
    /// </summary>
    private static int FirstDifference(byte[] a, byte[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            if (a[i] != b[i])
            {
                return i;
            }
        }

        return a.Length == b.Length ? int.MaxValue : n;
    }
}
