/*
 * Checks the template pools, which clone a scene object or component and reuse the clones under an
 * optional parent. The tests create a HeadlessHost before any scene object, then follow clones
 * through Allocate, Free and Dispose. Freed clones stay in the scene under the parent, normally
 * switched off, and Dispose destroys only those, leaving the template and the clones still in use.
 * Steps of the host come before checks on whether objects are alive, so that a destruction
 * finished within the frame has taken effect.
 */
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.Util.Pooling;

namespace Carom.Framework.Tests.Util.Pooling;

[Collection(GlobalStateCollection.Name)]
public sealed class TemplatePoolTests
{
    [Fact]
    public void TemplatePool_FreeLeavesInactiveUnderParent_AllocateReturnsSameActive()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("list");
        var template = new SceneObject("item");
        using var pool = new TemplatePool(template, parent: parent.Transform);

        SceneObject item = pool.Allocate();
        Assert.True(item.ActiveSelf);
        Assert.Same(parent.Transform, item.Transform.Parent);

        pool.Free(item);
        // Runs a frame so that a clone wrongly destroyed by Free would be gone by now; the bare
        // Assert.True(item) below tests that the object is alive.
        host.Step();

        Assert.False(item.ActiveSelf);
        Assert.True(item);
        Assert.Same(parent.Transform, item.Transform.Parent);
        Assert.Same(item, pool.Allocate());
        Assert.True(item.ActiveSelf);
        // Activation works on the clone alone: the template is neither hidden nor handed out.
        Assert.True(template.ActiveSelf);
    }

    [Fact]
    public void TemplatePool_InitCount_PrefillsInactiveClonesAndRunsOnFree()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("list");
        var freed = new List<SceneObject>();
        // Prefilling two clones runs onFree for each of them, which is how the test gets hold of
        // clones it never allocated.
        using var pool = new TemplatePool(new SceneObject("item"), 2, onFree: freed.Add, parent: parent.Transform);

        Assert.Equal(2, freed.Count);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.All(freed, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void TemplatePool_Dispose_DestroysOnlyFreeInstances()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("item");
        var disposed = new List<SceneObject>();
        var pool = new TemplatePool(template, onDispose: disposed.Add);
        SceneObject kept = pool.Allocate();
        SceneObject freed = pool.Allocate();
        // Leaves one clone free and one in use, so the checks can tell Dispose's targets from what
        // it must spare.
        pool.Free(freed);

        pool.Dispose();
        host.Step();

        Assert.Equal([freed], disposed);
        Assert.False(freed);
        Assert.True(kept);
        Assert.True(template);
    }

    /// <summary>
    /// With autoActive true, a clone waiting in the pool is inactive and Allocate switches it on.
    /// With false, the pool leaves the flag alone, so the clone is active even while free. That is
    /// why the idle state is expected to equal !autoActive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ComponentPool_ActivationFollowsAutoActive(bool autoActive)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("list");
        var template = new SceneObject("cell").AddComponent<Cell>();
        template.Number = 4;
        using var pool = new TemplatePool<Cell>(template, 1, autoActive: autoActive, parent: parent.Transform);

        // The prefilled clone is the parent's only child, because the template was created without
        // this parent.
        Cell prefilled = parent.Transform.GetChild(0).SceneObject.GetComponent<Cell>()!;
        Assert.Equal(!autoActive, prefilled.SceneObject.ActiveSelf);

        Cell cell = pool.Allocate();
        Assert.Same(prefilled, cell);
        // The 4 set on the template before the pool was built must have been copied into the
        // clone.
        Assert.Equal(4, cell.Number);
        Assert.True(cell.SceneObject.ActiveSelf);

        pool.Free(cell);
        Assert.Equal(!autoActive, cell.SceneObject.ActiveSelf);
        Assert.Same(parent.Transform, cell.Transform.Parent);
    }

    [Fact]
    public void ComponentPool_Dispose_DestroysFreeComponentsObjectsOnly()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("cell").AddComponent<Cell>();
        var pool = new TemplatePool<Cell>(template);
        Cell kept = pool.Allocate();
        Cell freed = pool.Allocate();
        pool.Free(freed);

        pool.Dispose();
        host.Step();

        // The pool hands out components, but Dispose must destroy the whole scene object that
        // carries them, so the object is checked and not the component.
        Assert.False(freed.SceneObject);
        Assert.True(kept.SceneObject);
        Assert.True(template.SceneObject);
    }

    [Fact]
    public void KeyedPool_EachKeyClonesItsTemplate_ReusesWithActivation()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("balls");
        var templates = new Dictionary<int, Cell>
        {
            [1] = MakeTemplate("small", 1),
            [2] = MakeTemplate("big", 2),
        };
        var disposed = new List<Cell>();
        // The pool asks this function for the template of a key; the dictionary throws for a key
        // other than 1 or 2.
        var pool = new TemplatePoolWithKey<int, Cell>(k => templates[k], onDispose: disposed.Add, parent: parent.Transform);

        Cell small = pool.Allocate(1);
        Cell big = pool.Allocate(2);
        Assert.Equal((1, 2), (small.Number, big.Number));
        Assert.Same(parent.Transform, small.Transform.Parent);
        Assert.True(small.SceneObject.ActiveSelf);

        pool.Free(1, small);
        Assert.False(small.SceneObject.ActiveSelf);
        // Key 2 has nothing free, so this makes a second big clone, although key 1 has a free one.
        // It is never returned, which keeps it out of the disposed list below.
        Assert.NotSame(small, pool.Allocate(2));
        Assert.Same(small, pool.Allocate(1));
        Assert.True(small.SceneObject.ActiveSelf);

        // At Dispose, only big is free; small and the second clone of key 2 are still in use.
        pool.Free(2, big);
        pool.Dispose();
        host.Step();

        Assert.Equal([big], disposed);
        Assert.False(big.SceneObject);
        Assert.True(small.SceneObject);
        Assert.True(templates[2].SceneObject);
    }

    private static Cell MakeTemplate(string name, int number)
    {
        Cell cell = new SceneObject(name).AddComponent<Cell>();
        cell.Number = number;
        return cell;
    }

    /// <summary>
    /// Carries a plain number, so a test can tell which template a clone came from.
    /// </summary>
    private sealed class Cell : Component
    {
        public int Number;
    }
}
