namespace Carom.Framework.Async.Result;

/// <summary>An <see cref="IPromise"/> completed with a typed value.</summary>
public interface IPromise<TResult> : IPromise
{
    new TResult Result { get; }

    void SetResult(TResult result);
}
