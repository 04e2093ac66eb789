using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Carom.Engine.Net;

namespace Carom.Framework.Assets.Download;

/// <summary>
/// Writes a download into "{target}.tmp" on the main thread, block by block, and only once the
/// whole body has arrived moves it over the target, on a thread-pool thread; <see cref="WriteFinish"/>
/// turns true when the target is in place. A download that breaks off leaves the target untouched
/// and the part in the ".tmp" file, which the next attempt deletes and writes again.
/// </summary>
public class DownloadFileHandler : DownloadHandler
{
    /// <summary>The receive buffer size of a block.</summary>
    public const int BufferSize = 8192;

    private readonly FileInfo _fileInfo;
    private readonly FileInfo _tmpFileInfo;
    private FileStream? _fileStream;
    private long _totalSize = -1;
    private long _completedSize;
    private volatile bool writeFinish;

    public DownloadFileHandler(FileInfo fileInfo)
    {
        _fileInfo = fileInfo ?? throw new ArgumentNullException(nameof(fileInfo));
        _tmpFileInfo = new FileInfo(fileInfo.FullName + ".tmp");
        if (_tmpFileInfo.Exists)
        {
            _tmpFileInfo.Delete();
        }

        if (_fileInfo.Directory is { Exists: false } directory)
        {
            directory.Create();
        }

        _fileStream = new FileStream(_tmpFileInfo.FullName, FileMode.Create, FileAccess.Write, FileShare.Read, BufferSize);
    }

    public override bool ReceivesOnMainThread => true;

    /// <summary>True once the finished file has replaced the target.</summary>
    public bool WriteFinish => writeFinish;

    /// <summary>Why the finished file could not replace the target, or null.</summary>
    public string? WriteError { get; private set; }

    public long TotalSize => _totalSize;

    public long CompletedSize => Interlocked.Read(ref _completedSize);

    /// <summary>Written ÷ total; 0 while the total is unknown.</summary>
    public float Progress => _totalSize <= 0 ? 0f : (float)CompletedSize / _totalSize;

    public FileInfo FileInfo => _fileInfo;

    public override void ReceiveContentLength(long contentLength) => _totalSize = contentLength;

    public override bool ReceiveData(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_fileStream is null)
        {
            return false;
        }

        _fileStream.Write(data, 0, length);
        _fileStream.Flush();
        Interlocked.Add(ref _completedSize, length);
        return true;
    }

    public override void CompleteContent()
    {
        FileStream? stream = _fileStream;
        _fileStream = null;
        Task.Run(() =>
        {
            try
            {
                stream?.Dispose();

                // One rename over the old file: there is never a moment without a whole target.
                File.Move(_tmpFileInfo.FullName, _fileInfo.FullName, overwrite: true);
                _fileInfo.Refresh();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WriteError = e.Message;
            }

            writeFinish = true;
        });
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _fileStream?.Dispose();
            _fileStream = null;
        }
    }
}
