/*
 * Checks AsyncPool, whose factory returns an AsyncResult that may finish later. A free object is
 * handed out in an already completed result, while an empty pool returns the factory's own pending
 * one.
 */
using System.Collections.Generic;
using Carom.Framework.Async.Result;
using Carom.Framework.Util.Pooling;

namespace Carom.Framework.Tests.Util.Pooling;

public sealed class AsyncPoolTests
{
    [Fact]
    public void Allocate_WithAFreeObject_IsCompletedAndCallsOnAllocAtOnce_OtherwiseWhenTheFactoryFinishes()
    {
        var journal = new List<string>();
        // The factory stores its latest result here, so the test chooses when creation finishes.
        AsyncResult<string>? pending = null;
        var pool = new AsyncPool<string>(
            () => pending = new AsyncResult<string>(),
            onAlloc: s => journal.Add("alloc " + s),
            onFree: s => journal.Add("free " + s));

        AsyncResult<string> made = pool.Allocate();
        Assert.Same(pending, made);
        Assert.False(made.IsDone);
        Assert.Empty(journal);
        // onAlloc waits for the object to exist: the journal is empty until SetResult completes
        // the pending result, then it runs at once.
        pending!.SetResult("a");
        Assert.Equal(["alloc a"], journal);

        pool.Free("a");
        AsyncResult<string> reused = pool.Allocate();
        Assert.True(reused.IsDone);
        Assert.Equal("a", reused.Result);
        Assert.Equal(["alloc a", "free a", "alloc a"], journal);
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void Dispose_RunsOnDisposeForEachFreeObjectOnly()
    {
        var disposed = new List<int>();
        var pool = new AsyncPool<int>(() => new AsyncResult<int>(), onDispose: disposed.Add);
        // Free accepts objects the pool never allocated. They are disposed last in, first out, so
        // 1 then 2 comes back as [2, 1].
        pool.Free(1);
        pool.Free(2);
        pool.Dispose();
        Assert.Equal([2, 1], disposed);
        Assert.Equal(0, pool.FreeCount);
    }
}
