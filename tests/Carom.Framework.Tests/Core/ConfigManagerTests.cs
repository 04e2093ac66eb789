/*
 * Tests how the config manager reports that its start-up loading is over. Tables are registered
 * with CheckType, Start begins the loads, and on a later frame Loaded turns true and LoadedCb is
 * raised once. A table with no text or with a throwing Load must not hold that back. The tests
 * step the sandbox's host themselves to see on which frame things happen.
 */
using System;
using System.Collections.Generic;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class ConfigManagerTests
{
    /// <summary>
    /// The throwing table stands before the good one, so its failure must not keep the next table
    /// from loading.
    /// </summary>
    public static TheoryData<Type[]> TableSets => new()
    {
        Array.Empty<Type>(),
        new[] { typeof(GoodTable) },
        new[] { typeof(GoodTable), typeof(MissingTable) },
        new[] { typeof(ThrowingTable), typeof(GoodTable) },
    };

    [Theory]
    [MemberData(nameof(TableSets))]
    public void Loaded_TurnsTrueOnALaterFrame_WhateverTheTablesDid(Type[] tables)
    {
        using var content = new ContentSandbox();
        content.Write("Resources/Tables/good.json", "[1, 2, 3]");
        content.Write("Resources/Tables/throws.json", "{}");
        GoodTable.Text = null;
        var manager = new ConfigManager();
        foreach (Type table in tables)
        {
            manager.CheckType(table);
        }

        int raised = 0;
        // Subscribed before Start so that no raise can be missed. Even with no tables, Loaded must
        // still be false when Start returns.
        manager.LoadedCb += () => raised++;
        manager.Start();
        Assert.False(manager.Loaded);

        Assert.True(content.Host.RunUntil(() => manager.Loaded, maxFrames: 30));
        Assert.Equal(1, raised);
        if (Array.IndexOf(tables, typeof(GoodTable)) >= 0)
        {
            Assert.Equal("[1, 2, 3]", GoodTable.Text);
        }

        if (Array.IndexOf(tables, typeof(ThrowingTable)) >= 0)
        {
            // A failing Load is reported only through the log, and the line has to name the class.
            Assert.Contains(content.Host.LoggedErrors, e => e.Contains("加载", StringComparison.Ordinal) && e.Contains("ThrowingTable", StringComparison.Ordinal) && e.Contains("出错", StringComparison.Ordinal));
        }

        // Three more frames show that the callback is not raised again.
        content.Host.RunFrames(3);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void LoadedFrame_IsNotTheFrameTheLastTableFinished()
    {
        using var content = new ContentSandbox();
        content.Write("Resources/Tables/good.json", "[]");
        GoodTable.Text = null;
        var manager = new ConfigManager();
        manager.CheckType(typeof(GoodTable));
        manager.Start();

        var frames = new List<(bool Text, bool Loaded)>();
        for (int i = 0; i < 10; i++)
        {
            content.Host.Step();
            // One entry is added per step, so a list index is a frame number. Text at index 1 with
            // Loaded at 2 would pass; both at 1 would not.
            frames.Add((GoodTable.Text is not null, manager.Loaded));
        }

        int textFrame = frames.FindIndex(f => f.Text);
        int loadedFrame = frames.FindIndex(f => f.Loaded);
        // FindIndex gives -1 for something that never happened. The first condition rejects that
        // for the text, and the second then rejects it for Loaded too.
        Assert.True(textFrame >= 0 && loadedFrame > textFrame, $"text in frame {textFrame}, loaded in frame {loadedFrame}");
    }

    [Config("Tables/good")]
    public static class GoodTable
    {
        public static string? Text { get; set; }

        private static void Load(string text) => Text = text;
    }

    [Config("Tables/missing")]
    public static class MissingTable
    {
        private static void Load(string text) => throw new InvalidOperationException("must not be called: " + text);
    }

    [Config("Tables/throws")]
    public static class ThrowingTable
    {
        private static void Load(string text) => throw new FormatException("bad table " + text);
    }
}
