/*
 * Pins how RecyclableList hands lists out and takes them back, judged mostly by reference: a
 * reused list is the same object, a new one is not. Each test keeps to a create, dispose, create
 * order and to its own marker type.
 */
using Carom.Framework.Observable;

namespace Carom.Framework.Tests.Observable;

public class RecyclableListTests
{
    [Fact]
    public void Create_AfterDispose_ReturnsSameListEmpty()
    {
        RecyclableList<ReuseMarker> first = RecyclableList<ReuseMarker>.Create(8);
        first.Add(new ReuseMarker());
        first.Dispose();

        // The disposed list comes back although it was asked for with 8 and this call asks for 2.
        RecyclableList<ReuseMarker> second = RecyclableList<ReuseMarker>.Create(2);

        Assert.Same(first, second);
        Assert.Empty(second);
        second.Dispose();
    }

    [Fact]
    public void Create_FirstCallCapacity_UsedForEveryNewList()
    {
        RecyclableList<CapacityMarker> pooled = RecyclableList<CapacityMarker>.Create(16);
        // The first list is still held, so a second must be built.
        RecyclableList<CapacityMarker> fresh = RecyclableList<CapacityMarker>.Create(2);

        Assert.NotSame(pooled, fresh);
        Assert.Equal(16, pooled.Capacity);
        Assert.Equal(16, fresh.Capacity);
        pooled.Dispose();
        fresh.Dispose();
    }

    [Fact]
    public void Dispose_Twice_ListIsHandedOutOnlyOnce()
    {
        RecyclableList<DoubleDisposeMarker> list = RecyclableList<DoubleDisposeMarker>.Create(1);
        list.Dispose();
        list.Dispose();

        // Two calls in a row would return one reference twice if the second Dispose had queued the
        // list again.
        RecyclableList<DoubleDisposeMarker> first = RecyclableList<DoubleDisposeMarker>.Create(1);
        RecyclableList<DoubleDisposeMarker> second = RecyclableList<DoubleDisposeMarker>.Create(1);

        Assert.NotSame(first, second);
    }

    // Each test owns an element type, so the process-wide free lists of different tests never meet.
    public sealed class ReuseMarker;

    public sealed class CapacityMarker;

    public sealed class DoubleDisposeMarker;
}
