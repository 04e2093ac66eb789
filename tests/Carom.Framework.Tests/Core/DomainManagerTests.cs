/*
 * Tests moving between domains. CheckType collects the classes, Init creates one object for each
 * domain, and BeginNavTo leaves the current domain and enters the next. The test domains write
 * each enter and exit to one static Journal, so the order of calls can be compared as a list. That
 * list outlives a test, so it is cleared just before the navigation under test.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class DomainManagerTests
{
    [Fact]
    public void Init_CreatesAndNamesEveryDomain()
    {
        using var host = new HeadlessHost();
        DomainManager manager = NewManager();

        Assert.Equal(0, manager.GetDomain(0)!.Name);
        Assert.IsType<HomeDomain>(manager.GetDomain(0));
        Assert.IsType<ArenaDomain>(manager.GetDomain(TestTag.Arena));
        Assert.Null(manager.GetDomain(7));
        // Init enters no domain; there is no current one until the first BeginNavTo.
        Assert.Null(manager.CurrentDomain);
    }

    [Fact]
    public void BeginNavTo_FirstEntersWithoutExit_ThenExitsTheOldBeforeEnteringTheNew()
    {
        using var host = new HeadlessHost();
        DomainManager manager = NewManager();
        TestDomain.Journal.Clear();

        manager.BeginNavTo(0, "payload");
        manager.BeginNavTo(TestTag.Arena, null);

        // No exit comes before the first enter, as nothing was current. Null data is formatted as
        // empty text, hence "Arena.Enter()".
        Assert.Equal(["Home.Enter(payload)", "Home.Exit", "Arena.Enter()"], TestDomain.Journal);
        Assert.IsType<ArenaDomain>(manager.CurrentDomain);
    }

    [Fact]
    public void BeginNavTo_CurrentDomain_LogsEachTimeAndChangesNothing_UnknownIsIgnored()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        // The log event is static, so the handler is taken off again in the finally block;
        // otherwise it would go on collecting lines from other tests.
        EngineLog.LineWritten += Collect;
        try
        {
            DomainManager manager = NewManager();
            manager.BeginNavTo(0, null);
            // Cleared after Home was entered, so anything found later comes from the three calls
            // that should do nothing.
            TestDomain.Journal.Clear();

            manager.BeginNavTo(0, null);
            manager.BeginNavTo(0, null);
            manager.BeginNavTo(42, null);

            Assert.Empty(TestDomain.Journal);
            Assert.IsType<HomeDomain>(manager.CurrentDomain);
            // Each of the two repeated calls logs its own error. The unknown 42 adds no such line
            // and leaves Home current.
            Assert.Equal(2, lines.FindAll(l => l.Contains("别闹，当前就是HomeDomain", StringComparison.Ordinal)).Count);
        }
        finally
        {
            EngineLog.LineWritten -= Collect;
        }

        void Collect(EngineLogLevel level, string text, object? context)
        {
            if (level == EngineLogLevel.Error)
            {
                lines.Add(text);
            }
        }
    }

    [Fact]
    public void Init_TwoDomainsWithOneName_IsAnError()
    {
        using var host = new HeadlessHost();
        var manager = new DomainManager();
        manager.CheckType(typeof(HomeDomain));
        manager.CheckType(typeof(SelfNamedDomain));

        // The clash is between the names the domains report, not the numbers they are registered
        // under, and it comes to light in Init rather than in CheckType.
        Assert.Throws<InvalidOperationException>(manager.Init);
    }

    private static DomainManager NewManager()
    {
        var manager = new DomainManager();
        manager.CheckType(typeof(HomeDomain));
        manager.CheckType(typeof(ArenaDomain));
        // TestDomain has no Domain attribute, so this also checks that such a class does not make
        // CheckType or Init fail.
        manager.CheckType(typeof(TestDomain));
        manager.Init();
        return manager;
    }
}

/// <summary>
/// The values match the numbers in the Domain attributes, which is how TestTag.Arena finds the
/// class marked 1.
/// </summary>
public enum TestTag
{
    Home = 0,
    Arena = 1,
}

public class TestDomain : IDomain
{
    /// <summary>
    /// Shared by all derived domains, so calls to different domains land in one list in the order
    /// they happened.
    /// </summary>
    public static List<string> Journal { get; } = [];

    public int Name { get; set; }

    public bool IsLoad { get; private set; }

    protected virtual string Label => "Test";

    public void BeginEnter(object? data)
    {
        IsLoad = true;
        Journal.Add($"{Label}.Enter({data})");
    }

    public void BeginExit()
    {
        IsLoad = false;
        Journal.Add($"{Label}.Exit");
    }
}

[Domain(0)]
public sealed class HomeDomain : TestDomain
{
    protected override string Label => "Home";
}

[Domain(1)]
public sealed class ArenaDomain : TestDomain
{
    protected override string Label => "Arena";
}

/// <summary>Registered under 5 but names itself 0, so it clashes with the home domain.</summary>
[Domain(5)]
public sealed class SelfNamedDomain : IDomain
{
    public int Name => 0;

    public bool IsLoad => false;

    public void BeginEnter(object? data)
    {
    }

    public void BeginExit()
    {
    }
}
