using System;
using Carom.Engine.Headless;
using Carom.Framework.Async.Execution;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// The shared content sandbox over a copy of the real content, with the executors in place. Its
/// engine runtime is new, so the framework's state (the resource facade, the configuration cache,
/// the reflection cache) starts empty.
/// </summary>
internal sealed class ContentSandbox : IDisposable
{
    private readonly Carom.TestSupport.ContentSandbox content;

    public ContentSandbox()
    {
        content = new Carom.TestSupport.ContentSandbox(copyShippedContent: true);
        Executors.Create(true, true);
    }

    public HeadlessHost Host => content.Host;

    public void Write(string key, string text) => content.Write(key, text);

    public void WriteBytes(string key, byte[] bytes) => content.WriteBytes(key, bytes);

    public void Dispose() => content.Dispose();
}
