using System;
using Carom.Engine.Headless;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Core;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// The shared content sandbox over a copy of the real content, with the framework's state started
/// over: executors, the resource facade, the configuration cache and the reflection cache.
/// </summary>
internal sealed class ContentSandbox : IDisposable
{
    private readonly Carom.TestSupport.ContentSandbox content;

    public ContentSandbox()
    {
        content = new Carom.TestSupport.ContentSandbox(copyShippedContent: true);
        Executors.Create(true, true);
        ResetFramework();
    }

    public HeadlessHost Host => content.Host;

    public void Write(string key, string text) => content.Write(key, text);

    public void WriteBytes(string key, byte[] bytes) => content.WriteBytes(key, bytes);

    public void Dispose()
    {
        content.Dispose();
        ResetFramework();
    }

    private static void ResetFramework()
    {
        Res.ResetDefault();
        ConfigBase.Reset();
        ReflectionHelper.Reset();
    }
}
