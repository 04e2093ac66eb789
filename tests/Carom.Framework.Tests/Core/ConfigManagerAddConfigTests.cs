/*
 * Tests adding a single config table to a manager while the program runs. The table's text comes
 * from the sandbox's Resources folder and goes to the class's static Load, and the returned result
 * ends with or without an exception. A load needs frames, so tests step the content host with
 * RunUntil, while a class without the Config attribute is done at once. LateTable and EarlyTable
 * keep their text in static properties, which tests clear before reading them.
 */
using System;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class ConfigManagerAddConfigTests
{
    [Fact]
    public void AddConfig_ATableClass_RegistersItAndCompletesOnceItsLoadRan()
    {
        using var content = new ContentSandbox();
        content.Write("Resources/Added/late.json", "{\"late\": true}");
        // The property is static and may still hold another test's text, which would hide a load
        // that never ran.
        LateTable.Text = null;
        var manager = new ConfigManager();
        manager.Start();

        IAsyncResult added = manager.AddConfig(typeof(LateTable));
        // The load cannot finish inside AddConfig; it gets at most 30 frames to do so.
        Assert.False(added.IsDone);
        Assert.True(content.Host.RunUntil(() => added.IsDone, 30));

        Assert.Null(added.Exception);
        Assert.Equal("{\"late\": true}", LateTable.Text);
        Assert.NotNull(manager.GetClassData(typeof(LateTable)));
    }

    [Fact]
    public void AddConfig_AClassWithoutTheAttribute_CompletesAtOnceAndRegistersNothing()
    {
        using var content = new ContentSandbox();
        var manager = new ConfigManager();

        IAsyncResult added = manager.AddConfig(typeof(NotATable));

        Assert.True(added.IsDone);
        Assert.Null(added.Exception);
        Assert.Null(manager.GetClassData(typeof(NotATable)));
    }

    /// <summary>
    /// The first table has no file, so the error must name its path. The second has one, but its
    /// Load throws, and that exception's text must reach the result.
    /// </summary>
    [Theory]
    [InlineData(typeof(AbsentTable), "Added/absent")]
    [InlineData(typeof(FailingTable), "bad late table")]
    public void AddConfig_MissingTextOrFailingLoad_FailsWithTheError(Type table, string inMessage)
    {
        using var content = new ContentSandbox();
        content.Write("Resources/Added/failing.json", "[]");
        var manager = new ConfigManager();

        IAsyncResult added = manager.AddConfig(table);
        Assert.True(content.Host.RunUntil(() => added.IsDone, 30));

        Assert.NotNull(added.Exception);
        Assert.Contains(inMessage, added.Exception!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CustomLoadPath_Set_RewritesThePathForStartAndForAddConfig()
    {
        using var content = new ContentSandbox();
        content.Write("Resources/Added/late.json", "plain");
        content.Write("Resources/Variant/Added/late.json", "variant");
        content.Write("Resources/Variant/Added/early.json", "early variant");
        LateTable.Text = null;
        EarlyTable.Text = null;
        // This hook is static and so reaches beyond this manager, which is why the finally block
        // clears it. Here "Added/late" becomes "Variant/Added/late", so the text read is "variant"
        // and not "plain".
        ConfigManager.CustomLoadPath = path => "Variant/" + path;
        try
        {
            var manager = new ConfigManager();
            // EarlyTable is loaded by Start and LateTable by AddConfig, so both routes must apply
            // the path hook.
            manager.CheckType(typeof(EarlyTable));
            manager.Start();
            IAsyncResult added = manager.AddConfig(typeof(LateTable));
            Assert.True(content.Host.RunUntil(() => added.IsDone && manager.Loaded, 30));
        }
        finally
        {
            ConfigManager.CustomLoadPath = null;
        }

        Assert.Equal(("early variant", "variant"), (EarlyTable.Text, LateTable.Text));
    }

    [Config("Added/late")]
    public static class LateTable
    {
        public static string? Text { get; set; }

        /// <summary>
        /// The manager calls this although it is private; no code in the tests does.
        /// </summary>
        private static void Load(string text) => Text = text;
    }

    [Config("Added/early")]
    public static class EarlyTable
    {
        public static string? Text { get; set; }

        private static void Load(string text) => Text = text;
    }

    [Config("Added/absent")]
    public static class AbsentTable
    {
        /// <summary>
        /// Throws so that a call made without any text would show up as an error that lacks the
        /// expected path.
        /// </summary>
        private static void Load(string text) => throw new InvalidOperationException("must not be called: " + text);
    }

    [Config("Added/failing")]
    public static class FailingTable
    {
        private static void Load(string text) => throw new FormatException("bad late table " + text);
    }

    public static class NotATable
    {
        private static void Load(string text) => throw new InvalidOperationException("must not be called: " + text);
    }
}
