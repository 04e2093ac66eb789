/*
 * Gives StartupWalk.Run hand-picked classes and compares the outcome with a journal that the
 * sample managers and hooks write to. The walk sorts the classes into managers, hooks and
 * attributed classes, runs the before hooks, shows each attributed class to the managers, calls
 * Init on the managers and then Start, and ends with the after hooks. The journal is static and
 * shared, so each test clears it first. The sample types below the tests are part of the
 * expectations: changing a tag or an attribute changes the results.
 */
using System;
using System.Collections.Generic;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class StartupWalkTests
{
    [Fact]
    public void Run_SortsClassesAndRunsTheStepsInOrder()
    {
        WalkJournal.Entries.Clear();
        // The order matters: managers and attributed classes are expected in the order they have
        // here. WalkTableA2 must come after WalkTableA, whose tag it repeats, for the replacement
        // to be seen.
        Type[] candidates = [typeof(WalkTables), typeof(WalkBefore), typeof(WalkWindows), typeof(WalkTableA), typeof(WalkTableB), typeof(WalkTableA2), typeof(WalkSubTables), typeof(WalkBoth), typeof(WalkPlain)];

        StartupWalkResult result = StartupWalk.Run(candidates);

        // WalkTables also carries a table attribute, yet it is listed as a manager and not among
        // the attributed classes. WalkBoth carries both hook attributes and is listed only as an
        // after hook, and WalkPlain appears nowhere.
        Assert.Equal([typeof(WalkTables), typeof(WalkWindows)], result.Managers.ConvertAll(m => m.GetType()));
        Assert.Equal([typeof(WalkBefore)], result.BeforeHooks);
        Assert.Equal([typeof(WalkBoth)], result.AfterHooks);
        Assert.Equal([typeof(WalkTableA), typeof(WalkTableB), typeof(WalkTableA2), typeof(WalkSubTables)], result.Attributed);
        // The class loop is the outer one: each attributed class meets every manager in turn.
        var expected = new List<string> { "before-hook" };
        // Four attributed classes meeting two managers give eight check entries. With the before
        // hook, two Init, two Start and the after hook, the journal holds 14 entries.
        for (int i = 0; i < result.Attributed.Count; i++)
        {
            expected.AddRange(["Tables.Check", "Windows.Check"]);
        }

        expected.AddRange(["Tables.Init", "Windows.Init", "Tables.Start", "Windows.Start", "after-hook"]);
        Assert.Equal(expected, WalkJournal.Entries);

        // A replaced entry keeps the place of the key's first registration.
        List<ClassData> tables = WalkTables.Ins.GetAllClassDatas();
        // Tags arrive as 1, 2, 1, 3. The second 1 replaces WalkTableA by WalkTableA2 in the first
        // place, so the order is A2, B, SubTables.
        Assert.Equal([typeof(WalkTableA2), typeof(WalkTableB), typeof(WalkSubTables)], tables.ConvertAll(d => d.Type));
        Assert.Same(tables[0], WalkTables.Ins.GetClassData(1));
        Assert.Null(WalkTables.Ins.GetClassData(99));
        // The replaced class is gone from the lookup by type as well, not only from the lookup by
        // tag.
        Assert.Null(WalkTables.Ins.GetClassData(typeof(WalkTableA)));
        Assert.Equal(typeof(WalkSubTables), WalkTables.Ins.GetClassData<WalkSubTables>()!.Type);
    }

    /// <summary>
    /// The manager comes first in the list, yet its Init must not run: a broken before hook stops
    /// the walk with an error that names the class.
    /// </summary>
    [Fact]
    public void Run_HookWithoutItsStaticMethod_EndsStartUpBeforeAnyManagerInits()
    {
        WalkJournal.Entries.Clear();
        var error = Assert.Throws<InvalidOperationException>(() => StartupWalk.Run([typeof(WalkLonelyManager), typeof(WalkBrokenHook)]));

        Assert.Contains(nameof(WalkBrokenHook), error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Lonely.Init", WalkJournal.Entries);
    }

    [Fact]
    public void Run_WithNoHooks_StillInitsAndStarts()
    {
        WalkJournal.Entries.Clear();
        StartupWalk.Run([typeof(WalkLonelyManager)]);
        Assert.Equal(["Lonely.Init", "Lonely.Start"], WalkJournal.Entries);
    }
}

/// <summary>
/// Records the calls in the order they happen. It is static because the walk creates the managers
/// and calls the hooks itself, so a test can't hand them a list.
/// </summary>
public static class WalkJournal
{
    public static List<string> Entries { get; } = [];
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class WalkTableAttribute(int tag) : ManagerAttribute(tag);

[AttributeUsage(AttributeTargets.Class)]
public sealed class WalkWindowAttribute(int tag) : ManagerAttribute(tag);

[WalkTable(50)]
public class WalkTables : ManagerBase<WalkTables, WalkTableAttribute, int>
{
    public override void CheckType(Type type)
    {
        // Written before the base call, so the entry appears for each class shown to the manager,
        // whether or not its attribute matches.
        WalkJournal.Entries.Add("Tables.Check");
        base.CheckType(type);
    }

    public override void Init() => WalkJournal.Entries.Add("Tables.Init");

    public override void Start() => WalkJournal.Entries.Add("Tables.Start");
}

/// <summary>
/// No sample class in the tests carries this manager's attribute. It still shows up in the journal,
/// which proves that the walk offers each class to managers it doesn't belong to.
/// </summary>
public sealed class WalkWindows : ManagerBase<WalkWindows, WalkWindowAttribute, int>
{
    public override void CheckType(Type type)
    {
        WalkJournal.Entries.Add("Windows.Check");
        base.CheckType(type);
    }

    public override void Init() => WalkJournal.Entries.Add("Windows.Init");

    public override void Start() => WalkJournal.Entries.Add("Windows.Start");
}

public sealed class WalkLonelyManager : ManagerBase<WalkLonelyManager, WalkWindowAttribute, int>
{
    public override void Init() => WalkJournal.Entries.Add("Lonely.Init");

    public override void Start() => WalkJournal.Entries.Add("Lonely.Start");
}

[WalkTable(1)]
public sealed class WalkTableA;

[WalkTable(2)]
public sealed class WalkTableB;

/// <summary>
/// Repeats the tag of WalkTableA on purpose, to exercise the replacement of an entry.
/// </summary>
[WalkTable(1)]
public sealed class WalkTableA2;

/// <summary>Derives from a manager one level further down: not a manager, just attributed.</summary>
[WalkTable(3)]
public sealed class WalkSubTables : WalkTables;

[GameStartBeforeManager]
public static class WalkBefore
{
    /// <summary>
    /// The class attribute makes the class a hook, and the same attribute on the method marks what
    /// to call. The method is private, so the walk must also look at non-public static methods.
    /// </summary>
    [GameStartBeforeManager]
    private static void Run() => WalkJournal.Entries.Add("before-hook");
}

/// <summary>
/// Only the after attribute is repeated on the method. Were the class treated as a before hook too,
/// it would have no method for that step.
/// </summary>
[GameStartBeforeManager]
[GameStartAfterManager]
public static class WalkBoth
{
    [GameStartAfterManager]
    private static void Run() => WalkJournal.Entries.Add("after-hook");
}

/// <summary>
/// Marked as a hook but without a marked static method, which is the case that must end start-up.
/// </summary>
[GameStartBeforeManager]
public static class WalkBrokenHook;

public sealed class WalkPlain;
