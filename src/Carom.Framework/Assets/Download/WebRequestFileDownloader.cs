/*
 * Downloads one file or a list of files over WebRequest: each public overload checks its arguments
 * and starts an iterator on the frame loop. The iterator polls its requests once a frame and
 * reports through the promise, which ends with either a result or an exception. Both iterators
 * also wait for the DownloadFileHandler to finish writing, because a received body is not yet a
 * file in place. The single download checks a time limit; the list download first works out sizes,
 * then keeps up to MaxTaskCount transfers going and fails as a whole at the first file that fails.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using Carom.Engine.Loop;
using Carom.Engine.Net;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Assets.Download;

/// <summary>The file downloader over the engine's web requests; its routines run on the frame loop.</summary>
public class WebRequestFileDownloader : FileDownloaderBase
{
    public WebRequestFileDownloader()
    {
    }

    public WebRequestFileDownloader(int maxTaskCount)
        : base(maxTaskCount)
    {
    }

    /// <summary>The most list transfers that ran at once in the last list download.</summary>
    public int PeakTaskCount { get; private set; }

    public override IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, FileInfo fileInfo, float overtimeTime)
    {
        // Null arguments throw here, at the call itself, instead of surfacing later through the
        // returned result.
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fileInfo);
        return Executors.RunOnFrameRoutine<ProgressInfo, FileInfo>(promise => DoDownloadFile(path, fileInfo, promise, overtimeTime));
    }

    /// <summary>
    /// Files already on disk are kept and only the missing ones are fetched. The result is the same
    /// array, with FileSize filled in where it could be learned.
    /// </summary>
    public override IProgressResult<ProgressInfo, ResourceInfo[]> DownloadFileAsync(ResourceInfo[] infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        return Executors.RunOnFrameRoutine<ProgressInfo, ResourceInfo[]>(promise => DoDownloadFiles(infos, promise));
    }

    private static bool Failed(WebRequest request) => request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError;

    /// <summary>
    /// One timer runs through both wait loops, so overtimeTime limits receiving and writing
    /// together, in seconds. Leaving by a timeout or an error still passes the finally block, which
    /// disposes the request.
    /// </summary>
    private static IEnumerator DoDownloadFile(string path, FileInfo fileInfo, IProgressPromise<ProgressInfo, FileInfo> promise, float overtimeTime)
    {
        // The pattern also skips a null Directory, which FileInfo gives for a root path.
        if (fileInfo.Directory is { Exists: false } directory)
        {
            directory.Create();
        }

        var progress = new ProgressInfo(0, 0) { TotalCount = 1 };
        var handler = new DownloadFileHandler(fileInfo);
        WebRequest request = WebRequest.Get(path, handler);
        try
        {
            request.Send();
            float timer = 0f;
            while (!request.IsDone)
            {
                float fraction = request.DownloadProgress;
                if (fraction > 0f)
                {
                    if (progress.TotalSize <= 0)
                    {
                        // The total is estimated from the first fraction above zero and then kept:
                        // 250 bytes at a fraction of 0.25 give 1000. The check on the fraction
                        // also rules out a division by zero.
                        progress.TotalSize = (long)(request.DownloadedBytes / fraction);
                    }

                    progress.CompletedSize = request.DownloadedBytes;
                    promise.UpdateProgress(progress);
                }

                // Unscaled time keeps a slowed or paused game clock from stretching the limit.
                timer += Time.UnscaledDeltaTime;
                if (timer > overtimeTime)
                {
                    promise.SetException(new TimeoutException($"Downloading {path} took longer than {overtimeTime} s."));
                    yield break;
                }

                yield return null;
            }

            if (Failed(request))
            {
                promise.SetException(request.Error);
                yield break;
            }

            while (!handler.WriteFinish)
            {
                timer += Time.UnscaledDeltaTime;
                if (timer > overtimeTime)
                {
                    promise.SetException(new TimeoutException($"Writing {fileInfo.FullName} took longer than {overtimeTime} s."));
                    yield break;
                }

                yield return null;
            }

            // Read only after WriteFinish, when the outcome of the write is settled.
            if (handler.WriteError is { } writeError)
            {
                promise.SetException(writeError);
                yield break;
            }

            progress.CompletedCount = 1;
            // No fraction above zero was ever seen, so the received byte count becomes the total.
            if (progress.TotalSize <= 0)
            {
                progress.TotalSize = request.DownloadedBytes;
            }

            // The estimated total can differ a little from the bytes received; setting both equal
            // makes the last report read as complete.
            progress.CompletedSize = progress.TotalSize;
            promise.UpdateProgress(progress);
            // FileInfo caches what it read from the disk, so without this the caller could see the
            // state from before the download.
            fileInfo.Refresh();
            promise.SetResult(fileInfo);
        }
        finally
        {
            request.Dispose();
        }
    }

    private IEnumerator DoDownloadFiles(ResourceInfo[] infos, IProgressPromise<ProgressInfo, ResourceInfo[]> promise)
    {
        long totalSize = 0;
        long downloadedSize = 0;
        int present = 0;
        var pending = new List<ResourceInfo>();
        foreach (ResourceInfo info in infos)
        {
            // Later reads of Exists and Length in this pass rest on this one look at the disk.
            info.FileInfo.Refresh();
            if (info.FileSize < 0)
            {
                // A HEAD request learns the size without fetching the body. These run one after
                // another, before the first transfer starts.
                if (!info.FileInfo.Exists)
                {
                    using WebRequest head = WebRequest.Head(info.Path).Send();
                    yield return head;
                    // A missing or unreadable header leaves FileSize negative, and the file is
                    // still downloaded.
                    if (head.GetResponseHeader("Content-Length") is { } length && long.TryParse(length, out long size))
                    {
                        info.FileSize = size;
                    }
                }
                else
                {
                    info.FileSize = info.FileInfo.Length;
                }
            }

            // Unknown sizes count as zero: 100, -1 and 50 add up to 150.
            totalSize += Math.Max(0, info.FileSize);
            // Existence alone makes a file count as done; its content is not compared with
            // anything.
            if (info.FileInfo.Exists)
            {
                downloadedSize += Math.Max(0, info.FileSize);
                present++;
            }
            else
            {
                pending.Add(info);
            }
        }

        var progress = new ProgressInfo(totalSize, downloadedSize) { TotalCount = infos.Length, CompletedCount = present };
        progress.OnUpdate();
        promise.UpdateProgress(progress);
        yield return null;

        PeakTaskCount = 0;
        var running = new List<(ResourceInfo Info, WebRequest Request, DownloadFileHandler Handler)>();
        int next = 0;
        try
        {
            while (next < pending.Count || running.Count > 0)
            {
                // Fills the free slots each frame, so a finished transfer is replaced on the next
                // pass.
                while (next < pending.Count && running.Count < MaxTaskCount)
                {
                    ResourceInfo info = pending[next++];
                    var handler = new DownloadFileHandler(info.FileInfo);
                    running.Add((info, WebRequest.Get(info.Path, handler).Send(), handler));
                }

                PeakTaskCount = Math.Max(PeakTaskCount, running.Count);
                long inFlight = 0;
                // Runs backwards because RemoveAt shifts the later entries, which have been
                // visited already.
                for (int i = running.Count - 1; i >= 0; i--)
                {
                    (ResourceInfo info, WebRequest request, DownloadFileHandler handler) = running[i];
                    // The failed request is still in the running list, so the finally block
                    // disposes it along with the others.
                    if (request.IsDone && Failed(request))
                    {
                        string error = request.Error ?? "unknown error";
                        Log.Error("Downloads file '" + info.FileInfo.FullName + "' failure from the address '" + info.Path + "'.Reason:" + error);
                        promise.SetException(new IOException(error));
                        yield break;
                    }

                    // A file counts once it is in place, not merely received: the move runs on the pool.
                    if (request.IsDone && handler.WriteFinish)
                    {
                        if (handler.WriteError is { } writeError)
                        {
                            promise.SetException(new IOException(writeError));
                            yield break;
                        }

                        // Once off the list, the request is disposed here and not again in the
                        // finally block. Its size moves into downloadedSize, and the continue
                        // keeps its bytes out of inFlight, so they are not counted twice.
                        running.RemoveAt(i);
                        request.Dispose();
                        progress.CompletedCount++;
                        downloadedSize += Math.Max(0, info.FileSize);
                        continue;
                    }

                    inFlight += Math.Max(0, request.DownloadedBytes);
                }

                // With 300 bytes finished and two transfers at 40 and 60, this reports 400.
                progress.CompletedSize = downloadedSize + inFlight;
                promise.UpdateProgress(progress);
                yield return null;
            }
        }
        finally
        {
            // Holds entries only after an early exit; a normal end has emptied the list.
            foreach ((_, WebRequest request, _) in running)
            {
                request.Dispose();
            }
        }

        promise.SetResult(infos);
    }
}
