using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>A typed frame promise that reports progress.</summary>
public interface IFrameProgressPromise<TProgress, TResult> : IFrameProgressPromise<TProgress>, IFramePromise<TResult>, IProgressPromise<TProgress, TResult>
{
}
