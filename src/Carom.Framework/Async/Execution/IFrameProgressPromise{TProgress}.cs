using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>A frame promise that reports progress.</summary>
public interface IFrameProgressPromise<TProgress> : IFramePromise, IProgressPromise<TProgress>
{
}
