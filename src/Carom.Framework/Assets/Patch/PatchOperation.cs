using Carom.Engine.Loop;

namespace Carom.Framework.Assets.Patch;

/// <summary>A step of the content package (initialise, version request, manifest update) that a routine yields until done.</summary>
public sealed class PatchOperation : AsyncOperation
{
    /// <summary>True once done without an error.</summary>
    public bool Succeeded => IsDone && Error is null;

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The version the server announced (version requests only).</summary>
    public int Version { get; private set; }

    internal static PatchOperation Done(string? error = null)
    {
        var operation = new PatchOperation();
        operation.Complete(error);
        return operation;
    }

    internal void Complete(string? error, int version = 0)
    {
        Error = error;
        Version = version;
        Finish();
    }
}
