using System;
using System.IO;

namespace Carom.Framework.Assets.Download;

/// <summary>One file of a list download: its remote address, its local file and its size in bytes (negative until known).</summary>
public class ResourceInfo
{
    public ResourceInfo(string path, FileInfo fileInfo, long fileSize = -1)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        FileInfo = fileInfo ?? throw new ArgumentNullException(nameof(fileInfo));
        FileSize = fileSize;
    }

    public ResourceInfo(string path, string localPath, long fileSize = -1)
        : this(path, new FileInfo(localPath ?? throw new ArgumentNullException(nameof(localPath))), fileSize)
    {
    }

    public string Path { get; }

    public FileInfo FileInfo { get; }

    public long FileSize { get; set; }
}
