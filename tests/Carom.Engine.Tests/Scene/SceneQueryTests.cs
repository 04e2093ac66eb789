using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.Tests.Support;

namespace Carom.Engine.Tests.Scene;

/// <summary>A query over the whole scene must not keep what it walked past: those objects may be destroyed long before the next query.</summary>
public sealed class SceneQueryTests
{
    [Theory]
    [InlineData("Find")]
    [InlineData("FindAnyComponent")]
    [InlineData("FindAllComponents")]
    public void Query_ObjectsDestroyedAfterIt_AreCollectedAtTheEndOfTheFrame(string query)
    {
        using var host = new HeadlessHost();
        List<WeakReference> gone = QueryThenDestroy(query);

        host.Step();
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.Equal(0, gone.Count(w => w.IsAlive));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> QueryThenDestroy(string query)
    {
        List<SceneObject> objects = [.. Enumerable.Range(0, 20).Select(i => new SceneObject("Passing" + i))];
        foreach (SceneObject obj in objects)
        {
            obj.AddComponent<Plain>();
        }

        // Each walks every object (nothing matches), as a lookup of a missing object does.
        switch (query)
        {
            case "Find":
                Assert.Null(SceneObject.Find("Nowhere"));
                break;
            case "FindAnyComponent":
                Assert.Null(SceneObject.FindAnyComponent<Camera>(includeInactive: true));
                break;
            default:
                Assert.Empty(SceneObject.FindAllComponents<Camera>(includeInactive: true));
                break;
        }

        foreach (SceneObject obj in objects)
        {
            SceneObject.Destroy(obj);
        }

        return [.. objects.Select(o => new WeakReference(o))];
    }
}
