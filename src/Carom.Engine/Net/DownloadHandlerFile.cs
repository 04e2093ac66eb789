using System;
using System.IO;

namespace Carom.Engine.Net;

/// <summary>
/// Streams the body into one file, written on the transfer's thread. The file is created (or
/// emptied) when the first byte is due and closed when the body is complete or the request ends;
/// after a failure it holds the part that arrived, and the caller decides what to do with it.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? stream;

    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Bytes written so far.</summary>
    public long WrittenBytes { get; private set; }

    public override void ReceiveContentLength(long contentLength) => Open();

    public override bool ReceiveData(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        Open().Write(data, 0, length);
        WrittenBytes += length;
        return true;
    }

    public override void CompleteContent()
    {
        Open().Flush(flushToDisk: true);
        Close();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Close();
        }
    }

    private FileStream Open()
    {
        if (stream is null)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 65536);
        }

        return stream;
    }

    private void Close()
    {
        stream?.Dispose();
        stream = null;
    }
}
