/*
 * Checks what KeyValuePreferences leaves in KeyValueSettings, not just what it reads back. A value
 * becomes text, then cipher bytes, then Base64, stored under "store.key"; without an encryptor the
 * text is stored as it is. The keys of a store stand comma-separated and unencrypted under
 * "store._KEYS_", which is read at creation and drives RemoveAll. Most tests write through a store
 * and compare the raw entry with one built separately by the test encryptor, or plant a raw entry
 * first and then open the store. Open, Sandbox and the factory hook come from
 * PreferencesContractTests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Carom.Engine.Storage;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

/// <summary>
/// Shares static settings and the log with other tests, hence the common collection, which keeps
/// them from running in parallel. Stores opened without a name use the prefix "contract".
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class KeyValuePreferencesTests : PreferencesContractTests
{
    [Fact]
    public void GlobalStore_WritingValues_MakesBase64EntriesAndAPlainKeyList()
    {
        Preferences global = Preferences.GetGlobalPreferences();
        global.SetInt("GameLevel", 3);

        string entry = KeyValueSettings.GetString("_GLOBAL_.GameLevel");
        byte[] cipher = Convert.FromBase64String(entry);
        // The single byte of "3" is padded to one 16-byte cipher block.
        Assert.Equal(16, cipher.Length);
        Assert.Equal("3", Encoding.UTF8.GetString(PrefsSandbox.TestEncryptor().Decode(cipher)));
        Assert.Equal("GameLevel", KeyValueSettings.GetString("_GLOBAL_._KEYS_"));

        global.SetFloat("GameMoney", 2500f);
        global.SetInt("GameLevel", 4);
        // Writing GameLevel a second time must not list it again, and the list keeps the order of
        // first writing.
        Assert.Equal("GameLevel,GameMoney", KeyValueSettings.GetString("_GLOBAL_._KEYS_"));
        Assert.Equal(["GameLevel", "GameMoney"], ((KeyValuePreferences)global).Keys);
    }

    /// <summary>
    /// Lengths 15 and 16 fall on either side of a cipher block boundary. The tails make bytes and
    /// characters differ: five letters and 球 are 6 characters but 8 bytes.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(15, "")]
    [InlineData(16, "")]
    [InlineData(5, "球")]
    [InlineData(3000, "é")]
    public void SetString_AfterALongerValue_StoresExactlyTheCipherOfItsOwnBytes(int length, string tail)
    {
        Preferences global = Preferences.GetGlobalPreferences();
        // Comes first to fill any buffer the store reuses with 5,003 bytes. If the next write took
        // the buffer's length instead of its own, leftovers would end up in the shorter entry.
        global.SetString("Long", new string('z', 5000) + "球");
        string value = new string('a', length) + tail;
        global.SetString("Short", value);

        byte[] plain = Encoding.UTF8.GetBytes(value);
        Assert.Equal(Convert.ToBase64String(PrefsSandbox.TestEncryptor().Encode(plain)), KeyValueSettings.GetString("_GLOBAL_.Short"));
        // An empty string is stored as the cipher of no bytes and reads back as null, so the two
        // can't be told apart afterwards.
        Assert.Equal(value.Length == 0 ? null : value, global.GetString("Short"));
        Assert.Equal(new string('z', 5000) + "球", global.GetString("Long"));
    }

    [Fact]
    public void SetObject_Null_StoresTheCipherOfEmptyText_AndKeepsTheKeyListed()
    {
        var store = (KeyValuePreferences)Open();
        store.SetInt("a", 1);
        store.SetObject("a", null);

        string entry = KeyValueSettings.GetString("contract.a");
        Assert.Empty(PrefsSandbox.TestEncryptor().Decode(Convert.FromBase64String(entry)));
        // Setting null is not a removal: the entry and its place in the key list remain, and only
        // the value reads as null.
        Assert.True(store.ContainsKey("a"));
        Assert.Equal(["a"], store.Keys);
        Assert.Null(store.GetArray<int>("a"));
    }

    [Fact]
    public void Remove_KeyNeverWritten_DeletesNothingAndLeavesTheKeyList()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        // Written past the store, so the entry has the store's prefix but is missing from its key
        // list.
        KeyValueSettings.SetString("contract.stray", "kept");

        store.Remove("b");

        Assert.Equal("a", KeyValueSettings.GetString("contract._KEYS_"));
        Assert.True(KeyValueSettings.HasKey("contract.a"));
        Assert.True(KeyValueSettings.HasKey("contract.stray"));

        store.Remove("a");
        Assert.False(KeyValueSettings.HasKey("contract.a"));
        // When the last key goes, the list entry is deleted too, not left behind as an empty
        // string.
        Assert.False(KeyValueSettings.HasKey("contract._KEYS_"));
    }

    [Fact]
    public void RemoveAll_DeletesTheListedEntriesAndTheKeyList_OnlyOfThisStore()
    {
        Preferences store = Open();
        // Both stores live in the same settings and differ only by prefix, so the same key "a"
        // must survive in the other one.
        Preferences other = Open("other");
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        other.SetInt("a", 3);

        store.RemoveAll();

        Assert.False(KeyValueSettings.HasKey("contract.a"));
        Assert.False(KeyValueSettings.HasKey("contract.b"));
        Assert.False(KeyValueSettings.HasKey("contract._KEYS_"));
        Assert.Empty(((KeyValuePreferences)store).Keys);
        Assert.Equal(3, other.GetInt("a"));
    }

    [Fact]
    public void Creation_ReadsTheKeyList_SkippingEmptyPieces()
    {
        // Must be planted before the store is opened, because the list is read at creation.
        KeyValueSettings.SetString("listed._KEYS_", ",a,,b,");

        var store = (KeyValuePreferences)Open("listed");

        Assert.Equal(["a", "b"], store.Keys);
    }

    /// <summary>
    /// The comma separates keys in the list, so "a,b" would come back as two keys; an empty key
    /// would be dropped as an empty piece when the list is read.
    /// </summary>
    [Theory]
    [InlineData("a,b")]
    [InlineData("")]
    public void Set_KeyTheListCannotHold_Throws(string key)
    {
        Preferences store = Open();

        Assert.ThrowsAny<ArgumentException>(() => store.SetInt(key, 1));
        Assert.ThrowsAny<ArgumentException>(() => store.SetArray(key, new[] { 1 }));
        // The key is checked before anything is recorded, so a refused write leaves no key list.
        Assert.False(KeyValueSettings.HasKey("contract._KEYS_"));
    }

    [Fact]
    public void Get_WrittenWithAnotherKey_ThrowsInsteadOfReturningData()
    {
        Preferences writer = Open();
        writer.SetInt("GameLevel", 12);
        writer.Save();
        // The reader should depend on what was saved, not on state left over from the writer.
        Sandbox.Restart();

        // Only the key differs; the IV is the same, so the failure comes from the key alone.
        var otherKey = new DefaultEncryptor(Encoding.ASCII.GetBytes("AnotherKey123456"), Encoding.ASCII.GetBytes(PrefsSandbox.TestIv));
        Preferences reader = new KeyValuePreferencesFactory(null, otherKey).Create("contract");

        // Key names are not encrypted, so a store with the wrong key can still tell that the entry
        // exists.
        Assert.True(reader.ContainsKey("GameLevel"));
        Assert.Throws<CryptographicException>(() => reader.GetInt("GameLevel"));
        // The failed read must leave the entry untouched for a store with the right key.
        Assert.Equal(12, Open().GetInt("GameLevel"));
    }

    [Fact]
    public void Get_EntryThatIsNotBase64_ThrowsFormatException()
    {
        KeyValueSettings.SetString("contract.a", "not base64!");

        // The planted key is not in the key list, yet the read still reaches the entry. Bad data
        // throws and is not taken for a missing value.
        Assert.Throws<FormatException>(() => Open().GetInt("a"));
    }

    [Fact]
    public void WithoutEncryptor_ValuesAreStoredInClear()
    {
        var factory = new KeyValuePreferencesFactory { Encryptor = null };
        Preferences store = factory.Create("clear");
        store.SetInt("a", 3);
        store.SetArray("b", new[] { 1, 2 });

        Assert.Equal("3", KeyValueSettings.GetString("clear.a"));
        // Without encryption the array format is visible: elements joined by a vertical bar, not
        // JSON.
        Assert.Equal("1|2", KeyValueSettings.GetString("clear.b"));
        Assert.Equal(3, store.GetInt("a"));
    }

    [Fact]
    public void Save_WhenTheEngineCannotWrite_Throws()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        // A directory where the settings' temporary file must go makes the write fail.
        string blocker = Path.Combine(Sandbox.DataDir, KeyValueSettings.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        try
        {
            Assert.Throws<IOException>(store.Save);
        }
        finally
        {
            // In a finally because the blocker would also make the second Save below fail.
            Directory.Delete(blocker);
        }

        // A failed Save must leave the store usable: the same call succeeds once the obstacle is
        // gone.
        store.Save();
        Assert.True(File.Exists(Path.Combine(Sandbox.DataDir, KeyValueSettings.FileName)));
    }

    /// <summary>
    /// The flag says whether the store encrypts, so both ways of storing are covered by values of
    /// various types.
    /// </summary>
    public static TheoryData<object, bool> TypedValues => new()
    {
        { 3_000_000_123L, true },
        { long.MinValue, false },
        { -7, true },
        { 0.1f, true },
        { float.NaN, false },
        { Math.PI, true },
        { true, true },
        { "球 | , \"quoted\"", true },
        { string.Empty, false },
        { new List<int> { 1, 1, 2, 40 }, true },
        { new List<int>(), false },
    };

    /// <summary>
    /// A value written through its own type (as the player data writes its items) is stored as the
    /// very entry the serializer, the encryptor and Base64 make of it, and reads back equal.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedValues))]
    public void SetObjectTyped_StoresTheEntryOfTheValuesText_AndReadsBack(object value, bool encrypted)
    {
        var factory = new KeyValuePreferencesFactory { Encryptor = encrypted ? PrefsSandbox.TestEncryptor() : null };
        Preferences store = factory.Create("typed");
        // Puts a longer value under the same key first, so the typed write has to replace it
        // completely.
        store.SetString("k", new string('w', 300));

        SetTyped(store, "k", value);

        // The expected entry is built with a fresh serializer and encryptor, independent of any
        // buffers in the store.
        string text = new DefaultSerializer().Serialize(value);
        string expected = encrypted ? Convert.ToBase64String(PrefsSandbox.TestEncryptor().Encode(Encoding.UTF8.GetBytes(text))) : text;
        Assert.Equal(expected, KeyValueSettings.GetString("typed.k"));
        Assert.Equal(["k"], ((KeyValuePreferences)store).Keys);
        object? back = store.GetObject("k", value.GetType());
        // Only empty text reads as null. The empty list is stored as "[]", two characters, and so
        // comes back as an empty list.
        Assert.Equal(text.Length == 0 ? null : value, back);
    }

    [Fact]
    public void SetObjectTyped_InAStoreThatWritesObjectsItsOwnWay_GoesThroughItsOverride()
    {
        var store = new Boxing(PrefsSandbox.TestEncryptor());

        store.SetObject("money", 12L);
        store.SetLong("money", 13L);

        // Both writes must arrive in the override, once each and in order. A typed path that wrote
        // the entry directly would bypass a subclass that changes or observes values.
        Assert.Equal([12L, 13L], store.Seen);
        Assert.Equal(13L, store.GetLong("money"));
    }

    [Fact]
    public void SetObjectTyped_TheMoneyAndTheBallListAgainAndAgain_AllocatesNothingOnceWarm()
    {
        Preferences store = Preferences.GetGlobalPreferences();
        var balls = new List<int>(new int[400]);
        // The warm-up uses the longest text first: long.MaxValue has 19 digits, the later amounts
        // have 7. The list stays at 801 characters, since its elements remain single digits (400
        // digits, 399 commas, 2 brackets).
        store.SetObject("GameMoney", long.MaxValue);
        store.SetObject("LevelBall", (object)balls);
        store.SetObject("GameMoney", 0L);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            store.SetObject("GameMoney", 3_000_000L + i);
            balls[i] = i % 7;
            // The cast selects the object overload; a list is a reference type, so nothing is
            // boxed.
            store.SetObject("LevelBall", (object)balls);
        }

        // Taken before the assertions, because reading the values back allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3_000_049L, store.GetLong("GameMoney"));
        Assert.Equal(balls, store.GetObject<List<int>>("LevelBall"));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Unpacks the value so that the compiler picks SetObject with its own static type; passing it
    /// on as object would test the other path.
    /// </summary>
    private static void SetTyped(Preferences store, string key, object value)
    {
        switch (value)
        {
            case long v: store.SetObject(key, v); break;
            case int v: store.SetObject(key, v); break;
            case float v: store.SetObject(key, v); break;
            case double v: store.SetObject(key, v); break;
            case bool v: store.SetObject(key, v); break;
            case string v: store.SetObject(key, v); break;
            case List<int> v: store.SetObject(key, v); break;
            // A new type in TypedValues needs a case here, or its row fails with this error.
            default: throw new ArgumentException("no typed call for " + value.GetType(), nameof(value));
        }
    }

    /// <summary>
    /// Stands for a store that overrides the object write: it notes the value and then stores it as
    /// usual.
    /// </summary>
    private sealed class Boxing(IEncryptor encryptor) : KeyValuePreferences("boxing", new DefaultSerializer(), encryptor)
    {
        public List<object?> Seen { get; } = [];

        public override void SetObject(string key, object? value)
        {
            Seen.Add(value);
            base.SetObject(key, value);
        }
    }

    /// <summary>
    /// Gives the contract tests their key-value store; the encryptor is passed on as received.
    /// </summary>
    protected override AbstractFactory CreateFactory(IEncryptor? encryptor) => new KeyValuePreferencesFactory(null, encryptor);
}
