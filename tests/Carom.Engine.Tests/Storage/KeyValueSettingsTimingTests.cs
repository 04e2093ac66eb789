/*
 * Checks when the settings store writes without being asked, and how it behaves when a write or a
 * commit handler fails. Most tests change values, step or advance the headless host's clock and
 * watch the file together with HasUnsavedChanges and RetryDelaySeconds; the rest call Save
 * directly. Time is the host's own, so minutes of retries pass without real waiting. Each test has
 * its own temporary folder and host.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Carom.Engine.Headless;
using Carom.Engine.Storage;

namespace Carom.Engine.Tests.Storage;

/// <summary>When the settings reach the disk, and what a failing disk does to the game.</summary>
public sealed class KeyValueSettingsTimingTests
{
    [Fact]
    public void ChangesEveryFrame_AreWrittenWithinASecondOfTheFirstOne_AndEverySecondAfter()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        using var host = new HeadlessHost(dir.Path);
        var writes = new List<(double At, int Value)>();
        double firstChange = -1;
        // Frames count from 1, which leaves 0 free to mean that no file exists yet. At 60 frames a
        // second, 240 of them make four seconds.
        for (int frame = 1; frame <= 240; frame++)
        {
            if (firstChange < 0)
            {
                firstChange = host.Clock.Now;
            }

            // Busy play: something changes on every single frame.
            KeyValueSettings.SetInt("money", frame);
            host.Step();
            // The value differs on every frame, so a new value on disk is a new write.
            int onDisk = File.Exists(file) ? StoredValue(file) : 0;
            // The empty list is tested first, because writes[^1] would throw on it.
            if (onDisk != 0 && (writes.Count == 0 || writes[^1].Value != onDisk))
            {
                writes.Add((host.Clock.Now, onDisk));
            }
        }

        Assert.True(writes.Count >= 3, $"only {writes.Count} writes in four seconds of changes");
        // The limit runs from the first change, not the latest: a delay that started over with
        // each change would never run out here. The tiny addition absorbs rounding in the summed
        // frame times.
        Assert.True(writes[0].At - firstChange <= KeyValueSettings.SaveDelaySeconds + 1e-9, $"first write {writes[0].At - firstChange:F3} s after the first change");
        for (int i = 1; i < writes.Count; i++)
        {
            // One frame more is allowed than for the first write, because the change that starts
            // the next delay comes only in the frame after a write.
            Assert.True(writes[i].At - writes[i - 1].At <= KeyValueSettings.SaveDelaySeconds + (1.0 / 60) + 1e-9, $"write {i} came {writes[i].At - writes[i - 1].At:F3} s after the one before");
        }

        // What is on disk at any moment is never more than a second behind what was set.
        Assert.All(writes, w => Assert.True(w.Value >= (int)((w.At - firstChange - 1.0) * 60), $"at {w.At:F3} the file held {w.Value}"));
    }

    /// <summary>
    /// Takes the first run of digits after "v": in the file, so it suits a file with a single entry
    /// that isn't negative. Without a match the group is empty and int.Parse throws, which fails
    /// the test.
    /// </summary>
    private static int StoredValue(string file) =>
        int.Parse(System.Text.RegularExpressions.Regex.Match(File.ReadAllText(file), "\"v\": (\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<string> FocusOrPause => new() { "focus", "pause" };

    [Theory]
    [MemberData(nameof(FocusOrPause))]
    public void LosingTheFocusOrPausing_WritesAtOnce(string how)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        using var host = new HeadlessHost(dir.Path);
        KeyValueSettings.SetInt("a", 1);
        host.Step();
        // One frame after the change nothing is on disk, so the file found later is due to the
        // lost focus or the pause and not to the delay.
        Assert.False(File.Exists(file));

        if (how == "focus")
        {
            host.Backend.HasFocus = false;
        }
        else
        {
            host.Backend.IsMinimized = true;
        }

        host.Step();

        Assert.True(File.Exists(file));
        Assert.False(KeyValueSettings.HasUnsavedChanges);
    }

    [Fact]
    public void FailingWrites_AreRetriedWithBackOff_LoggedOnceAndToldOnce_ThenRecover()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, KeyValueSettings.FileName);
        using var host = new HeadlessHost(dir.Path);

        // A folder where the temporary file goes makes every write fail, even for root.
        Directory.CreateDirectory(file + ".tmp");
        KeyValueSettings.SetInt("a", 1);
        var delays = new List<double>();
        var attemptsAt = new List<double>();
        double last = 0d;
        // The first attempt comes after about 1 second and the waits 1, 2, 4, 8 and 16 lead to the
        // one at about 32, which sets 30. The 130 seconds leave room for three more at about 62,
        // 92 and 122, showing that the wait grows no further.
        for (int frame = 0; frame < 60 * 130; frame++)
        {
            KeyValueSettings.SetInt("a", frame);
            host.Step();
            // A changed delay is the sign of a failed attempt. Once the delay stays at 30, further
            // attempts leave no mark in these lists.
            if (KeyValueSettings.RetryDelaySeconds != last)
            {
                last = KeyValueSettings.RetryDelaySeconds;
                delays.Add(last);
                attemptsAt.Add(host.Clock.Now);
            }
        }

        // The wait doubles after each failure up to a ceiling: 30 stands where 32 would follow.
        Assert.Equal([1d, 2d, 4d, 8d, 16d, 30d], delays);
        for (int i = 1; i < attemptsAt.Count; i++)
        {
            // The gap before attempt i is the wait set by attempt i - 1. The tolerance of 0.02 is
            // slightly more than one frame of 1/60 second.
            Assert.InRange(attemptsAt[i] - attemptsAt[i - 1], delays[i - 1] - 0.02, delays[i - 1] + 0.02);
        }

        Assert.Contains("could not be written", Assert.Single(host.LoggedErrors), StringComparison.Ordinal);
        Assert.True(KeyValueSettings.TryTakeNotice(out string notice));
        Assert.Contains("could not be saved", notice, StringComparison.Ordinal);
        // Taking the notice uses it up, so the player is told once however many writes failed.
        Assert.False(KeyValueSettings.TryTakeNotice(out _));
        Assert.False(File.Exists(file));

        Directory.Delete(file + ".tmp");
        // 31 seconds is longer than the longest wait, so an attempt is sure to fall after the
        // folder is gone.
        host.Advance(31);
        Assert.True(File.Exists(file));
        Assert.False(KeyValueSettings.HasUnsavedChanges);
        Assert.Equal(0d, KeyValueSettings.RetryDelaySeconds);
    }

    [Fact]
    public void CommitHandlerThatThrows_IsLoggedOnce_AndTheRestIsStillWritten()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.Path);
        // The throwing handler is added first, so "other" reaches the file only if the handlers
        // after it still run.
        KeyValueSettings.AddCommitHandler(() => throw new InvalidOperationException("no such value"));
        KeyValueSettings.AddCommitHandler(() => KeyValueSettings.SetInt("other", 3));

        for (int i = 0; i < 3; i++)
        {
            // Marking again before each save gives the handlers a reason to run three times, while
            // the single logged error shows that the repeats stay quiet.
            KeyValueSettings.MarkPending();
            Assert.True(KeyValueSettings.Save());
        }

        Assert.Contains("no such value", Assert.Single(host.LoggedErrors), StringComparison.Ordinal);
        Assert.Contains("\"other\"", File.ReadAllText(KeyValueSettings.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Save_OfATextTooLongForAJsonWriter_SucceedsAndReadsBack()
    {
        using var dir = new TempDir();
        const int Length = 170_000_000;
        using (var host = new HeadlessHost(dir.Path))
        {
            // The quote and the line break at the very end need escaping, so the check covers the
            // last characters of the huge text too; they are the 2 added to Length below.
            KeyValueSettings.SetString("huge", new string('a', Length) + "\"\n");
            KeyValueSettings.SetInt("level", 3);
            Assert.True(KeyValueSettings.Save());
        }

        using (var host = new HeadlessHost(dir.Path))
        {
            Assert.Equal(Length + 2, KeyValueSettings.GetString("huge").Length);
            Assert.EndsWith("a\"\n", KeyValueSettings.GetString("huge"), StringComparison.Ordinal);
            Assert.Equal(3, KeyValueSettings.GetInt("level"));

            // The first save of the next start, the one that used to fail for good.
            KeyValueSettings.SetInt("level", 4);
            Assert.True(KeyValueSettings.Save());
            Assert.Empty(host.LoggedErrors);
        }

        // The text takes about 340 MB as a string, two bytes a character, so its memory is
        // collected before other tests run.
        GC.Collect();
    }

    [Fact]
    public void CommitHandlers_RunOnlyBeforeAWrite_OnceForManyPendingMarks()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dir.Path);
        int runs = 0;
        int value = 0;
        // The handler reads the captured variable when it runs, not when the mark is made, so the
        // write stores the last frame's 29.
        KeyValueSettings.AddCommitHandler(() =>
        {
            runs++;
            KeyValueSettings.SetInt("held", value);
        });

        for (int frame = 0; frame < 30; frame++)
        {
            value = frame;
            KeyValueSettings.MarkPending();
            KeyValueSettings.MarkPending();
            host.Step();
        }

        // 30 frames are half a second, still within the delay: 60 marks so far and no run. The 0.6
        // seconds that follow bring the write, and the handler with it.
        Assert.Equal(0, runs);
        host.Advance(0.6);
        Assert.Equal(1, runs);
        Assert.False(KeyValueSettings.HasUnsavedChanges);
        Assert.Contains("\"v\": 29", File.ReadAllText(KeyValueSettings.FilePath), StringComparison.Ordinal);
    }
}
