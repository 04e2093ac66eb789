using System;
using System.Collections.Generic;
using System.IO;
using Carom.Engine.Loop;
using Carom.Engine.Platform;

namespace Carom.Engine.Storage;

/// <summary>
/// One runtime's stored settings, behind <see cref="KeyValueSettings"/> (which states the
/// contract): the values in memory, the commit handlers, the write clock and retries, the notices
/// for the player. A new runtime has a new store; it takes over only what a previous store read
/// from a file that is still exactly as it was read (see <see cref="TakeOver"/>).
/// </summary>
internal sealed partial class SettingsStore
{
    private readonly object gate = new();
    private readonly List<Action> committers = [];
    private Action[]? committerSnapshot;
    private readonly Queue<string> notices = new();
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    private Dictionary<string, Entry>? entries;
    private string? filePath;
    private bool dirty;
    private bool commitPending;
    private double firstChangeAt;
    private double retryDelay;
    private double nextAttemptAt;
    private bool failureToldToPlayer;
    private string? writeBlockedReason;
    private string? keptCopy;
    private string? knownFile;
    private bool backupPending;
    private Carried? carried;
    private volatile int noticeCount;

    private enum Kind
    {
        Text,
        Integer,
        Float,
    }

    /// <summary>Where the settings are written: the persistent data directory at the first use.</summary>
    public string FilePath
    {
        get
        {
            lock (gate)
            {
                EnsureLoaded();
                return filePath!;
            }
        }
    }

    /// <summary>True when changes (in the store or held by a commit handler) wait to be written.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return dirty || commitPending;
            }
        }
    }

    /// <summary>True while a message for the player waits in <see cref="TryTakeNotice"/>. Cheap enough for every frame.</summary>
    public bool HasNotices => noticeCount > 0;

    /// <summary>Seconds the next retry of a failing write waits; 0 while writes succeed.</summary>
    public double RetryDelaySeconds
    {
        get
        {
            lock (gate)
            {
                return retryDelay;
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return EnsureLoaded().ContainsKey(key);
        }
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Text ? e.Text!.Value : defaultValue;
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Integer ? e.Integer : defaultValue;
        }
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        SetText(key, value, value);
    }

    /// <summary>
    /// Sets the text under <paramref name="key"/> from characters: the store copies them into the
    /// entry's own buffer, which it keeps and reuses from one change to the next, and makes a
    /// string only when the text is read with <see cref="GetString"/>. A value that changes often
    /// (a save of the player's money, say) thus allocates nothing once its buffer has grown.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value) => SetText(key, null, value);

    // A text entry keeps the string it was given (so reading it back makes none) or copies the
    // characters into its own buffer; either way a change is marked only when the text differs.
    private void SetText(string key, string? whole, ReadOnlySpan<char> chars)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Dictionary<string, Entry> all = EnsureLoaded();
            if (all.TryGetValue(key, out Entry old) && old.Kind == Kind.Text)
            {
                if (whole is not null ? old.Text!.Set(whole) : old.Text!.Set(chars))
                {
                    MarkChanged();
                }

                return;
            }

            all[key] = new Entry(Kind.Text, whole is not null ? new StoredText(whole) : new StoredText(chars), 0, 0f);
            MarkChanged();
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Integer, null, value, 0f));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (EnsureLoaded().Remove(key))
            {
                MarkChanged();
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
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
    public void AddCommitHandler(Action commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        lock (gate)
        {
            committers.Add(commit);
            committerSnapshot = null;
        }
    }

    public void RemoveCommitHandler(Action commit)
    {
        lock (gate)
        {
            if (committers.Remove(commit))
            {
                committerSnapshot = null;
            }
        }
    }

    /// <summary>
    /// Says that a value a commit handler holds has changed: the write clock starts now unless it
    /// runs already, and the handlers run before the next write. O(1) and allocation-free, so a
    /// holder may call it on every change.
    /// </summary>
    public void MarkPending()
    {
        lock (gate)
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
    public bool Save()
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
    public bool TryTakeNotice(out string text)
    {
        lock (gate)
        {
            if (notices.TryDequeue(out string? next))
            {
                noticeCount = notices.Count;
                text = next;
                return true;
            }

            text = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// The loop's call at the end of each frame: writes once the first unwritten change would be
    /// older than <see cref="KeyValueSettings.SaveDelaySeconds"/> by the end of the next frame, and no failed write
    /// waits for its retry.
    /// </summary>
    internal void SaveIfDue(double now, double frameSeconds)
    {
        bool due;
        lock (gate)
        {
            due = (dirty || commitPending)
                && now + Math.Max(0d, frameSeconds) >= firstChangeAt + KeyValueSettings.SaveDelaySeconds
                && now >= nextAttemptAt;
        }

        if (due)
        {
            Save();
        }
    }

    /// <summary>
    /// Takes over what <paramref name="previous"/> (the store of the runtime before, or of the
    /// code that ran before the first runtime) read, when nothing was changed since and the file
    /// is still exactly as it was read: code that runs before the engine (the window's saved
    /// place, say) may have read the file already, and a damaged or unreadable save is then set
    /// aside and told of once rather than again. Anything else starts from the file.
    /// </summary>
    internal void TakeOver(SettingsStore previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        Carried? taken;
        lock (previous.gate)
        {
            taken = previous.entries is not null && !previous.dirty && previous.knownFile is not null
                ? new Carried(previous.filePath!, CopyOf(previous.entries), previous.knownFile, [.. previous.notices], previous.keptCopy, previous.writeBlockedReason, previous.backupPending)
                : null;
        }

        lock (gate)
        {
            carried = taken;
        }
    }

    private void RunCommitHandlers()
    {
        Action[] handlers;
        lock (gate)
        {
            if (!commitPending)
            {
                return;
            }

            commitPending = false;
            // The same handlers run before every write: their list is copied once per change to it.
            handlers = committerSnapshot ??= committers.ToArray();
        }

        foreach (Action handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    ReportOnce("commit:" + e.GetType().FullName, $"Settings: a value could not be prepared for saving ({e.GetType().Name}: {e.Message}); the others are saved.", null);
                }
            }
        }
    }

    /// <summary>A copy of <paramref name="entries"/> whose texts are its own: a store changes its texts in place.</summary>
    private static Dictionary<string, Entry> CopyOf(Dictionary<string, Entry> entries)
    {
        var copy = new Dictionary<string, Entry>(entries.Count, StringComparer.Ordinal);
        foreach ((string key, Entry e) in entries)
        {
            copy[key] = e.Kind == Kind.Text ? e with { Text = new StoredText(e.Text!.Value) } : e;
        }

        return copy;
    }

    // Numbers only: a text entry changes in place (see SetString).
    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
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

    private void MarkChanged()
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
    private void StartClock() => firstChangeAt = Time.RealtimeSinceStartup;

    private void AddNotice(string text)
    {
        notices.Enqueue(text);
        noticeCount = notices.Count;
    }

    /// <summary>Logs <paramref name="line"/> as an error the first time <paramref name="kind"/> happens in this run.</summary>
    private void ReportOnce(string kind, string line, string? notice)
    {
        if (!reportedFailures.Add(kind))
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

    private readonly record struct Entry(Kind Kind, StoredText? Text, int Integer, float Float);

    private sealed record Carried(string Path, Dictionary<string, Entry> Entries, string File, string[] Notices, string? KeptCopy, string? WriteBlockedReason, bool BackupPending);
}
