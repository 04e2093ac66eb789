/*
 * Checks Pool and PoolWithKey, which reuse freed objects and call the factory only when none is
 * free. Each test passes in hooks that write to lists, then compares those lists with the expected
 * calls, so both the number and the order of hook runs are checked. Handed-out objects stay
 * outside the pool's reach: Dispose handles only the free ones, and a keyed pool keeps separate
 * free objects for each key.
 */
using System.Collections.Generic;
using Carom.Framework.Util.Pooling;

namespace Carom.Framework.Tests.Util.Pooling;

public sealed class PoolTests
{
    [Fact]
    public void Create_InitCountThree_MakesAndFreesThree_NextThreeAllocationsMakeNothing()
    {
        var hooks = new Hooks();
        using var pool = new Pool<Item>(hooks.Make, 3, hooks.Alloc, hooks.Free, hooks.Dispose);

        Assert.Equal(3, hooks.Made.Count);
        // Prefilled objects pass through the free hook as they enter the pool, but not through the
        // alloc hook, which runs only on Allocate.
        Assert.Equal(hooks.Made, hooks.Freed);
        Assert.Empty(hooks.Allocated);

        // Sets are compared because the order in which prefilled objects come out is not part of
        // this check.
        var handedOut = new HashSet<Item> { pool.Allocate(), pool.Allocate(), pool.Allocate() };

        Assert.Equal(3, hooks.Made.Count);
        Assert.Equal(new HashSet<Item>(hooks.Made), handedOut);
        Assert.Equal(3, hooks.Allocated.Count);

        Item fourth = pool.Allocate();
        Assert.Equal(4, hooks.Made.Count);
        // The three prefilled objects are out, so the fourth call must use the factory, and its
        // product is entry 3 of Made.
        Assert.Same(hooks.Made[3], fourth);
    }

    [Fact]
    public void Allocate_Empty_FactoryOnceAndOnAllocOnce()
    {
        var hooks = new Hooks();
        using var pool = new Pool<Item>(hooks.Make, 0, hooks.Alloc, hooks.Free, hooks.Dispose);

        Item item = pool.Allocate();

        Assert.Equal([item], hooks.Made);
        Assert.Equal([item], hooks.Allocated);
        Assert.Empty(hooks.Freed);
    }

    [Fact]
    public void Free_ThenAllocate_ReusesLastFreedFirst()
    {
        var hooks = new Hooks();
        using var pool = new Pool<Item>(hooks.Make, 0, hooks.Alloc, hooks.Free, hooks.Dispose);
        Item a = pool.Allocate();
        Item b = pool.Allocate();

        pool.Free(a);
        pool.Free(b);

        Assert.Equal([a, b], hooks.Freed);
        // Last freed, first reused: b went in after a, so b comes out first. The alloc hook runs
        // on reuse too, which gives a, b for the new objects and then b, a.
        Assert.Same(b, pool.Allocate());
        Assert.Same(a, pool.Allocate());
        Assert.Equal(2, hooks.Made.Count);
        Assert.Equal([a, b, b, a], hooks.Allocated);
    }

    [Fact]
    public void Dispose_DisposesOnlyFreeObjects_LaterAllocateMakesNew()
    {
        var hooks = new Hooks();
        var pool = new Pool<Item>(hooks.Make, 2, hooks.Alloc, hooks.Free, hooks.Dispose);
        // Two objects were prefilled and one leaves here, so exactly one is free when Dispose
        // runs.
        Item out1 = pool.Allocate();

        pool.Dispose();

        Assert.Single(hooks.Disposed);
        Assert.DoesNotContain(out1, hooks.Disposed);
        Assert.Equal(0, pool.FreeCount);

        // A handed-out object may still come back and be reused.
        pool.Free(out1);
        Assert.Same(out1, pool.Allocate());
        // The returned object is out again and the pool is empty, so this call makes the third
        // object: two prefilled plus one.
        pool.Allocate();
        Assert.Equal(3, hooks.Made.Count);
    }

    [Fact]
    public void NoHooks_PoolStillReuses()
    {
        int made = 0;
        // The hooks and the initial count are optional. The closure's counter then shows that the
        // factory ran once.
        using var pool = new Pool<Item>(() => new Item(made++));
        Item a = pool.Allocate();
        pool.Free(a);

        Assert.Same(a, pool.Allocate());
        Assert.Equal(1, made);
    }

    [Fact]
    public void PoolWithKey_KeysKeepTheirOwnFreeObjects()
    {
        var hooks = new Hooks();
        var keys = new List<string>();
        // The factory receives the requested key, and logging it shows which key caused each
        // creation.
        using var pool = new PoolWithKey<string, Item>(key => { keys.Add(key); return hooks.Make(); }, hooks.Alloc, hooks.Free, hooks.Dispose);

        Item red = pool.Allocate("red");
        pool.Free("red", red);
        // Red's object is free at this point, yet "blue" must not take it, so the factory runs for
        // the new key.
        Item blue = pool.Allocate("blue");

        Assert.NotSame(red, blue);
        Assert.Equal(["red", "blue"], keys);
        Assert.Same(red, pool.Allocate("red"));
        Assert.Equal(["red", "blue"], keys);
        Assert.Equal([red, blue, red], hooks.Allocated);

        // Red's only object was just handed out again, so this call has to create another one
        // under the same key.
        pool.Allocate("red");
        Assert.Equal(["red", "blue", "red"], keys);
    }

    [Fact]
    public void PoolWithKey_FreeUnderNewKey_StoresItForThatKey()
    {
        var hooks = new Hooks();
        using var pool = new PoolWithKey<int, Item>(_ => hooks.Make(), hooks.Alloc, hooks.Free, hooks.Dispose);
        // The factory never made this object and key 7 has not been used before; Free must still
        // accept it, run the free hook and keep it for that key.
        var stray = new Item(-1);

        pool.Free(7, stray);

        Assert.Equal([stray], hooks.Freed);
        Assert.Same(stray, pool.Allocate(7));
        Assert.Empty(hooks.Made);
    }

    [Fact]
    public void PoolWithKey_Dispose_DisposesFreeObjectsOfEveryKeyOnly()
    {
        var hooks = new Hooks();
        var pool = new PoolWithKey<int, Item>(_ => hooks.Make(), hooks.Alloc, hooks.Free, hooks.Dispose);
        Item a1 = pool.Allocate(1);
        Item a2 = pool.Allocate(1);
        Item b = pool.Allocate(2);
        // Key 1 now has a1 free and a2 still out, while key 2 has b free. Dispose should therefore
        // reach a1 and b, across both keys, but not a2.
        pool.Free(1, a1);
        pool.Free(2, b);

        pool.Dispose();

        Assert.Equal(new HashSet<Item> { a1, b }, new HashSet<Item>(hooks.Disposed));
        Assert.Equal(0, pool.FreeCount(1));
        Assert.Equal(0, pool.FreeCount(2));
        Assert.NotSame(a2, pool.Allocate(1));
    }

    /// <summary>
    /// A record compares by Id, so the list and set checks above tell objects apart only while
    /// their ids differ.
    /// </summary>
    private sealed record Item(int Id);

    private sealed class Hooks
    {
        public List<Item> Made { get; } = [];

        public List<Item> Allocated { get; } = [];

        public List<Item> Freed { get; } = [];

        public List<Item> Disposed { get; } = [];

        public Item Make()
        {
            // The id is the count before the add, so objects get 0, 1, 2 and so on, and each id
            // equals the object's index in Made.
            var item = new Item(Made.Count);
            Made.Add(item);
            return item;
        }

        public void Alloc(Item item) => Allocated.Add(item);

        public void Free(Item item) => Freed.Add(item);

        public void Dispose(Item item) => Disposed.Add(item);
    }
}
