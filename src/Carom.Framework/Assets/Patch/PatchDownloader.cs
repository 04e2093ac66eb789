/*
 * Turns a list of bundles into checked files in the cache folder, then calls the commit delegate.
 * BeginDownload starts Run, which on each frame fills free slots through Start, polls the running
 * transfers, requeues failed attempts and reports progress. A finished request gets a Check task,
 * whose result is how Verify, on the thread pool, tells Run about success or a problem. The
 * running list and the public counters are touched only by the routine and the methods it calls.
 * Every failure goes through Fail, so callers wait for IsDone and then read Error.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Carom.Engine.Content.Packages;
using Carom.Engine.Net;
using Carom.Framework.Async.Execution;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Assets.Patch;

/// <summary>
/// Downloads the bundles an update needs into the cache, a bounded number at once, each with a
/// few retries (the fallback server takes every other attempt). A bundle is written to
/// "{name}.part", checked against the manifest's size and SHA-256 off the main thread, and only
/// then moved to its name; a failed or mismatching attempt deletes its part. When every bundle is
/// in place the update is committed (the cache's manifest replaced); the first bundle that fails
/// all its attempts stops the rest and fails the download. Runs on the frame loop.
/// </summary>
public sealed class PatchDownloader
{
    private readonly List<PackageBundle> bundles;
    private readonly List<string> servers;
    private readonly string folder;
    private readonly int maxConcurrent;
    /// <summary>
    /// Extra attempts after the first: 2 allows three in all.
    /// </summary>
    private readonly int retries;
    /// <summary>
    /// Set on each request, so every attempt gets the full time anew.
    /// </summary>
    private readonly double timeoutSeconds;
    private readonly Action commit;
    /// <summary>
    /// Transfers being received or checked; both kinds take up a slot.
    /// </summary>
    private readonly List<Transfer> running = [];
    private bool started;

    internal PatchDownloader(List<PackageBundle> bundles, List<string> servers, string folder, int maxConcurrent, int retries, double timeoutSeconds, Action commit)
    {
        this.bundles = bundles;
        this.servers = servers;
        this.folder = folder;
        // With a limit of zero Run would start nothing and wait forever on a queue that never
        // empties.
        this.maxConcurrent = Math.Max(1, maxConcurrent);
        this.retries = Math.Max(0, retries);
        this.timeoutSeconds = timeoutSeconds;
        this.commit = commit;
        foreach (PackageBundle bundle in bundles)
        {
            TotalDownloadBytes += bundle.Size;
        }
    }

    /// <summary>Raised on the main thread as bytes arrive: total count, current count, total bytes, downloaded bytes.</summary>
    public event Action<int, int, long, long>? OnDownloadProgress;

    public int TotalDownloadCount => bundles.Count;

    public long TotalDownloadBytes { get; }

    /// <summary>
    /// Counts bundles that passed their check and were moved into place, not merely received.
    /// </summary>
    public int CurrentDownloadCount { get; private set; }

    /// <summary>
    /// Can go down, since the bytes of a failed attempt are dropped when its transfer leaves the
    /// list.
    /// </summary>
    public long CurrentDownloadBytes { get; private set; }

    /// <summary>
    /// Set at the end of both success and failure.
    /// </summary>
    public bool IsDone { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    public string? Error { get; private set; }

    /// <summary>0..1 by bytes; 1 once done with nothing to fetch.</summary>
    public float Progress => TotalDownloadBytes <= 0 ? (IsDone ? 1f : 0f) : (float)CurrentDownloadBytes / TotalDownloadBytes;

    /// <summary>The most transfers that ran at the same time, for checks.</summary>
    public int PeakConcurrency { get; private set; }

    /// <summary>Starts the download (once).</summary>
    public void BeginDownload()
    {
        // The flag is never cleared, so a download that failed can't be started again on this
        // instance.
        if (started)
        {
            return;
        }

        started = true;
        Executors.RunOnFrameRoutineNoReturn(Run());
    }

    private IEnumerator Run()
    {
        var queue = new Queue<(PackageBundle Bundle, int Attempt)>();
        foreach (PackageBundle bundle in bundles)
        {
            queue.Enqueue((bundle, 0));
        }

        long completedBytes = 0;
        // Below any real count, so the first pass reports even when no byte has arrived.
        long reported = -1;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("The content cache folder " + folder + " can't be made: " + e.Message);
            yield break;
        }

        while (queue.Count > 0 || running.Count > 0)
        {
            while (queue.Count > 0 && running.Count < maxConcurrent)
            {
                (PackageBundle bundle, int attempt) = queue.Dequeue();
                // An error from Start ends the whole download at once, without using up retries.
                if (Start(bundle, attempt) is { } error)
                {
                    Fail(error);
                    yield break;
                }
            }

            PeakConcurrency = Math.Max(PeakConcurrency, running.Count);
            long inFlight = 0;
            // Runs backwards so that RemoveAt doesn't make the loop skip an entry.
            for (int i = running.Count - 1; i >= 0; i--)
            {
                Transfer t = running[i];
                if (t.Check is { IsCompleted: true } check)
                {
                    running.RemoveAt(i);
#pragma warning disable RS0030 // The check has completed (IsCompleted above): its result is read, not waited for.
                    // A check that threw counts as a failed attempt like any other.
                    // GetBaseException unwraps the AggregateException to reach the useful message.
                    string? problem = check.IsFaulted ? check.Exception!.GetBaseException().Message : check.Result;
#pragma warning restore RS0030
                    if (problem is null)
                    {
                        CurrentDownloadCount++;
                        completedBytes += t.Bundle.Size;
                        continue;
                    }

                    if (t.Attempt < retries)
                    {
                        Log.Warning("Bundle", t.Bundle.Name, "attempt", t.Attempt + 1, "failed, retrying:", problem);
                        // Goes to the back of the queue, so bundles still waiting for their first
                        // attempt start before this retry.
                        queue.Enqueue((t.Bundle, t.Attempt + 1));
                        continue;
                    }

                    Fail($"Downloading the bundle \"{t.Bundle.Name}\" failed after {t.Attempt + 1} attempts: {problem}");
                    yield break;
                }

                if (t.Check is null && t.Request.IsDone)
                {
                    // A failed request gets an already completed task holding its problem, so
                    // failed requests and failed checks share the retry branch above, on the next
                    // pass.
                    t.Check = t.Request.Result == WebRequestResult.Success
                        ? Task.Run(() => Verify(t))
                        : Task.FromResult<string?>(Discard(t, t.Request.Error ?? "unknown error"));
                    t.Request.DownloadHandler.Dispose();
                }

                // Clamping keeps a body longer than the manifest's size from pushing progress past
                // the total: 1200 bytes of a 1000-byte bundle count as 1000. A transfer with a
                // Check counts in full.
                inFlight += t.Check is null ? Math.Clamp(t.Request.DownloadedBytes, 0, t.Bundle.Size) : t.Bundle.Size;
            }

            CurrentDownloadBytes = completedBytes + inFlight;
            if (CurrentDownloadBytes != reported)
            {
                reported = CurrentDownloadBytes;
                OnDownloadProgress?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
            }

            // No extra frame is spent once the last bundle is in; the commit follows directly. An
            // empty bundle list skips the loop and also goes straight to the commit.
            if (queue.Count > 0 || running.Count > 0)
            {
                yield return null;
            }
        }

        // Runs before IsDone is set, so success is never reported for content that was not
        // committed. Bundles already moved into place stay there if it fails.
        try
        {
            commit();
        }
        catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException)
        {
            Fail("The downloaded content could not be put in place: " + e.Message);
            yield break;
        }

        CurrentDownloadBytes = TotalDownloadBytes;
        // Handlers of this last report still see IsDone as false.
        OnDownloadProgress?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
        IsDone = true;
    }

    /// <summary>
    /// Hands the problem back so that callers can delete the part and report in one expression. A
    /// part that can't be deleted because of an IOException is left, and Start tries again to
    /// remove it before the next attempt.
    /// </summary>
    private static string? Discard(Transfer t, string problem)
    {
        try
        {
            File.Delete(t.PartPath);
        }
        catch (IOException)
        {
        }

        return problem;
    }

    /// <summary>Thread pool: checks the part against the manifest and moves it into place; the problem, or null.</summary>
    private static string? Verify(Transfer t)
    {
        var info = new FileInfo(t.PartPath);
        // The length is compared first because it is cheap: a part of 900 bytes where 1000 are due
        // is rejected without hashing.
        if (!info.Exists || info.Length != t.Bundle.Size)
        {
            return Discard(t, $"it has {(info.Exists ? info.Length : 0)} bytes where the manifest says {t.Bundle.Size}");
        }

        if (!ContentPackage.Matches(t.PartPath, t.Bundle))
        {
            return Discard(t, "its SHA-256 differs from the manifest's");
        }

        // Overwriting matters because a damaged bundle may already have this name.
        File.Move(t.PartPath, t.FinalPath, overwrite: true);
        return null;
    }

    /// <summary>
    /// Returns null once the request is sent, or the reason it could not be started.
    /// </summary>
    private string? Start(PackageBundle bundle, int attempt)
    {
        string final;
        string part;
        try
        {
            final = PackagePaths.Resolve(folder, bundle.Name, "bundle file");
            part = PackagePaths.Resolve(folder, bundle.Name + PatchPackage.PartSuffix, "bundle file");
            // Clears what an earlier attempt or an interrupted run left behind.
            if (File.Exists(part))
            {
                File.Delete(part);
            }
        }
        catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        // Also keeps the modulo below from dividing by zero.
        if (servers.Count == 0)
        {
            return "No content server is set to download \"" + bundle.Name + "\" from.";
        }

        // With two servers, attempts 0, 1 and 2 go to the first, the second and the first again.
        // The name is escaped, so a space becomes %20; the server address must not end in a slash.
        string url = servers[attempt % servers.Count] + "/" + PackageManifest.BundleFolder + "/" + Uri.EscapeDataString(bundle.Name);
        WebRequest request = WebRequest.Get(url, new DownloadHandlerFile(part));
        request.Timeout = timeoutSeconds;
        running.Add(new Transfer(bundle, attempt, request, part, final));
        request.Send();
        return null;
    }

    private void Fail(string error)
    {
        foreach (Transfer t in running)
        {
            t.Request.Dispose();
            // A transfer with a Check is left alone, because Verify may be reading or moving that
            // part on the thread pool.
            if (t.Check is null)
            {
                Discard(t, string.Empty);
            }
        }

        running.Clear();
        // Error is set before IsDone, so Succeeded can't read as true in between.
        Error = error;
        IsDone = true;
        Log.Error("Content download failed:", error);
    }

    /// <summary>
    /// One attempt at one bundle; a retry gets a new instance.
    /// </summary>
    private sealed class Transfer(PackageBundle bundle, int attempt, WebRequest request, string partPath, string finalPath)
    {
        public PackageBundle Bundle { get; } = bundle;

        public int Attempt { get; } = attempt;

        public WebRequest Request { get; } = request;

        public string PartPath { get; } = partPath;

        public string FinalPath { get; } = finalPath;

        /// <summary>
        /// Null while the request is receiving. Its result is null for a bundle in place, otherwise
        /// the problem.
        /// </summary>
        public Task<string?>? Check { get; set; }
    }
}
