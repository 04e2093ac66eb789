namespace Carom.Framework.Async.Result;

/// <summary>A progress promise completed with a typed value.</summary>
public interface IProgressPromise<TProgress, TResult> : IProgressPromise<TProgress>, IPromise<TResult>
{
}
