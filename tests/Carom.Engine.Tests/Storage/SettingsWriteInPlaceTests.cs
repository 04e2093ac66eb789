using System;
using System.IO;
using System.Text;
using Carom.Engine.Headless;
using Carom.Engine.Storage;

namespace Carom.Engine.Tests.Storage;

/// <summary>
/// Text set from characters, kept in the entry's own buffer, and the file written through the C
/// library: what busy play writes once a second without making anything on the managed heap.
/// </summary>
public sealed class SettingsWriteInPlaceTests
{
    public static TheoryData<string, string> Changes => new()
    {
        { "", "a" },
        { "short", new string('L', 700) + "球" },
        { new string('L', 700), "short" },
        { "abc", "abd" },
        { "a\\b\"\n", "" },
    };

    /// <summary>
    /// Text set from characters reads, compares and is written exactly as the same text set as a
    /// string, after a longer or a shorter one, and a string read before a change is not what is
    /// read after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void SetStringFromCharacters_ActsAsTheSameString(string first, string second)
    {
        using var spans = new TempDir();
        using var strings = new TempDir();
        byte[] written;
        using (var host = new HeadlessHost(strings.Path))
        {
            KeyValueSettings.SetString("k", first);
            KeyValueSettings.SetString("k", second);
            Assert.True(KeyValueSettings.Save());
            written = File.ReadAllBytes(KeyValueSettings.FilePath);
        }

        using (var host = new HeadlessHost(spans.Path))
        {
            KeyValueSettings.SetString("k", first.AsSpan());
            Assert.Equal(first, KeyValueSettings.GetString("k"));
            KeyValueSettings.SetString("k", second.ToCharArray().AsSpan());
            Assert.Equal(second, KeyValueSettings.GetString("k"));
            Assert.True(KeyValueSettings.Save());
            Assert.Equal(written, File.ReadAllBytes(KeyValueSettings.FilePath));

            // The same text again, either way, is no change.
            KeyValueSettings.SetString("k", second.AsSpan());
            KeyValueSettings.SetString("k", second);
            Assert.False(KeyValueSettings.HasUnsavedChanges);
        }

        using var again = new HeadlessHost(spans.Path);
        Assert.Equal(second, KeyValueSettings.GetString("k"));
    }

    [Fact]
    public void SetStringFromCharacters_OverAnotherKindOfValue_MakesItText()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.Path);
        KeyValueSettings.SetInt("k", 4);

        KeyValueSettings.SetString("k", "4".AsSpan());

        Assert.Equal("4", KeyValueSettings.GetString("k"));
        Assert.Equal(-1, KeyValueSettings.GetInt("k", -1));
    }

    /// <summary>Busy play's save once a second: a changed text, a changed number and the write.</summary>
    [Fact]
    public void Save_OfChangedValues_AllocatesNothingOnceItsBuffersHaveGrown()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.Path);
        char[] money = new char[24];
        KeyValueSettings.SetString("name", "player");
        for (int i = 0; i < 3; i++)
        {
            KeyValueSettings.SetString("money", "99999999999".AsSpan());
            KeyValueSettings.SetInt("level", -i);
            Assert.True(KeyValueSettings.Save());
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            (3_000_000_000L + i).TryFormat(money, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
            KeyValueSettings.SetString("money", money.AsSpan(0, length));
            KeyValueSettings.SetInt("level", i);
            KeyValueSettings.Save();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        string file = File.ReadAllText(KeyValueSettings.FilePath);
        Assert.Contains("\"v\": \"3000000019\"", file, StringComparison.Ordinal);
        Assert.Contains("\"v\": 19", file, StringComparison.Ordinal);
        Assert.Equal(0, allocated);
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65_537)]
    public void TryReplace_WritesTheWholeFileOverTheOldOne_AsTheRuntimeWouldCreateIt(int length)
    {
        Skip.IfNot(PosixFile.IsAvailable, "the C library's calls are used on Linux only");
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "f.json");
        string temp = path + ".tmp";
        File.WriteAllBytes(path, new byte[100_000]);
        string managed = Path.Combine(dir.Path, "managed");
        File.WriteAllBytes(managed, [1]);
        byte[] data = new byte[length];
        new Random(length).NextBytes(data);

        Assert.True(PosixFile.TryReplace(PosixFile.NativePath(temp), PosixFile.NativePath(path), data));

        Assert.Equal(data, File.ReadAllBytes(path));
        Assert.False(File.Exists(temp));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(File.GetUnixFileMode(managed), File.GetUnixFileMode(path));
        }
    }

    [SkippableFact]
    public void TryReplace_WhereItCannotWrite_FailsAndLeavesTheOldFile()
    {
        Skip.IfNot(PosixFile.IsAvailable, "the C library's calls are used on Linux only");
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "f.json");
        File.WriteAllText(path, "old");
        byte[] data = Encoding.UTF8.GetBytes("new");

        // No such folder; a folder where the temporary file goes; a folder where the file goes.
        string missing = Path.Combine(dir.Path, "none", "f.json");
        Assert.False(PosixFile.TryReplace(PosixFile.NativePath(missing + ".tmp"), PosixFile.NativePath(missing), data));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "none")));

        Directory.CreateDirectory(path + ".tmp");
        Assert.False(PosixFile.TryReplace(PosixFile.NativePath(path + ".tmp"), PosixFile.NativePath(path), data));
        Assert.Equal("old", File.ReadAllText(path));
        Directory.Delete(path + ".tmp");

        string folder = Path.Combine(dir.Path, "folder");
        Directory.CreateDirectory(Path.Combine(folder, "inside"));
        Assert.False(PosixFile.TryReplace(PosixFile.NativePath(folder + ".tmp"), PosixFile.NativePath(folder), data));
        Assert.True(Directory.Exists(Path.Combine(folder, "inside")));

        // A path not ending in the zero byte the C library needs is refused, not read past.
        Assert.False(PosixFile.TryReplace(Encoding.UTF8.GetBytes(path + ".tmp"), PosixFile.NativePath(path), data));
        Assert.Equal("old", File.ReadAllText(path));
    }
}
