using System;
using Carom.Engine.Loop;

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
/// Each runtime has its own store (see <see cref="SettingsStore"/>); these calls reach the running one.
/// </summary>
public static class KeyValueSettings
{
    /// <summary>The settings file's name inside the persistent data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>The copy of the last file that loaded cleanly, beside it.</summary>
    public const string BackupFileName = FileName + ".bak";

    /// <summary>Real seconds after the first unwritten change by which the loop writes the file.</summary>
    public const double SaveDelaySeconds = 1.0;

    /// <summary>The longest wait between two attempts at a write that keeps failing.</summary>
    public const double MaxRetrySeconds = 30.0;

    /// <inheritdoc cref="SettingsStore.FilePath"/>
    public static string FilePath => S.FilePath;

    /// <inheritdoc cref="SettingsStore.HasUnsavedChanges"/>
    public static bool HasUnsavedChanges => S.HasUnsavedChanges;

    /// <inheritdoc cref="SettingsStore.HasNotices"/>
    public static bool HasNotices => S.HasNotices;

    /// <inheritdoc cref="SettingsStore.RetryDelaySeconds"/>
    public static double RetryDelaySeconds => S.RetryDelaySeconds;

    /// <inheritdoc cref="SettingsStore.HasKey"/>
    public static bool HasKey(string key) => S.HasKey(key);

    /// <inheritdoc cref="SettingsStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    /// <inheritdoc cref="SettingsStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    /// <inheritdoc cref="SettingsStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    /// <inheritdoc cref="SettingsStore.SetString(string, string)"/>
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <inheritdoc cref="SettingsStore.SetString(string, ReadOnlySpan{char})"/>
    public static void SetString(string key, ReadOnlySpan<char> value) => S.SetString(key, value);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    /// <inheritdoc cref="SettingsStore.SetFloat"/>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    /// <inheritdoc cref="SettingsStore.DeleteKey"/>
    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <inheritdoc cref="SettingsStore.DeleteAll"/>
    public static void DeleteAll() => S.DeleteAll();

    /// <inheritdoc cref="SettingsStore.AddCommitHandler"/>
    public static void AddCommitHandler(Action commit) => S.AddCommitHandler(commit);

    /// <inheritdoc cref="SettingsStore.RemoveCommitHandler"/>
    public static void RemoveCommitHandler(Action commit) => S.RemoveCommitHandler(commit);

    /// <inheritdoc cref="SettingsStore.MarkPending"/>
    public static void MarkPending() => S.MarkPending();

    /// <inheritdoc cref="SettingsStore.Save"/>
    public static bool Save() => S.Save();

    /// <inheritdoc cref="SettingsStore.TryTakeNotice"/>
    public static bool TryTakeNotice(out string text) => S.TryTakeNotice(out text);

    /// <inheritdoc cref="SettingsStore.KeepCopyAside"/>
    public static string? KeepCopyAside(string reason) => S.KeepCopyAside(reason);

    /// <inheritdoc cref="SettingsStore.ReadFile"/>
    internal static Func<string, byte[]> ReadFile
    {
        get => S.ReadFile;
        set => S.ReadFile = value;
    }

    /// <inheritdoc cref="SettingsStore.LockedRetryMilliseconds"/>
    internal static int[] LockedRetryMilliseconds
    {
        get => S.LockedRetryMilliseconds;
        set => S.LockedRetryMilliseconds = value;
    }

    /// <inheritdoc cref="SettingsStore.SaveIfDue"/>
    internal static void SaveIfDue(double now, double frameSeconds) => S.SaveIfDue(now, frameSeconds);

    private static SettingsStore S => World.Current.Settings;
}
