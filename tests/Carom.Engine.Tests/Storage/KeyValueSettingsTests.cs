/*
 * Exercises the static settings store against real files in a temporary folder. Each test opens a
 * HeadlessHost on that folder, changes values through KeyValueSettings and then looks at the
 * store, the file's text or the folder's listing. Opening another host on the same folder plays
 * the part of a restart. The store is static, so the calls that read or set values have to run
 * while a host is open.
 */
using System.IO;
using Carom.Engine.Headless;
using Carom.Engine.Storage;

namespace Carom.Engine.Tests.Storage;

public sealed class KeyValueSettingsTests
{
    [Fact]
    public void Values_SurviveSaveAndReload_WithTheirTypes()
    {
        using var dir = new TempDir();
        // The inner block ends the first host before the next one opens on the same folder, so the
        // checks below are about values that came back from disk.
        using (var host = new HeadlessHost(dir.Path))
        {
            KeyValueSettings.SetString("name", "球 \"quoted\"\n");
            KeyValueSettings.SetInt("level", -7);
            KeyValueSettings.SetFloat("ratio", 0.1f);
            KeyValueSettings.SetFloat("nan", float.NaN);
            KeyValueSettings.SetInt("gone", 1);
            KeyValueSettings.DeleteKey("gone");
            Assert.True(KeyValueSettings.Save());
        }

        using var again = new HeadlessHost(dir.Path);
        Assert.Equal("球 \"quoted\"\n", KeyValueSettings.GetString("name"));
        Assert.Equal(-7, KeyValueSettings.GetInt("level"));
        Assert.Equal(0.1f, KeyValueSettings.GetFloat("ratio"));
        // The file holds NaN as a quoted text, since JSON has no number for it; this shows that it
        // still comes back as a float.
        Assert.True(float.IsNaN(KeyValueSettings.GetFloat("nan")));
        Assert.False(KeyValueSettings.HasKey("gone"));
        // A value of another type answers the default.
        Assert.Equal(3, KeyValueSettings.GetInt("name", 3));
        Assert.Equal("d", KeyValueSettings.GetString("missing", "d"));
    }

    [Fact]
    public void Save_WritesTheDocumentExactly_AndAShorterOneLeavesNothingOfTheLonger()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.Path);
        string file = KeyValueSettings.FilePath;
        // A long first document comes first, so that if the next save only wrote over its
        // beginning, the old tail would break the exact comparison below.
        KeyValueSettings.SetString("q\"k", new string('x', 5000));
        Assert.True(KeyValueSettings.Save());

        // Quotes, backslashes, control characters, a character outside the first plane and a
        // lone surrogate (written as the replacement character), then every number form.
        KeyValueSettings.SetString("q\"k", "a\\b\u0001\t\r\n球\U0001F600\ud800x");
        KeyValueSettings.SetInt("level", -7);
        KeyValueSettings.SetInt("max", int.MinValue);
        KeyValueSettings.SetFloat("ratio", 0.1f);
        KeyValueSettings.SetFloat("nan", float.NaN);
        KeyValueSettings.SetFloat("low", float.NegativeInfinity);
        Assert.True(KeyValueSettings.Save());

        // Entries keep the order in which their keys were first set: the quoted key stays first
        // although its value was replaced. NaN and infinity are quoted but keep the type "f",
        // which tells them from texts.
        string expected =
            "{\n  \"version\": 1,\n  \"entries\": {"
            + "\n    \"q\\\"k\": {\n      \"t\": \"s\",\n      \"v\": \"a\\\\b\\u0001\\t\\r\\n球\U0001F600\uFFFDx\"\n    },"
            + "\n    \"level\": {\n      \"t\": \"i\",\n      \"v\": -7\n    },"
            + "\n    \"max\": {\n      \"t\": \"i\",\n      \"v\": -2147483648\n    },"
            + "\n    \"ratio\": {\n      \"t\": \"f\",\n      \"v\": 0.1\n    },"
            + "\n    \"nan\": {\n      \"t\": \"f\",\n      \"v\": \"NaN\"\n    },"
            + "\n    \"low\": {\n      \"t\": \"f\",\n      \"v\": \"-Infinity\"\n    }"
            + "\n  }\n}\n";
        byte[] bytes = File.ReadAllBytes(file);
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(bytes));
        // 0xEF would open a UTF-8 byte order mark; the file has to begin with the brace itself.
        Assert.NotEqual(0xEF, bytes[0]);

        KeyValueSettings.DeleteAll();
        Assert.True(KeyValueSettings.Save());
        Assert.Equal("{\n  \"version\": 1,\n  \"entries\": {}\n}\n", File.ReadAllText(file));
    }

    [Fact]
    public void Changes_AreWrittenAMomentAfterTheLastOne_AndOnQuit()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        using (var host = new HeadlessHost(dir.Path))
        {
            KeyValueSettings.SetInt("a", 1);
            // Half a second is shorter than the save delay, and the further 0.6 makes 1.1 seconds,
            // which is longer.
            host.Advance(0.5);
            Assert.False(File.Exists(file));
            host.Advance(0.6);
            Assert.True(File.Exists(file));
            Assert.False(KeyValueSettings.HasUnsavedChanges);

            KeyValueSettings.SetInt("a", 2);
            // One frame is far too short for the delay to run out, so the 2 found after the block
            // was written as the host shut down.
            host.Step();
        }

        Assert.Contains("\"v\": 2", File.ReadAllText(file), System.StringComparison.Ordinal);
    }

    [Fact]
    public void Save_ReplacesTheFileWhole_LeavingNoTemporaryFile()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.Path);
        string file = KeyValueSettings.FilePath;
        KeyValueSettings.SetString("k", new string('x', 10_000));
        KeyValueSettings.Save();
        KeyValueSettings.SetString("k", "short");
        KeyValueSettings.Save();

        Assert.Equal([file], Directory.GetFiles(dir.Path));
        Assert.Contains("short", File.ReadAllText(file), System.StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are a document cut off before its last two braces, text that is no JSON, valid
    /// JSON with an unknown type "q", and valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"t\":\"i\",\"v\":1}")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"t\":\"q\",\"v\":1}}}")]
    [InlineData("[]")]
    public void DamagedFile_IsReportedMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        // The damaged file has to be in place before the host opens, so that the store meets it
        // when it first loads.
        File.WriteAllText(file, content);
        using var host = new HeadlessHost(dir.Path);

        Assert.False(KeyValueSettings.HasKey("a"));
        string error = Assert.Single(host.LoggedErrors);
        Assert.Contains("damaged", error, System.StringComparison.Ordinal);
        string backup = Assert.Single(Directory.GetFiles(dir.Path, KeyValueSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(backup));

        // The old file was moved away, so its name is free and the store must be able to save
        // under it again.
        KeyValueSettings.SetInt("a", 5);
        KeyValueSettings.Save();
        Assert.Contains("\"a\"", File.ReadAllText(file), System.StringComparison.Ordinal);
    }
}
