namespace Carom.Framework.Async.Result;

/// <summary>An <see cref="IAsyncResult"/> that also reports progress while it runs.</summary>
public interface IProgressResult<TProgress> : IAsyncResult
{
    /// <summary>The last progress reported.</summary>
    TProgress Progress { get; }

    new IProgressCallbackable<TProgress> Callbackable();
}
