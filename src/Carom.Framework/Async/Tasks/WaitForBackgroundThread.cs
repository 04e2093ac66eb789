namespace Carom.Framework.Async.Tasks;

/// <summary>Awaiting it moves the asynchronous method onto a thread-pool thread.</summary>
public sealed class WaitForBackgroundThread
{
    // One for the whole process: it holds nothing.
    public static WaitForBackgroundThread Default { get; } = new();
}
