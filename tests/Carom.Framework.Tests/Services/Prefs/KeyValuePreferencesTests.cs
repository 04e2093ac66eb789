using System;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Carom.Engine.Storage;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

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
        Assert.Equal(16, cipher.Length);
        Assert.Equal("3", Encoding.UTF8.GetString(PrefsSandbox.TestEncryptor().Decode(cipher)));
        Assert.Equal("GameLevel", KeyValueSettings.GetString("_GLOBAL_._KEYS_"));

        global.SetFloat("GameMoney", 2500f);
        global.SetInt("GameLevel", 4);
        Assert.Equal("GameLevel,GameMoney", KeyValueSettings.GetString("_GLOBAL_._KEYS_"));
        Assert.Equal(["GameLevel", "GameMoney"], ((KeyValuePreferences)global).Keys);
    }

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
        global.SetString("Long", new string('z', 5000) + "球");
        string value = new string('a', length) + tail;
        global.SetString("Short", value);

        byte[] plain = Encoding.UTF8.GetBytes(value);
        Assert.Equal(Convert.ToBase64String(PrefsSandbox.TestEncryptor().Encode(plain)), KeyValueSettings.GetString("_GLOBAL_.Short"));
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
        Assert.True(store.ContainsKey("a"));
        Assert.Equal(["a"], store.Keys);
        Assert.Null(store.GetArray<int>("a"));
    }

    [Fact]
    public void Remove_KeyNeverWritten_DeletesNothingAndLeavesTheKeyList()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        KeyValueSettings.SetString("contract.stray", "kept");

        store.Remove("b");

        Assert.Equal("a", KeyValueSettings.GetString("contract._KEYS_"));
        Assert.True(KeyValueSettings.HasKey("contract.a"));
        Assert.True(KeyValueSettings.HasKey("contract.stray"));

        store.Remove("a");
        Assert.False(KeyValueSettings.HasKey("contract.a"));
        Assert.False(KeyValueSettings.HasKey("contract._KEYS_"));
    }

    [Fact]
    public void RemoveAll_DeletesTheListedEntriesAndTheKeyList_OnlyOfThisStore()
    {
        Preferences store = Open();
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
        KeyValueSettings.SetString("listed._KEYS_", ",a,,b,");

        var store = (KeyValuePreferences)Open("listed");

        Assert.Equal(["a", "b"], store.Keys);
    }

    [Theory]
    [InlineData("a,b")]
    [InlineData("")]
    public void Set_KeyTheListCannotHold_Throws(string key)
    {
        Preferences store = Open();

        Assert.ThrowsAny<ArgumentException>(() => store.SetInt(key, 1));
        Assert.ThrowsAny<ArgumentException>(() => store.SetArray(key, new[] { 1 }));
        Assert.False(KeyValueSettings.HasKey("contract._KEYS_"));
    }

    [Fact]
    public void Get_WrittenWithAnotherKey_ThrowsInsteadOfReturningData()
    {
        Preferences writer = Open();
        writer.SetInt("GameLevel", 12);
        writer.Save();
        Sandbox.Restart();

        var otherKey = new DefaultEncryptor(Encoding.ASCII.GetBytes("AnotherKey123456"), Encoding.ASCII.GetBytes(PrefsSandbox.TestIv));
        Preferences reader = new KeyValuePreferencesFactory(null, otherKey).Create("contract");

        Assert.True(reader.ContainsKey("GameLevel"));
        Assert.Throws<CryptographicException>(() => reader.GetInt("GameLevel"));
        Assert.Equal(12, Open().GetInt("GameLevel"));
    }

    [Fact]
    public void Get_EntryThatIsNotBase64_ThrowsFormatException()
    {
        KeyValueSettings.SetString("contract.a", "not base64!");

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
            Directory.Delete(blocker);
        }

        store.Save();
        Assert.True(File.Exists(Path.Combine(Sandbox.DataDir, KeyValueSettings.FileName)));
    }

    protected override AbstractFactory CreateFactory(IEncryptor? encryptor) => new KeyValuePreferencesFactory(null, encryptor);
}
