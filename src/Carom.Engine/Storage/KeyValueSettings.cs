using System;
using System.Collections.Generic;
using System.IO;
using Carom.Engine.Loop;
using Carom.Engine.Platform;

namespace Carom.Engine.Storage;

/// <summary>
/// The engine's stored settings: text, integer and float values by key, kept in memory and
/// written to one file in the persistent data directory. The loop writes the file at most
/// <see cref="SaveDelaySeconds"/> after the first change that is not on disk yet, however busy
/// the changes keep coming; quitting, losing the focus, being minimised and <see cref="Save"/>
/// write it at once. Writing goes to a temporary file that then replaces the old one, so a crash
/// mid-write never leaves half a file.
/// <para>
/// A file is never silently replaced: one that cannot be read at all is kept aside before
/// anything is written (and nothing is written over it when it cannot be), a damaged entry is
/// dropped alone while a copy of the file is kept aside, and a file that loaded cleanly is copied
/// to <see cref="BackupFileName"/> just before the run first writes over it, one step back for
/// the player. A failed write never
/// throws: it is logged once per kind of failure, told to the player once through
/// <see cref="TryTakeNotice"/>, and retried after 1, 2, 4, ... up to <see cref="MaxRetrySeconds"/>.
/// </para>
/// Values may be read and set from any thread; commit handlers run on the main thread only.
/// </summary>
public static partial class KeyValueSettings
{
    /// <summary>The settings file's name inside the persistent data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>The copy of the last file that loaded cleanly, beside it.</summary>
    public const string BackupFileName = FileName + ".bak";

    /// <summary>Real seconds after the first unwritten change by which the loop writes the file.</summary>
    public const double SaveDelaySeconds = 1.0;

    /// <summary>The longest wait between two attempts at a write that keeps failing.</summary>
    public const double MaxRetrySeconds = 30.0;

    private static readonly object Gate = new();
    private static readonly List<Action> Committers = [];
    private static readonly Queue<string> Notices = new();
    private static readonly HashSet<string> ReportedFailures = new(StringComparer.Ordinal);
    private static Dictionary<string, Entry>? entries;
    private static string? filePath;
    private static bool dirty;
    private static bool commitPending;
    private static double firstChangeAt;
    private static double retryDelay;
    private static double nextAttemptAt;
    private static bool failureToldToPlayer;
    private static string? writeBlockedReason;
    private static string? keptCopy;
    private static string? knownFile;
    private static bool backupPending;
    private static Carried? carried;
    private static volatile int noticeCount;

    private enum Kind
    {
        Text,
        Integer,
        Float,
    }

    /// <summary>Where the settings are written: the persistent data directory at the first use.</summary>
    public static string FilePath
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                return filePath!;
            }
        }
    }

    /// <summary>True when changes (in the store or held by a commit handler) wait to be written.</summary>
    public static bool HasUnsavedChanges
    {
        get
        {
            lock (Gate)
            {
                return dirty || commitPending;
            }
        }
    }

    /// <summary>True while a message for the player waits in <see cref="TryTakeNotice"/>. Cheap enough for every frame.</summary>
    public static bool HasNotices => noticeCount > 0;

    /// <summary>Seconds the next retry of a failing write waits; 0 while writes succeed.</summary>
    public static double RetryDelaySeconds
    {
        get
        {
            lock (Gate)
            {
                return retryDelay;
            }
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().ContainsKey(key);
        }
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not text.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Integer ? e.Integer : defaultValue;
        }
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a float.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.Text, value, 0, 0f));
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Integer, null, value, 0f));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (EnsureLoaded().Remove(key))
            {
                MarkChanged();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Dictionary<string, Entry> all = EnsureLoaded();
            if (all.Count > 0)
            {
                all.Clear();
                MarkChanged();
            }
        }
    }

    /// <summary>
    /// Registers <paramref name="commit"/>, which moves values held elsewhere (and changed since
    /// its last run) into the settings. It runs on the main thread before every write that
    /// <see cref="MarkPending"/> asked for; a throwing handler is logged and the others still run.
    /// Handlers are dropped when a new engine runtime starts.
    /// </summary>
    public static void AddCommitHandler(Action commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        lock (Gate)
        {
            Committers.Add(commit);
        }
    }

    public static void RemoveCommitHandler(Action commit)
    {
        lock (Gate)
        {
            Committers.Remove(commit);
        }
    }

    /// <summary>
    /// Says that a value a commit handler holds has changed: the write clock starts now unless it
    /// runs already, and the handlers run before the next write. O(1) and allocation-free, so a
    /// holder may call it on every change.
    /// </summary>
    public static void MarkPending()
    {
        lock (Gate)
        {
            if (!commitPending)
            {
                bool idle = !dirty;
                commitPending = true;
                if (idle)
                {
                    StartClock();
                }
            }
        }
    }

    /// <summary>
    /// Commits pending values and writes the file now if anything changed, whatever the retry
    /// wait. Returns false when writing failed; the changes then stay pending and the loop retries
    /// later. Never throws.
    /// </summary>
    public static bool Save()
    {
        // Handlers touch the game's objects: only the main thread may run them. Another thread
        // writes what the store holds, at most one frame old.
        if (EngineRuntime.IsMainThread)
        {
            RunCommitHandlers();
        }

        return WritePending();
    }

    /// <summary>
    /// The oldest message for the player (a save kept aside, a write that failed), once each; false
    /// when there is none. The log has the details already.
    /// </summary>
    public static bool TryTakeNotice(out string text)
    {
        lock (Gate)
        {
            if (Notices.TryDequeue(out string? next))
            {
                noticeCount = Notices.Count;
                text = next;
                return true;
            }

            text = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// The loop's call at the end of each frame: writes once the first unwritten change would be
    /// older than <see cref="SaveDelaySeconds"/> by the end of the next frame, and no failed write
    /// waits for its retry.
    /// </summary>
    internal static void SaveIfDue(double now, double frameSeconds)
    {
        bool due;
        lock (Gate)
        {
            due = (dirty || commitPending)
                && now + Math.Max(0d, frameSeconds) >= firstChangeAt + SaveDelaySeconds
                && now >= nextAttemptAt;
        }

        if (due)
        {
            Save();
        }
    }

    /// <summary>
    /// Forgets the in-memory values, handlers and notices without writing, as a process that ends
    /// would; the next use reads the file again, or takes over what was read when the file is
    /// still exactly as it was read.
    /// </summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            // Code that runs before the engine (the window's saved place, say) may have read the
            // file already: a runtime that finds it unchanged takes over what was read rather than
            // reading it again, so a damaged or unreadable save is set aside and told of once.
            carried = entries is not null && !dirty && knownFile is not null
                ? new Carried(filePath!, entries, knownFile, [.. Notices], keptCopy, writeBlockedReason, backupPending)
                : null;
            knownFile = null;
            entries = null;
            filePath = null;
            dirty = false;
            commitPending = false;
            retryDelay = 0d;
            nextAttemptAt = 0d;
            failureToldToPlayer = false;
            writeBlockedReason = null;
            keptCopy = null;
            backupPending = false;
            Committers.Clear();
            Notices.Clear();
            noticeCount = 0;
            ReportedFailures.Clear();
            ReadFile = File.ReadAllBytes;
            LockedRetryMilliseconds = DefaultLockedRetryMilliseconds;
        }
    }

    private static void RunCommitHandlers()
    {
        Action[] handlers;
        lock (Gate)
        {
            if (!commitPending)
            {
                return;
            }

            commitPending = false;
            handlers = Committers.ToArray();
        }

        foreach (Action handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                lock (Gate)
                {
                    ReportOnce("commit:" + e.GetType().FullName, $"Settings: a value could not be prepared for saving ({e.GetType().Name}: {e.Message}); the others are saved.", null);
                }
            }
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Dictionary<string, Entry> all = EnsureLoaded();
            if (all.TryGetValue(key, out Entry old) && old.Equals(entry))
            {
                return;
            }

            all[key] = entry;
            MarkChanged();
        }
    }

    private static void MarkChanged()
    {
        if (!dirty)
        {
            bool idle = !commitPending;
            dirty = true;
            if (idle)
            {
                StartClock();
            }
        }
    }

    // The clock runs from the first change not yet on disk; later changes do not push it back.
    private static void StartClock() => firstChangeAt = Time.RealtimeSinceStartup;

    private static void AddNotice(string text)
    {
        Notices.Enqueue(text);
        noticeCount = Notices.Count;
    }

    /// <summary>Logs <paramref name="line"/> as an error the first time <paramref name="kind"/> happens in this run.</summary>
    private static void ReportOnce(string kind, string line, string? notice)
    {
        if (!ReportedFailures.Add(kind))
        {
            return;
        }

        EngineLog.Error(line);
        if (notice is not null)
        {
            AddNotice(notice);
        }
    }

#pragma warning disable RS0030 // A set-aside file's name tells the player when it was set aside, in their own local time; no game time is involved.
    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030

    private static string Describe(Exception e) => e is IOException or UnauthorizedAccessException ? e.Message : e.GetType().Name + ": " + e.Message;

    private readonly record struct Entry(Kind Kind, string? Text, int Integer, float Float);

    private sealed record Carried(string Path, Dictionary<string, Entry> Entries, string File, string[] Notices, string? KeptCopy, string? WriteBlockedReason, bool BackupPending);
}
