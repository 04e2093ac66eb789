namespace Carom.Framework.Async.Result;

/// <summary>A progress given as an amount done out of a total (bytes of a download, for example).</summary>
public interface IMulProgress
{
    float Current { get; }

    float Total { get; }
}
