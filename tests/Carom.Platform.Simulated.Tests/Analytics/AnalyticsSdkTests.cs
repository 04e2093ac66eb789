/*
 * Tests the simulated analytics SDK: its dependency check, the collection switch, name validation,
 * and the two places a record goes, memory and a file of JSON lines. xUnit creates a new instance
 * of the class for each test case, so the constructor gives each one its own data directory and
 * engine, and Dispose takes them down. The tests reach the SDK through the static Sdk property,
 * which follows the current engine.
 */
using System;
using System.IO;
using System.Threading;
using System.Linq;
using System.Text.Json;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Analytics;
using Carom.Platform.Simulated.Analytics;

namespace Carom.Platform.Simulated.Tests.Analytics;

public sealed class AnalyticsSdkTests : IDisposable
{
    private readonly TempDir data = new();
    private readonly HeadlessHost host;
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public AnalyticsSdkTests()
    {
        EngineLog.ConsoleEnabled = false;
        host = new HeadlessHost(data.Path);
    }

    /// <summary>
    /// Looked up on each access, so it yields another SDK once a new engine has started. A test
    /// that still needs the old one must keep its own reference.
    /// </summary>
    private static AnalyticsSdk Sdk => AnalyticsSdk.Instance;

    public void Dispose()
    {
        // The engine is shut down before the directory it works in is released.
        host.Dispose();
        data.Dispose();
        EngineLog.ConsoleEnabled = consoleWas;
    }

    [Fact]
    public void DependencyCheck_FindsAWritableDataDirectory_OnAWorkerThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        bool ranWhileSubscribing = false;
        // Stays 1 while this thread adds the listener. The listener may run on another thread,
        // hence the Volatile reads and writes.
        int subscribing = 1;

        DependencyCheck check = Sdk.CheckAndFixDependenciesAsync();

        // A listener added after the check finished runs at once on the adding thread; only a
        // listener that the finishing check itself runs tells which thread finished it.
        check.Completed += _ =>
        {
            ranWhileSubscribing = Volatile.Read(ref subscribing) == 1;
            completedOn = Environment.CurrentManagedThreadId;
        };
        Volatile.Write(ref subscribing, 0);

        Assert.True(check.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal(DependencyStatus.Available, check.Status);
        // The check leaves the analytics file behind, although no event has been logged.
        Assert.True(File.Exists(AnalyticsSdk.FilePath));
        Assert.True(check.IsDone);
        Assert.NotNull(completedOn);
        // If the listener ran during the add, its thread id may simply be this thread's and proves
        // nothing, so the assertion passes. Otherwise the finishing check ran it, and the id must
        // differ from the main thread's.
        Assert.True(ranWhileSubscribing || completedOn != mainThread, "the check finished on the main thread");
    }

    [Fact]
    public void DependencyCheck_ReportsASimulatedProblem()
    {
        // Set before the check starts, so that the check reports this status.
        Sdk.SimulatedStatus = DependencyStatus.UnavailableMissing;

        DependencyCheck check = Sdk.CheckAndFixDependenciesAsync();

        Assert.True(check.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal(DependencyStatus.UnavailableMissing, check.Status);
    }

    [Fact]
    public void LogEvent_WhileCollectionIsOff_IsDropped()
    {
        Sdk.SetAnalyticsCollectionEnabled(false);
        Sdk.LogEvent("adv_btn_click", new AnalyticsParameter("Level", "3"));
        Sdk.SetUserProperty("tier", "gold");

        Assert.Empty(Sdk.Records);
        // With collection off, neither the event nor the user property creates the file.
        Assert.False(File.Exists(AnalyticsSdk.FilePath));
    }

    [Fact]
    public void LogEventAndUserProperty_AreKeptInMemory_AndWrittenAsJsonLines()
    {
        Sdk.SetAnalyticsCollectionEnabled(true);

        // The quotation marks exercise JSON escaping, and the non-ASCII value below exercises the
        // file's text encoding.
        Sdk.LogEvent("adv_btn_click", new AnalyticsParameter("Position", "shop \"top\""), new AnalyticsParameter("Level", "3"));
        Sdk.SetUserProperty("tier", "金");
        Sdk.LogEvent("adi_show_success");

        // A user property is a record too: two events and one property make three.
        Assert.Equal(3, Sdk.Records.Count);
        AnalyticsRecord click = Sdk.EventsNamed("adv_btn_click").Single();
        Assert.Equal([new AnalyticsParameter("Position", "shop \"top\""), new AnalyticsParameter("Level", "3")], click.Parameters);
        Assert.Equal("金", Sdk.UserProperty("tier"));

        // Read while the engine is still running, so the lines must reach the file without waiting
        // for shutdown.
        string[] lines = File.ReadAllLines(AnalyticsSdk.FilePath);
        Assert.Equal(3, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("event", first.RootElement.GetProperty("kind").GetString());
        Assert.Equal("adv_btn_click", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("shop \"top\"", first.RootElement.GetProperty("params").GetProperty("Position").GetString());
        // Parameters keep the order in which they were passed.
        Assert.Equal(["Position", "Level"], first.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name));
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal("user_property", second.RootElement.GetProperty("kind").GetString());
        Assert.Equal("金", second.RootElement.GetProperty("value").GetString());
    }

    [Fact]
    public void LogEvent_ManyMoreThanMemoryKeeps_KeepsTheLatestInMemoryAndEveryOneInTheFile()
    {
        Sdk.SetAnalyticsCollectionEnabled(true);
        // 250 more than memory holds, so numbers 0 to 249 are dropped and the oldest one kept is
        // 250.
        int total = AnalyticsSdk.MaxKeptRecords + 250;
        for (int i = 0; i < total; i++)
        {
            Sdk.LogEvent(i % 2 == 0 ? "even" : "odd", new AnalyticsParameter("I", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        System.Collections.Generic.IReadOnlyList<AnalyticsRecord> kept = Sdk.Records;
        Assert.Equal(AnalyticsSdk.MaxKeptRecords, kept.Count);
        Assert.Equal("250", kept[0].Parameters[0].Value);
        Assert.Equal((total - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), kept[^1].Parameters[0].Value);
        // The kept numbers are consecutive, so half of them are odd. Dropped events no longer
        // count here.
        Assert.Equal(AnalyticsSdk.MaxKeptRecords / 2, Sdk.EventsNamed("odd").Count);
        // The limit applies to memory only; the file keeps one line per event.
        Assert.Equal(total, File.ReadAllLines(AnalyticsSdk.FilePath).Length);
    }

    /// <summary>
    /// The bad event names are empty, start with a digit, contain a space, or are too long at 42
    /// characters. In the last two cases the event name is fine, but a bad parameter name drops the
    /// whole event.
    /// </summary>
    [Theory]
    [InlineData("", "Level")]
    [InlineData("1st_event", "Level")]
    [InlineData("has space", "Level")]
    [InlineData("a_name_that_is_far_longer_than_forty_chars", "Level")]
    [InlineData("good_event", "")]
    [InlineData("good_event", "bad-name")]
    public void LogEvent_WithAnInvalidName_IsDroppedWithAWarning(string name, string parameter)
    {
        Sdk.SetAnalyticsCollectionEnabled(true);
        int warnings = 0;
        // The event is static, so the handler is removed in a finally block; left attached, it
        // would keep receiving lines from later tests.
        EngineLog.LineWritten += Count;
        try
        {
            Sdk.LogEvent(name, new AnalyticsParameter(parameter, "1"));
        }
        finally
        {
            EngineLog.LineWritten -= Count;
        }

        Assert.Empty(Sdk.Records);
        Assert.Equal(1, warnings);

        void Count(EngineLogLevel level, string text, object? context) => warnings += level == EngineLogLevel.Warning ? 1 : 0;
    }

    [Fact]
    public void Instance_OfANewEngine_StartsEmptyWithCollectionOn()
    {
        // "first" is dropped while collection is off, so the old SDK ends with one record. The
        // switch is turned back on before "second" is logged.
        Sdk.SetAnalyticsCollectionEnabled(false);
        Sdk.LogEvent("first");
        Sdk.SetAnalyticsCollectionEnabled(true);
        Sdk.LogEvent("second");
        AnalyticsSdk old = Sdk;

        // The new engine uses the same data directory, so its empty record list shows that earlier
        // lines are not read back from the file.
        using var next = new HeadlessHost(data.Path);

        Assert.NotSame(old, Sdk);
        Assert.Single(old.Records);
        Assert.Empty(Sdk.Records);
        Assert.True(Sdk.IsCollectionEnabled);
    }
}
