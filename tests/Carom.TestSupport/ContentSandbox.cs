using System;
using System.IO;
using Carom.Engine.Headless;
using Carom.Engine.Platform;

namespace Carom.TestSupport;

/// <summary>
/// A fresh headless engine whose content folder is a temporary directory: empty, or a copy of the
/// real content (<c>copyShippedContent</c>), plus whatever the test writes. The previous content
/// folder is back when disposed.
/// </summary>
public sealed class ContentSandbox : IDisposable
{
    private readonly TempDir dir = new();
    private readonly string previousContent = Application.ContentPath;

    public ContentSandbox(bool copyShippedContent = false)
    {
        Host = new HeadlessHost(Path.Combine(dir.Path, "data"));
        string content = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(content);
        if (copyShippedContent)
        {
            CopyTree(previousContent, content);
        }

        Application.ContentPath = content;
    }

    public HeadlessHost Host { get; }

    /// <summary>The sandbox's root: "content" and "data" are in it.</summary>
    public string Root => dir.Path;

    public void Write(string key, string text)
    {
        string path = Path.Combine(Application.ContentPath, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteBytes(string key, byte[] bytes)
    {
        string path = Path.Combine(Application.ContentPath, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.ContentPath = previousContent;
        dir.Dispose();
    }

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }

        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
