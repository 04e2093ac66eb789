/*
 * Runs the inherited preferences contract against the file-backed store and adds checks on the
 * file itself. CreateFactory supplies the store to the inherited tests, while the tests here write
 * through a store or put raw bytes at FilePath, then open the store again to see what a load makes
 * of them. They cover the byte layout, saving by way of a temporary file, and recovery from
 * damaged content, where the unreadable file is kept aside under another name. Layout and
 * WriteEncrypted build files that a normal save would not produce.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

[Collection(GlobalStateCollection.Name)]
public sealed class BinaryFilePreferencesTests : PreferencesContractTests
{
    /// <summary>
    /// The store name "contract" becomes a directory under the data directory, and the file name
    /// inside it is fixed.
    /// </summary>
    private string FilePath => Path.Combine(Sandbox.DataDir, "contract", "prefs.dat");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Save_TinyStore_WritesCountThenLengthPrefixedUtf8Strings(bool encrypted)
    {
        var factory = new BinaryFilePreferencesFactory(null, PrefsSandbox.TestEncryptor());
        if (!encrypted)
        {
            // With no encryptor set the plain layout goes to disk unchanged, so both cases can be
            // compared with the same expected bytes.
            factory.Encryptor = null;
        }

        Preferences store = factory.Create("contract");
        store.SetInt("a", 1);
        store.SetString("名", new string('x', 200));
        store.Save();

        byte[] file = File.ReadAllBytes(FilePath);
        byte[] plain = file;
        if (encrypted)
        {
            Assert.Equal(0, file.Length % 16);
            plain = PrefsSandbox.TestEncryptor().Decode(file);
        }

        // A four-byte little-endian count comes first, then key and value in turn, each with its
        // length in UTF-8 bytes before it. The int 1 is stored as the text "1", and "名" has length
        // 3 because it takes three bytes.
        byte[] expected =
        [
            2, 0, 0, 0,
            1, (byte)'a', 1, (byte)'1',
            3, 0xE5, 0x90, 0x8D,
            // 200 needs two 7-bit groups: 0x48 with the high bit, then 0x01.
            0xC8, 0x01, .. Enumerable.Repeat((byte)'x', 200),
        ];
        Assert.Equal(expected, plain);
    }

    [Fact]
    public void SetObject_ChangesOnlyMemory_UntilSave()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        Assert.False(File.Exists(FilePath));

        store.Save();
        store.SetInt("a", 2);
        store.Remove("a");

        // The later change and removal were not saved, so a store opened afresh still finds the
        // value 1 from the file.
        Assert.Equal(1, ReadBack().GetInt("a"));
    }

    [Fact]
    public void Save_EmptyStore_DeletesTheFile()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        store.Save();
        Assert.True(File.Exists(FilePath));

        store.Remove("a");
        store.Save();

        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Save_ReplacesTheFileWhole_LeavingNoTemporaryFile()
    {
        Preferences store = Open();
        // The long value is saved first so that writing the short one over it without truncating
        // would leave old bytes behind.
        store.SetString("a", new string('x', 10_000));
        store.Save();
        store.SetString("a", "short");
        store.Save();

        // The exact list of files also shows that no ".tmp" file remains after a successful save.
        Assert.Equal([FilePath], Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
        Assert.Equal("short", ReadBack().GetString("a"));
    }

    [Fact]
    public void Save_WhenWritingFails_ThrowsAndKeepsThePreviousSave()
    {
        Preferences store = Open();
        store.SetInt("GameLevel", 1);
        store.Save();
        byte[] before = File.ReadAllBytes(FilePath);

        // A directory where the temporary file must go stands for a write that dies half-way.
        string blocker = FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        store.SetInt("GameLevel", 2);
        try
        {
            Assert.Throws<IOException>(store.Save);
        }
        finally
        {
            // Removed even when the assertion fails, so that the blocked path does not outlast the
            // attempt.
            Directory.Delete(blocker);
        }

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(1, ReadBack().GetInt("GameLevel"));
    }

    [Fact]
    public void Load_CountBeyondTheData_KeepsTheCompleteEntriesAndWarns()
    {
        // The header promises three entries but only two follow, so reading the third runs into
        // the end of the data. The two complete ones must be kept.
        WriteEncrypted(Layout(3, ("a", "1"), ("b", "2")));

        Preferences store = Open();

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));
        Assert.Contains(Sandbox.Warnings, w => w.StartsWith("Load failed >> ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case has 17 bytes, one more than a cipher block. The second is three whole blocks
    /// that were never encrypted. The last two decrypt properly and fail only in the layout: a
    /// repeated key, and a string announcing 5 bytes with 2 present.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not whole cipher blocks", Encoding.ASCII.GetBytes("seventeen bytes!!") },
        { "garbage blocks", Enumerable.Range(0, 48).Select(i => (byte)(i * 37)).ToArray() },
        { "duplicate key", PrefsSandbox.TestEncryptor().Encode(Layout(2, ("a", "1"), ("a", "2"))) },
        { "cut string", PrefsSandbox.TestEncryptor().Encode([1, 0, 0, 0, 5, (byte)'a', (byte)'b']) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Load_DamagedFile_WarnsKeepsACopyAndTheNextSaveWritesAFreshFile(string what, byte[] content)
    {
        // The text only labels the case in the test results; the discard marks the parameter as
        // deliberately unused.
        _ = what;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, content);

        Preferences store = Open();

        Assert.Single(Sandbox.Warnings, w => w.StartsWith("Load failed >> ", StringComparison.Ordinal));
        Assert.False(store.ContainsKey("b"));
        string backup = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "prefs.dat.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(backup));

        store.SetInt("b", 5);
        store.Save();
        Assert.Equal(5, ReadBack().GetInt("b"));
        // The copy must still hold the damaged bytes after a new save, so saving replaces the main
        // file and leaves the copy alone.
        Assert.Equal(content, File.ReadAllBytes(backup));
    }

    [Fact]
    public void Load_WrittenWithAnotherKey_StartsEmptyButTheSaveSurvivesAside()
    {
        Preferences writer = Open();
        writer.SetInt("GameLevel", 12);
        writer.Save();
        byte[] save = File.ReadAllBytes(FilePath);
        Sandbox.Restart();

        // The key has a valid length of 16 and the vector is the usual one, so the key is the only
        // thing that differs from the writer.
        var otherKey = new DefaultEncryptor(Encoding.ASCII.GetBytes("AnotherKey123456"), Encoding.ASCII.GetBytes(PrefsSandbox.TestIv));
        Preferences reader = new BinaryFilePreferencesFactory(null, otherKey).Create("contract");
        // Saving after the failed load overwrites the main file, which leaves the copy set aside
        // as the only place where the earlier save still exists.
        reader.SetInt("GameLevel", 1);
        reader.Save();

        Assert.Contains(Sandbox.Warnings, w => w.StartsWith("Load failed >> ", StringComparison.Ordinal));
        string backup = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "prefs.dat.damaged-*"));
        Assert.Equal(save, File.ReadAllBytes(backup));
    }

    [Fact]
    public void Directory_IsTheStoreNameUnderThePersistentDataDirectory()
    {
        // A null name selects the global store, whose directory is "_GLOBAL_".
        var store = (BinaryFilePreferences)new BinaryFilePreferencesFactory().Create(null);

        Assert.Equal(Sandbox.DataDir + "/_GLOBAL_/", store.GetDirectory());
        Assert.Equal(Sandbox.DataDir + "/_GLOBAL_/prefs.dat", store.GetFullFileName());
    }

    protected override AbstractFactory CreateFactory(IEncryptor? encryptor) => new BinaryFilePreferencesFactory(null, encryptor);

    /// <summary>
    /// The count is passed separately from the entries so that a test can make the two disagree.
    /// BinaryWriter puts the 7-bit encoded byte length before each string, which matches the
    /// store's own format.
    /// </summary>
    private static byte[] Layout(int count, params (string Key, string Value)[] entries)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(count);
            foreach ((string key, string value) in entries)
            {
                writer.Write(key);
                writer.Write(value);
            }
        }

        return stream.ToArray();
    }

    private void WriteEncrypted(byte[] plain)
    {
        // File.WriteAllBytes does not create missing directories, and no store has saved here yet.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, PrefsSandbox.TestEncryptor().Encode(plain));
    }

    private Preferences ReadBack() => Open();
}
