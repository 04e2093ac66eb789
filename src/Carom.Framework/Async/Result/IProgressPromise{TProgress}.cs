namespace Carom.Framework.Async.Result;

/// <summary>An <see cref="IPromise"/> that reports progress.</summary>
public interface IProgressPromise<TProgress> : IPromise
{
    TProgress Progress { get; }

    /// <summary>Stores <paramref name="progress"/> and raises the progress callbacks.</summary>
    void UpdateProgress(TProgress progress);
}
