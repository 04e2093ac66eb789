using System;
using System.IO;
using Carom.Framework.Async.Result;
using Carom.Framework.Core;

namespace Carom.Framework.Assets.Download;

/// <summary>The shared half of a file downloader: the bound on parallel transfers and the file-name form.</summary>
public abstract class FileDownloaderBase : IFileDownloader
{
    private int _maxTaskCount;

    protected FileDownloaderBase()
        : this(0)
    {
    }

    /// <summary>With at most <paramref name="maxTaskCount"/> transfers at once (0 or less: twice the processor count).</summary>
    protected FileDownloaderBase(int maxTaskCount) => MaxTaskCount = maxTaskCount;

    /// <summary>The most transfers a list download runs at once; 0 or less sets twice the processor count; never below 1.</summary>
    public int MaxTaskCount
    {
        get => _maxTaskCount;
        set => _maxTaskCount = Math.Max(1, value <= 0 ? ProcessorCount() * 2 : value);
    }

    /// <summary>The processor count the default bound is made from, in the running engine (a test may pretend another machine).</summary>
    internal static Func<int> ProcessorCount
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Machine>().ProcessorCount;
        set => Carom.Engine.Loop.EngineRuntime.Services.Get<Machine>().ProcessorCount = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, string fileName, float overtimeTime)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.StartsWith(FApplication.PathPrefix, StringComparison.Ordinal))
        {
            fileName = fileName[FApplication.PathPrefix.Length..];
        }

        return DownloadFileAsync(path, new FileInfo(fileName), overtimeTime);
    }

    public abstract IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, FileInfo fileInfo, float overtimeTime);

    public abstract IProgressResult<ProgressInfo, ResourceInfo[]> DownloadFileAsync(ResourceInfo[] infos);

    // The machine as one engine runtime sees it.
    private sealed class Machine
    {
        public Func<int> ProcessorCount = static () => Environment.ProcessorCount;
    }
}
