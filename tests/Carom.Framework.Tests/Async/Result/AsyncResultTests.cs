/*
 * Fixes the single-threaded rules of the result classes: the first completion wins, callbacks run
 * once, and later attempts change nothing. Callbacks registered early run on the completing
 * thread, and those registered late run at once on the caller's. Further tests cover cancelling,
 * the immutable results that are complete from construction, the shared Void instances, and how
 * typed results read an untyped stored object. The helpers Complete and Done bring a result into a
 * finished state for the table-driven tests.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Carom.Engine.Platform;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Async.Result;

public class AsyncResultTests
{
    /// <summary>
    /// Each row names the completion that comes first and must win, then the one that must be
    /// ignored.
    /// </summary>
    public static TheoryData<string, string> CompletionPairs => new()
    {
        { "result", "result" },
        { "result", "exception" },
        { "result", "cancel" },
        { "exception", "result" },
        { "exception", "cancel" },
        { "cancel", "result" },
        { "cancel", "exception" },
    };

    [Theory]
    [MemberData(nameof(CompletionPairs))]
    public void Completion_SecondCompletion_IsIgnoredAndCallbacksRunOnce(string first, string second)
    {
        var result = new AsyncResult();
        int calls = 0;
        result.Callbackable().OnCallback(_ => calls++);

        // The tags "first" and "second" make the two values differ, so in the result-result row an
        // overwrite would be noticed.
        Complete(result, first, "first");
        (object? value, Exception? error, bool cancelled) = (result.Result, result.Exception, result.IsCancelled);
        Complete(result, second, "second");

        Assert.True(result.IsDone);
        Assert.Equal(1, calls);
        Assert.Equal(value, result.Result);
        Assert.Same(error, result.Exception);
        Assert.Equal(cancelled, result.IsCancelled);
        // The result counts as cancelled only in the rows where the cancel came first. A late
        // cancel leaves no trace.
        Assert.Equal(first == "cancel", result.IsCancelled);
    }

    [Fact]
    public void OnCallback_AfterCompletion_RunsAtOnceOnCallingThreadAndNeverAgain()
    {
        var result = new AsyncResult();
        result.SetResult(7);
        int calls = 0;
        int thread = -1;

        result.Callbackable().OnCallback(r =>
        {
            calls++;
            thread = Environment.CurrentManagedThreadId;
            Assert.Same(result, r);
        });
        // Already 1 straight after registration, so the callback ran inside OnCallback and was not
        // queued.
        Assert.Equal(1, calls);
        // Both later completions are ignored: the value stays 7 and the callback is not raised
        // again.
        result.SetResult(8);
        result.SetException("late");

        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(7, result.Result);
    }

    [Fact]
    public void OnCallback_BeforeCompletion_RunInRegistrationOrderOnCompletingThread()
    {
        var result = new AsyncResult<int>();
        var order = new List<string>();
        int completingThread = -1;
        // Registered as typed, plain, typed2 but raised as plain, typed, typed2. Registration
        // order holds within each list and not across the two.
        result.Callbackable().OnCallback(r => order.Add("typed:" + r.Result + "@" + Environment.CurrentManagedThreadId));
        ((IAsyncResult)result).Callbackable().OnCallback(r => order.Add("plain:" + r.Result + "@" + Environment.CurrentManagedThreadId));
        result.Callbackable().OnCallback(r => order.Add("typed2:" + r.Result + "@" + Environment.CurrentManagedThreadId));

        var worker = new Thread(() =>
        {
            completingThread = Environment.CurrentManagedThreadId;
            result.SetResult(5);
        });
        worker.Start();
        // The callbacks run inside SetResult on the worker, so after Join the list and the thread
        // id are complete and can be read here.
        worker.Join();

        // The untyped list is raised before the typed one.
        Assert.Equal(new[] { $"plain:5@{completingThread}", $"typed:5@{completingThread}", $"typed2:5@{completingThread}" }, order);
    }

    [Fact]
    public void RaiseOnCallback_ThrowingCallback_IsLoggedAndLaterCallbacksStillRun()
    {
        using var log = new LogCapture();
        var result = new AsyncResult();
        var ran = new List<int>();
        result.Callbackable().OnCallback(_ => ran.Add(1));
        result.Callbackable().OnCallback(_ => throw new InvalidOperationException("boom"));
        result.Callbackable().OnCallback(_ => ran.Add(3));

        // The exception from the second callback must not come out of this call, since the
        // completing code has no part in it.
        result.SetResult(null);

        Assert.Equal(new[] { 1, 3 }, ran);
        // Exactly one error line: the failure is logged once, and the two working callbacks log
        // nothing.
        string line = Assert.Single(log.TextsAt(EngineLogLevel.Error));
        Assert.Contains("Class[Callbackable] callback exception.Error:System.InvalidOperationException: boom", line, StringComparison.Ordinal);
    }

    [Fact]
    public void OnCallback_CallbackRegistersAnotherDuringRaise_NestedRunsAtOnce()
    {
        var result = new AsyncResult();
        var order = new List<string>();
        result.Callbackable().OnCallback(r =>
        {
            order.Add("outer");
            // The result already counts as done while its callbacks are being raised. The nested
            // callback therefore runs inside this call, before "outer-end", and does not wait for
            // the current round to finish.
            r.Callbackable().OnCallback(_ => order.Add("nested"));
            order.Add("outer-end");
        });

        result.SetResult(null);

        Assert.Equal(new[] { "outer", "nested", "outer-end" }, order);
    }

    [Theory]
    [InlineData(null, "unknown error!")]
    [InlineData("", "unknown error!")]
    [InlineData("disk full", "disk full")]
    public void SetException_Text_CompletesWithMessage(string? text, string expected)
    {
        var result = new AsyncResult();

        result.SetException(text);

        Assert.True(result.IsDone);
        // An error completes the result without marking it as cancelled, so callers can tell the
        // two endings apart.
        Assert.False(result.IsCancelled);
        Assert.Equal(expected, result.Exception!.Message);
        Assert.Null(result.Result);
    }

    [Fact]
    public void Cancel_RunningCancelableResult_CancelsOnceWithOperationCanceled()
    {
        var result = new AsyncResult<string>();
        int calls = 0;
        result.Callbackable().OnCallback(_ => calls++);

        Assert.True(result.Cancel());
        // A second cancel returns false because the result is already done, and the callback count
        // below stays at 1.
        Assert.False(result.Cancel());

        Assert.True(result.IsDone);
        Assert.True(result.IsCancelled);
        Assert.True(result.IsCancellationRequested);
        // A cancel also fills Exception, so code that checks only for an exception does not take
        // it for success.
        Assert.IsType<OperationCanceledException>(result.Exception);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The rows refuse a cancel for different reasons: created with false, immutable, or already
    /// completed. The first row is the only one still running, so it shows that an open result can
    /// refuse too.
    /// </summary>
    public static TheoryData<string, AsyncResult> NonCancelable => new()
    {
        { "created non-cancelable", new AsyncResult(false) },
        { "immutable", new ImmutableAsyncResult() },
        { "immutable typed", new ImmutableAsyncResult<int>(3) },
        { "immutable progress", new ImmutableProgressResult<float>(0.5f) },
        { "immutable typed progress", new ImmutableProgressResult<float, string>("x", 1f) },
        { "cancelable but done", Done(new AsyncResult()) },
    };

    [Theory]
    [MemberData(nameof(NonCancelable))]
    public void Cancel_NotCancelable_ReturnsFalseAndChangesNothing(string name, AsyncResult result)
    {
        bool wasDone = result.IsDone;
        Exception? error = result.Exception;

        Assert.False(result.Cancel(), name);
        // The producer's side is refused as well. For the open first row this means the result
        // must still be unfinished afterwards.
        result.SetCancelled();

        Assert.Equal(wasDone, result.IsDone);
        Assert.False(result.IsCancelled);
        // A refused cancel must not even be recorded as a request.
        Assert.False(result.IsCancellationRequested);
        Assert.Same(error, result.Exception);
    }

    [Fact]
    public void Immutable_Constructors_AreBornComplete()
    {
        // Passing an exception to the constructors has to store it as the error and not as a
        // result value, and the same instance must come back.
        var error = new InvalidOperationException("bad");

        Assert.True(new ImmutableAsyncResult().IsDone);
        Assert.Equal("v", new ImmutableAsyncResult("v").Result);
        Assert.Same(error, new ImmutableAsyncResult(error).Exception);
        Assert.Equal(4, new ImmutableAsyncResult<int>(4).Result);
        Assert.Same(error, new ImmutableAsyncResult<int>(error).Exception);
        var progress = new ImmutableProgressResult<float, string>("done", 0.25f);
        Assert.Equal(("done", 0.25f, true), (progress.Result, progress.Progress, progress.IsDone));
        // A failed progress result keeps the progress it was given, here 0.75, and is not moved to
        // 1 for being complete.
        var failed = new ImmutableProgressResult<float>(error, 0.75f);
        Assert.Equal(0.75f, failed.Progress);
        Assert.Same(error, failed.Exception);
    }

    /// <summary>
    /// Void hands out one shared object per family. That works because a completed result ignores
    /// further completions, so one caller cannot change it for another.
    /// </summary>
    [Fact]
    public void Void_EachFamily_ReturnsOneCompletedSharedInstance()
    {
        Assert.Same(AsyncResult.Void(), AsyncResult.Void());
        Assert.Same(AsyncResult<int>.Void(), AsyncResult<int>.Void());
        Assert.Same(ProgressResult<float>.Void(), ProgressResult<float>.Void());
        Assert.Same(ProgressResult<float, string>.Void(), ProgressResult<float, string>.Void());
        // The typed family needs an instance of its own, since its Result has to read as the
        // default of its type.
        Assert.NotSame(AsyncResult.Void(), AsyncResult<int>.Void());

        Assert.True(AsyncResult.Void().IsDone);
        Assert.Null(AsyncResult.Void().Result);
        Assert.Equal(0, AsyncResult<int>.Void().Result);
        Assert.Null(ProgressResult<float, string>.Void().Result);
    }

    [Fact]
    public void TypedResult_StoredObjectOfOtherType_IsInvalidCast()
    {
        // The untyped promise interface accepts any object, so the wrong type is stored without
        // complaint. The mismatch surfaces only when the typed Result is read, while the untyped
        // view still returns the text.
        var result = new AsyncResult<int>();
        ((IPromise)result).SetResult("text");

        Assert.Equal("text", ((IAsyncResult)result).Result);
        Assert.Throws<InvalidCastException>(() => result.Result);
    }

    [Fact]
    public void TypedResult_NullStored_ReadsDefault()
    {
        var result = new AsyncResult<int>();
        // The cast picks the overload that takes an object, which stores null. Reading it as int
        // gives 0 and does not throw.
        result.SetResult((object?)null);

        Assert.Equal(0, result.Result);
    }

    /// <summary>
    /// Completes the given result and returns the same instance, so it can be used inline in a
    /// table row.
    /// </summary>
    private static AsyncResult Done(AsyncResult result)
    {
        result.SetResult(1);
        return result;
    }

    /// <summary>
    /// The tag becomes the value or the exception message. Any other word than "result" or
    /// "exception" cancels, and a cancel carries no tag.
    /// </summary>
    private static void Complete(AsyncResult result, string how, string tag)
    {
        switch (how)
        {
            case "result":
                result.SetResult(tag);
                break;
            case "exception":
                result.SetException(new InvalidOperationException(tag));
                break;
            default:
                result.SetCancelled();
                break;
        }
    }
}
