using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Analytics;

namespace Carom.Platform.Simulated.Analytics;

/// <summary>
/// The analytics SDK, collecting into a local sink: events with text parameters and user
/// properties, each written as one JSON line to <see cref="FilePath"/> in the data directory and
/// kept in memory (<see cref="Records"/>). Collection is on from the start, as with the usual
/// analytics SDKs; the program may switch it off (and on again). Names follow the usual analytics rules (letters, digits and
/// underscores, starting with a letter; events and parameters up to 40 characters, user
/// properties up to 24); a call with a bad name is logged and dropped. Any thread may call it.
/// One SDK per running engine.
/// </summary>
public sealed class AnalyticsSdk : IAnalyticsSdk
{
    /// <summary>The file, inside the persistent data directory, that events go to.</summary>
    public const string FileName = "analytics/events.jsonl";

    public const int MaxEventNameLength = 40;

    public const int MaxParameterNameLength = 40;

    public const int MaxUserPropertyNameLength = 24;

    /// <summary>How many of the latest records <see cref="Records"/> keeps in memory; the events file has them all.</summary>
    public const int MaxKeptRecords = 1000;

    private readonly object gate = new();
    private readonly EngineRuntime? runtime;
    private readonly Queue<AnalyticsRecord> records = new();
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private volatile bool collectionEnabled = true;
    private bool fileFailed;

    private AnalyticsSdk(EngineRuntime? runtime) => this.runtime = runtime;

    /// <summary>The SDK of the running engine, kept in its state; a new engine gets a new, empty SDK.</summary>
    public static AnalyticsSdk Instance => EngineRuntime.Services.Get(static () => new AnalyticsSdk(EngineRuntime.Current));

    /// <summary>Where the events are written: <see cref="FileName"/> under the persistent data directory.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public bool IsCollectionEnabled => collectionEnabled;

    /// <summary>When set, the dependency check reports this instead of looking (to try how the program copes with a failed check).</summary>
    public DependencyStatus? SimulatedStatus { get; set; }

    /// <summary>Dependency checks started.</summary>
    public int DependencyChecks { get; private set; }

    /// <summary>What was collected, oldest first: the latest <see cref="MaxKeptRecords"/>.</summary>
    public IReadOnlyList<AnalyticsRecord> Records
    {
        get
        {
            lock (gate)
            {
                return records.ToArray();
            }
        }
    }

    /// <summary>The events collected under <paramref name="name"/>, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> EventsNamed(string name)
    {
        lock (gate)
        {
            var found = new List<AnalyticsRecord>();
            foreach (AnalyticsRecord r in records)
            {
                if (r.Kind == AnalyticsRecordKind.Event && r.Name == name)
                {
                    found.Add(r);
                }
            }

            return found;
        }
    }

    /// <summary>The current value of a user property, or null.</summary>
    public string? UserProperty(string name)
    {
        lock (gate)
        {
            return userProperties.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Checks, on a worker thread, that the SDK can keep its events (the data directory takes
    /// its file) and creates what is missing. The result is <see cref="DependencyStatus.Available"/>
    /// or what stands in the way.
    /// </summary>
    public DependencyCheck CheckAndFixDependenciesAsync()
    {
        var check = new DependencyCheck();
        DependencyStatus? simulated = SimulatedStatus;
        // Resolved here: the data directory may be changed by the main thread later.
        string path = FilePath;
        lock (gate)
        {
            DependencyChecks++;
        }

        Task.Run(() => check.Complete(simulated ?? Probe(path)));
        return check;
    }

    /// <summary>Switches collection on or off; while off, events and user properties are dropped.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => LogEvent(name, (IReadOnlyList<AnalyticsParameter>)parameters);

    /// <summary>Collects an event with text parameters (copied); dropped while collection is off or when a name is invalid.</summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!collectionEnabled)
        {
            return;
        }

        if (!ValidName(name, MaxEventNameLength))
        {
            EngineLog.Warning("AnalyticsSdk: dropped an event with an invalid name \"" + name + "\".");
            return;
        }

        var copy = new AnalyticsParameter[parameters.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            AnalyticsParameter p = parameters[i];
            if (!ValidName(p.Name, MaxParameterNameLength))
            {
                EngineLog.Warning("AnalyticsSdk: dropped the event \"" + name + "\": invalid parameter name \"" + p.Name + "\".");
                return;
            }

            copy[i] = p with { Value = p.Value ?? string.Empty };
        }

        Collect(new AnalyticsRecord(AnalyticsRecordKind.Event, name, copy, null, DateTime.UtcNow, Time.RealtimeSinceStartup));
    }

    /// <summary>Sets a user property; dropped while collection is off or when the name is invalid.</summary>
    public void SetUserProperty(string name, string value)
    {
        if (!collectionEnabled)
        {
            return;
        }

        if (!ValidName(name, MaxUserPropertyNameLength))
        {
            EngineLog.Warning("AnalyticsSdk: dropped a user property with an invalid name \"" + name + "\".");
            return;
        }

        value ??= string.Empty;
        lock (gate)
        {
            userProperties[name] = value;
        }

        Collect(new AnalyticsRecord(AnalyticsRecordKind.UserProperty, name, [], value, DateTime.UtcNow, Time.RealtimeSinceStartup));
    }

    /// <summary>True for 1 to <paramref name="maxLength"/> ASCII letters, digits and underscores, starting with a letter.</summary>
    public static bool ValidName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength || !char.IsAsciiLetter(name[0]))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    private static DependencyStatus Probe(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    private static string ToJson(AnalyticsRecord record)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", record.Time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteNumber("session_seconds", Math.Round(record.SessionSeconds, 3));
            json.WriteString("kind", record.Kind == AnalyticsRecordKind.Event ? "event" : "user_property");
            json.WriteString("name", record.Name);
            if (record.Kind == AnalyticsRecordKind.Event)
            {
                json.WriteStartObject("params");
                foreach (AnalyticsParameter p in record.Parameters)
                {
                    json.WriteString(p.Name, p.Value);
                }

                json.WriteEndObject();
            }
            else
            {
                json.WriteString("value", record.Value);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Collect(AnalyticsRecord record)
    {
        string line = ToJson(record);
        lock (gate)
        {
            // The file keeps everything; memory keeps the latest, so a long run does not grow.
            if (records.Count == MaxKeptRecords)
            {
                records.Dequeue();
            }

            records.Enqueue(record);
            if (fileFailed)
            {
                return;
            }

            try
            {
                string path = FilePath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n", Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep collecting in memory; one warning, not one per event.
                fileFailed = true;
                EngineLog.Warning("AnalyticsSdk: can't write " + FileName + " (" + e.Message + "); events are kept in memory only.");
            }
        }
    }
}
