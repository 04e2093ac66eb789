using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>A typed frame promise.</summary>
public interface IFramePromise<TResult> : IFramePromise, IPromise<TResult>
{
}
