/*
 * Checks that KeyValueSettings keeps the player's saved data when the settings file is damaged,
 * locked or unreadable. Each test prepares a file in a temporary folder, opens a HeadlessHost on
 * that folder and uses the static settings, whose first access reads the file. It then looks at
 * the values, the logged errors and the files left beside the save. A ".damaged-" file is a copy
 * of a save that was read only in part, an ".unreadable-" file is a save moved away whole, and
 * ".bak" is the last good save. Several tests open one host after another, each standing for one
 * run of the program.
 */
using System;
using System.IO;
using System.Text;
using System.Threading;
using Carom.Engine.Headless;
using Carom.Engine.Storage;

namespace Carom.Engine.Tests.Storage;

/// <summary>A save that cannot be read, or only partly, is never replaced without a copy kept.</summary>
public sealed class KeyValueSettingsRecoveryTests
{
    /// <summary>
    /// Two valid entries without the surrounding braces, to be joined into a whole file. The
    /// non-ASCII text would show any damage to the encoding.
    /// </summary>
    private const string Good = "\"keep\":{\"t\":\"i\",\"v\":7},\"name\":{\"t\":\"s\",\"v\":\"球\"}";

    /// <summary>
    /// Each row is a label, used in a failure message, and the JSON given to the entry "bad". For
    /// example, 99999999999 is a valid JSON number but lies above 2147483647, the largest int, so
    /// the entry has to be refused rather than cut down.
    /// </summary>
    public static TheoryData<string, string> MalformedEntries => new()
    {
        { "type is a number", "{\"t\":5,\"v\":1}" },
        { "integer is text", "{\"t\":\"i\",\"v\":\"abc\"}" },
        { "no value", "{\"t\":\"i\"}" },
        { "no type", "{\"v\":1}" },
        { "not an object", "12" },
        { "integer too large", "{\"t\":\"i\",\"v\":99999999999}" },
        { "integer with a fraction", "{\"t\":\"i\",\"v\":1.5}" },
        { "text is a number", "{\"t\":\"s\",\"v\":3}" },
        { "float is not a number", "{\"t\":\"f\",\"v\":\"lots\"}" },
        { "unknown type", "{\"t\":\"q\",\"v\":1}" },
        { "type is null", "{\"t\":null,\"v\":1}" },
    };

    [Theory]
    [MemberData(nameof(MalformedEntries))]
    public void MalformedEntry_IsDroppedAlone_TheOthersLoad_AndTheFileIsKeptAside(string why, string entry)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        // The bad entry comes first, so the good ones load only if reading goes on past it.
        string content = "{\"version\":1,\"entries\":{\"bad\":" + entry + "," + Good + "}}";
        File.WriteAllText(file, content);
        using var host = new HeadlessHost(dir.Path);

        Assert.False(KeyValueSettings.HasKey("bad"), why);
        Assert.Equal(7, KeyValueSettings.GetInt("keep"));
        Assert.Equal("球", KeyValueSettings.GetString("name"));
        // One error for the one bad entry, and it must name the key.
        string error = Assert.Single(host.LoggedErrors);
        Assert.Contains("\"bad\"", error, StringComparison.Ordinal);
        string kept = Assert.Single(Directory.GetFiles(dir.Path, KeyValueSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.True(KeyValueSettings.TryTakeNotice(out _));

        // The bad entry's file is no clean save: the backup is not made from it.
        Assert.False(File.Exists(file + ".bak"));
        KeyValueSettings.SetInt("keep", 8);
        Assert.True(KeyValueSettings.Save());
        // The later save goes to the main file and leaves the copy with its original text.
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void FileReadBeforeTheEngineStarts_IsNotReadAndReportedAgainByTheEngine()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        File.WriteAllText(file, "{\"version\":1,\"entries\":{\"bad\":{\"t\":5}," + Good + "}}");
        // This host is disposed before the second one opens, so the file has already been read and
        // reported once by then.
        using (var early = new HeadlessHost(dir.Path))
        {
            // What the window does with its saved place before the game's engine runs.
            Assert.Equal(7, KeyValueSettings.GetInt("keep"));
            Assert.Single(early.LoggedErrors);
        }

        using var host = new HeadlessHost(dir.Path);

        Assert.Equal(7, KeyValueSettings.GetInt("keep"));
        Assert.Empty(host.LoggedErrors);
        // Still one copy, so the second host did not set the same damage aside again.
        Assert.Single(Directory.GetFiles(dir.Path, KeyValueSettings.FileName + ".damaged-*"));
        // Nobody took the notice during the first host, so it must still be waiting here;
        // otherwise the player would never be told.
        Assert.True(KeyValueSettings.TryTakeNotice(out _));
    }

    [Fact]
    public void ByteOrderMark_IsSkipped_EveryEntryLoads()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        // The mark is written as raw bytes in front of the opening brace, and must not cost the
        // file its entries or log an error.
        File.WriteAllBytes(file, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{" + Good + "}}")]);
        using var host = new HeadlessHost(dir.Path);

        Assert.Equal(7, KeyValueSettings.GetInt("keep"));
        Assert.Equal("球", KeyValueSettings.GetString("name"));
        Assert.Empty(host.LoggedErrors);
    }

    [Fact]
    public void CleanLoad_WritesTheBackup_WhichIsTheLastGoodSave()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        using (var host = new HeadlessHost(dir.Path))
        {
            // There is no call to Save: disposing of the host writes the value, and the file is
            // read right after.
            KeyValueSettings.SetInt("level", 3);
        }

        byte[] first = File.ReadAllBytes(file);
        using (var host = new HeadlessHost(dir.Path))
        {
            // This run loads level 3 cleanly and leaves level 4 in the main file. The backup then
            // holds the earlier file byte for byte, one save behind.
            KeyValueSettings.SetInt("level", 4);
        }

        Assert.Equal(first, File.ReadAllBytes(file + ".bak"));

        // Going back one step: the backup put in place of the save.
        File.Copy(file + ".bak", file, overwrite: true);
        using (var host = new HeadlessHost(dir.Path))
        {
            Assert.Equal(3, KeyValueSettings.GetInt("level"));
        }
    }

    [Fact]
    public void FileWithAValueItsOwnerCannotRead_DoesNotReplaceTheBackup()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        using (var host = new HeadlessHost(dir.Path))
        {
            KeyValueSettings.SetInt("level", 3);
        }

        byte[] good = File.ReadAllBytes(file);
        using (var host = new HeadlessHost(dir.Path))
        {
            // The file stays well formed, since "garbled" is a proper text entry. Only the code
            // that owns "money" can tell that the value is wrong.
            KeyValueSettings.SetString("money", "garbled");
        }

        Assert.Equal(good, File.ReadAllBytes(file + ".bak"));
        using (var host = new HeadlessHost(dir.Path))
        {
            // The player data finds "money" unreadable and writes it afresh.
            Assert.NotNull(KeyValueSettings.KeepCopyAside("\"money\" could not be read"));
            KeyValueSettings.SetString("money", "fresh");
        }

        // A file that parses is not enough to renew the backup: once its owner has objected, the
        // older good save has to stay.
        Assert.Equal(good, File.ReadAllBytes(file + ".bak"));
        Assert.Contains("garbled", File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, KeyValueSettings.FileName + ".damaged-*"))), StringComparison.Ordinal);
    }

    [Fact]
    public void FileHeldByAnotherProgramForAMoment_IsReadOnceItIsFree()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        File.WriteAllText(file, "{\"version\":1,\"entries\":{" + Good + "}}");
        using var host = new HeadlessHost(dir.Path);
        // Opened after the host and before the first access, so the lock is in place when the
        // settings try to read.
        var holder = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        using var released = new ManualResetEventSlim();
        var release = new Thread(() =>
        {
            // Long enough for the first attempt to meet the lock, and short enough for the normal
            // retries to outlast it.
            Thread.Sleep(120);
            holder.Dispose();
            released.Set();
        });
        release.Start();

        Assert.Equal(7, KeyValueSettings.GetInt("keep"));
        // The flag is set after the file is let go, so this shows that the read waited for the
        // release.
        Assert.True(released.IsSet);
        Assert.Empty(host.LoggedErrors);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.unreadable-*"));
    }

    [Fact]
    public void FileHeldForGood_IsKeptAsideWhole_BeforeAnythingIsWritten()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        string content = "{\"version\":1,\"entries\":{" + Good + "}}";
        File.WriteAllText(file, content);
        using var host = new HeadlessHost(dir.Path);
        // Short waits make the read give up quickly, while the file is still held. They must be
        // set before the first access, which is when they are used.
        KeyValueSettings.LockedRetryMilliseconds = [10, 10];
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The key is in the file, but a file that could not be read yields no entries. The
            // lock ends with this block, so the helper below can open the files.
            Assert.False(KeyValueSettings.HasKey("keep"));
        }

        AssertKeptAside(host, dir.Path, content);
    }

    public static TheoryData<string> ReadFailures => new() { "permission", "io" };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void UnreadableFile_IsKeptAsideWhole_AndTheNewSaveGoesBesideIt(string how)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        string content = "{\"version\":1,\"entries\":{" + Good + "}}";
        File.WriteAllText(file, content);
        using var host = new HeadlessHost(dir.Path);
        KeyValueSettings.LockedRetryMilliseconds = [1];
        // Replaces the read itself, so the file on disk stays intact and can be compared with the
        // one set aside. Both kinds of failure must lead to the same outcome.
        KeyValueSettings.ReadFile = path => how == "permission"
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : throw new IOException("Input/output error");

        Assert.False(KeyValueSettings.HasKey("keep"));

        AssertKeptAside(host, dir.Path, content);
    }

    [Fact]
    public void UnreadableFile_ThatCannotBeMovedEither_IsNeverWrittenOver()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        string content = "{\"version\":1,\"entries\":{" + Good + "}}";
        File.WriteAllText(file, content);
        using var host = new HeadlessHost(dir.Path);
        KeyValueSettings.ReadFile = path =>
        {
            // Standing for a file another program holds where a held file cannot be renamed: the
            // rename aside fails because its name is taken by a folder.
            foreach (DateTime at in new[] { DateTime.Now, DateTime.Now.AddSeconds(1) })
            {
                // The name carries the time to the second. The present second and the next are
                // both taken, in case the clock moves on before the rename is tried.
                Directory.CreateDirectory(path + ".unreadable-" + at.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture));
            }

            throw new UnauthorizedAccessException("denied");
        };

        Assert.False(KeyValueSettings.HasKey("keep"));
        KeyValueSettings.SetInt("keep", 1);

        // With the old file neither read nor moved, saving must fail and report it, because
        // writing would destroy the only copy.
        Assert.False(KeyValueSettings.Save());
        // The change is still unsaved here, so an automatic save while the engine runs on would
        // show up as altered content.
        host.Advance(3);
        Assert.Equal(content, File.ReadAllText(file));
        // Two errors in total for the failed read, the refused save and the time after it, so the
        // log is not filled with repeats.
        Assert.Equal(2, host.LoggedErrors.Count);
        Assert.Contains("nothing is written over it", host.LoggedErrors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Expects a host that has logged just the one read failure, a notice nobody has taken yet and
    /// no save so far. It first checks that the old file was moved whole and that the error gives
    /// its path. It then saves a new value and checks that this goes to the normal file name
    /// without touching the one set aside.
    /// </summary>
    private static void AssertKeptAside(HeadlessHost host, string dir, string content)
    {
        string file = Path.Combine(dir, KeyValueSettings.FileName);
        string aside = Assert.Single(Directory.GetFiles(dir, KeyValueSettings.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(host.LoggedErrors);
        Assert.Contains(aside, error, StringComparison.Ordinal);
        Assert.True(KeyValueSettings.TryTakeNotice(out string notice));
        Assert.Contains("kept aside", notice, StringComparison.Ordinal);

        KeyValueSettings.SetInt("keep", 1);
        Assert.True(KeyValueSettings.Save());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("\"keep\"", File.ReadAllText(file), StringComparison.Ordinal);
    }
}
