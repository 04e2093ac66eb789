using Carom.Engine.Headless;
using Carom.Framework.Async.Execution;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>Starts a headless engine with its main-thread executor in place.</summary>
internal static class TestHost
{
    /// <summary>
    /// A new host. The executors are touched here, on the main thread, as the framework's start-up
    /// does: a test whose first use of them is on a worker would otherwise find no executor.
    /// </summary>
    public static HeadlessHost Create()
    {
        var host = new HeadlessHost();
        Executors.Create(true, true);
        return host;
    }
}
