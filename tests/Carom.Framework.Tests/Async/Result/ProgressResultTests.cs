/*
 * Checks how ProgressResult delivers progress and completion callbacks, both before and after it
 * is done. Everything runs synchronously on the calling thread, so these tests need no host and no
 * frames. A result with both a progress and a value type is seen through several interfaces, each
 * with its own callback list, and the later tests pin down the order and identity of those lists.
 */
using System.Collections.Generic;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Async.Result;

public class ProgressResultTests
{
    [Fact]
    public void UpdateProgress_BeforeCompletion_ReachesEveryProgressCallbackEachTime()
    {
        var result = new ProgressResult<float>();
        var seenA = new List<float>();
        var seenB = new List<float>();
        result.Callbackable().OnProgressCallback(seenA.Add);
        result.Callbackable().OnProgressCallback(seenB.Add);

        result.UpdateProgress(0.25f);
        result.UpdateProgress(0.5f);

        Assert.Equal(new[] { 0.25f, 0.5f }, seenA);
        Assert.Equal(new[] { 0.25f, 0.5f }, seenB);
        Assert.Equal(0.5f, result.Progress);
    }

    [Fact]
    public void UpdateProgress_AfterCompletion_ReachesNoStoredCallback()
    {
        var result = new ProgressResult<float>();
        var seen = new List<float>();
        result.Callbackable().OnProgressCallback(seen.Add);
        result.UpdateProgress(0.5f);

        result.SetResult(null);
        // An update after completion still changes the Progress property, but stored callbacks no
        // longer hear of it, so seen keeps only 0.5.
        result.UpdateProgress(0.9f);

        Assert.Equal(new[] { 0.5f }, seen);
        Assert.Equal(0.9f, result.Progress);
    }

    [Fact]
    public void OnProgressCallback_AfterCompletion_RunsOnceWithFinalProgress()
    {
        var result = new ProgressResult<float>();
        result.UpdateProgress(1f);
        result.SetResult(null);
        var seen = new List<float>();

        // Registering on a finished result calls back during registration with the final value, 1.
        // The callback is not kept, which is why the following update to 2 goes unseen.
        result.Callbackable().OnProgressCallback(seen.Add);
        result.UpdateProgress(2f);

        Assert.Equal(new[] { 1f }, seen);
    }

    [Fact]
    public void RaiseOnCallback_TypedProgressResult_RaisesBaseListsFirst()
    {
        var result = new ProgressResult<float, string>();
        var order = new List<string>();
        // Registration runs from the most specific view to the plainest, the exact reverse of the
        // expected order. The assertion can therefore only pass if the order comes from the views
        // and not from who registered first.
        result.Callbackable().OnCallback(r => order.Add("typed progress:" + r.Result));
        ((IAsyncResult<string>)result).Callbackable().OnCallback(r => order.Add("typed:" + r.Result));
        ((IProgressResult<float>)result).Callbackable().OnCallback(_ => order.Add("progress"));
        ((IAsyncResult)result).Callbackable().OnCallback(_ => order.Add("plain"));
        var progress = new List<string>();
        // The same reversal is used for progress: the typed callback is added first but must run
        // after the one on the base view.
        result.Callbackable().OnProgressCallback(p => progress.Add("typed:" + p));
        ((IProgressResult<float>)result).Callbackable().OnProgressCallback(p => progress.Add("base:" + p));

        result.UpdateProgress(0.5f);
        result.SetResult("ok");

        Assert.Equal(new[] { "base:0.5", "typed:0.5" }, progress);
        Assert.Equal(new[] { "plain", "progress", "typed:ok", "typed progress:ok" }, order);
    }

    /// <summary>
    /// Callbacks are stored in the returned object, so asking the same view again must give the
    /// same instance.
    /// </summary>
    [Fact]
    public void Callbackable_RepeatedCalls_ReturnSameListPerView()
    {
        var result = new ProgressResult<float, int>();

        Assert.Same(result.Callbackable(), result.Callbackable());
        Assert.Same(((IAsyncResult<int>)result).Callbackable(), ((IAsyncResult<int>)result).Callbackable());
        Assert.Same(result.Synchronized(), result.Synchronized());
        Assert.Same(((IAsyncResult)result).Callbackable(), ((IAsyncResult)result).Callbackable());
    }
}
