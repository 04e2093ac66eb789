using Carom.Engine.Loop;

namespace Carom.Framework.Async.Tasks;

/// <summary>Awaiting it moves the asynchronous method onto the main thread (at once when already there).</summary>
public sealed class WaitForMainThread : CustomWait
{
    // One for the whole process: it holds nothing, and awaiting it reads only which thread runs.
    public static WaitForMainThread Default { get; } = new();

    public override bool KeepWaiting => false;
}
