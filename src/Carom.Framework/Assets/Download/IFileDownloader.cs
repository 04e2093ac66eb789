using System.IO;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Assets.Download;

/// <summary>Downloads files from web addresses into local files, with progress.</summary>
public interface IFileDownloader
{
    /// <summary>Downloads <paramref name="path"/> into <paramref name="fileName"/> within <paramref name="overtimeTime"/> seconds.</summary>
    IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, string fileName, float overtimeTime);

    IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, FileInfo fileInfo, float overtimeTime);

    /// <summary>Downloads every entry whose local file is missing, a bounded number at once.</summary>
    IProgressResult<ProgressInfo, ResourceInfo[]> DownloadFileAsync(ResourceInfo[] infos);
}
