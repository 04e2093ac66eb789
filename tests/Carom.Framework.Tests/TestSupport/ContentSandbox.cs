using System;
using System.IO;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Core;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// A fresh engine whose content folder is a temporary copy of the real content plus whatever the
/// test writes; the resource facade and the configuration cache start over.
/// </summary>
internal sealed class ContentSandbox : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "carom-content-" + Guid.NewGuid().ToString("N"));
    private readonly string previous = Application.ContentPath;

    public ContentSandbox()
    {
        Host = new HeadlessHost(Path.Combine(root, "data"));
        Executors.Create(true, true);
        string content = Path.Combine(root, "content");
        CopyTree(previous, content);
        Application.ContentPath = content;
        Res.ResetDefault();
        ConfigBase.Reset();
        ReflectionHelper.Reset();
    }

    public HeadlessHost Host { get; }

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
        Application.ContentPath = previous;
        Res.ResetDefault();
        ConfigBase.Reset();
        ReflectionHelper.Reset();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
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
