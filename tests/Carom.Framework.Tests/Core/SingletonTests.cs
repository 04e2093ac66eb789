/*
 * Checks the singleton bases through small nested types: plain objects by way of Singleton and
 * SingletonProperty, and scene components by way of ComponentSingleton and
 * ComponentSingletonProperty. The tests cover when an instance is created, found in the scene,
 * forgotten or replaced. Component tests create a TestHost before the first read, since the
 * components live on scene objects of a running engine. The instances are reached through static
 * members, so the class belongs to the global state collection.
 */
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class SingletonTests
{
    [Fact]
    public void Singleton_ReadFromManyThreadsAtOnce_CreatesOneInstance()
    {
        using var host = TestHost.Create();
        var seen = new HashSet<Counted>(ReferenceEqualityComparer.Instance);
        // Sixteen reads run in parallel, and the slow constructor of Counted makes them likely to
        // overlap. The lock guards the set only, because HashSet doesn't allow concurrent adds,
        // and the singleton is read outside it so that the reads can race.
        Parallel.For(0, 16, _ =>
        {
            Counted ins = CountedSingleton.Ins;
            lock (seen)
            {
                seen.Add(ins);
            }
        });

        Assert.Single(seen);
        // The counter is static and never reset, so this holds only while no other test creates a
        // Counted.
        Assert.Equal(1, Counted.Created);
    }

    [Fact]
    public void SingletonProperty_Dispose_ForgetsTheInstanceAndTheNextReadMakesANewOne()
    {
        Plain first = PlainSingleton.Instance;
        Assert.Same(first, PlainSingleton.Instance);

        PlainSingleton.Dispose();

        Assert.NotSame(first, PlainSingleton.Instance);
    }

    [Fact]
    public void ComponentSingleton_AComponentPlacedInTheScene_IsReturnedAndNothingIsCreated()
    {
        using var host = TestHost.Create();
        PlacedService placed = new SceneObject("Placed").AddComponent<PlacedService>();
        // Counted after the component has been placed, so an unchanged number after the read means
        // that Ins created no object of its own.
        int objectsBefore = Carom.Engine.Loop.EngineRuntime.LiveObjectCount;

        PlacedService ins = PlacedService.Ins;

        Assert.Same(placed, ins);
        Assert.Equal(objectsBefore, Carom.Engine.Loop.EngineRuntime.LiveObjectCount);
        // The placed object is named "Placed". An object with the type's name would mean that the
        // creating path had run as well.
        Assert.Null(SceneObject.Find(nameof(PlacedService)));
    }

    [Fact]
    public void ComponentSingleton_NoneInTheScene_IsMadeOnAnObjectOfItsNameThatOutlivesSceneLoads()
    {
        using var host = TestHost.Create();
        // The scene's loader does nothing, so whatever exists after the load was carried over from
        // before it.
        SceneManager.Register("SingletonTests.Next", _ => { });

        MadeService made = MadeService.Ins;
        SceneManager.LoadScene("SingletonTests.Next");
        host.Step();

        Assert.Equal(nameof(MadeService), made.SceneObject.Name);
        Assert.True(made.SceneObject.KeptAcrossScenes);
        Assert.Same(made, MadeService.Ins);
    }

    [Fact]
    public void ComponentSingleton_Destroyed_TheNextReadMakesANewOne()
    {
        using var host = TestHost.Create();
        MadeService first = MadeService.Ins;

        // Destroys the carrying object directly and not through the singleton, so the next read
        // has to notice by itself that its instance is gone.
        SceneObject.DestroyImmediate(first.SceneObject);
        MadeService second = MadeService.Ins;

        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    /// <summary>
    /// The first instance belongs to an engine that has been disposed. A read on the second engine
    /// must not return it, and the new component must sit on an object that the new scene can find.
    /// </summary>
    [Fact]
    public void ComponentSingleton_OnANewEngine_IsANewLiveComponent()
    {
        MadeService first;
        using (TestHost.Create())
        {
            first = MadeService.Ins;
        }

        using var host = TestHost.Create();
        MadeService second = MadeService.Ins;

        Assert.NotSame(first, second);
        Assert.NotNull(SceneObject.Find(nameof(MadeService)));
    }

    [Fact]
    public void ComponentSingletonProperty_Dispose_DestroysTheCarryingObject()
    {
        using var host = TestHost.Create();
        PropertyService first = PropertyService.Ins;
        SceneObject carrier = first.SceneObject;

        PropertyService.Dispose();
        // A frame is run after Dispose before the carrier is checked, so the test also allows for
        // a destruction that is carried out at the end of a frame.
        host.Step();

        Assert.True(carrier.IsDestroyed);
        Assert.NotSame(first, PropertyService.Ins);
    }

    public sealed class Counted
    {
        /// <summary>
        /// Raised with Interlocked and read with Volatile, because constructors could run on
        /// several threads at once if the singleton failed.
        /// </summary>
        private static int created;

        public Counted()
        {
            Interlocked.Increment(ref created);

            // Widens the window in which a second thread could also create one.
            Thread.Sleep(20);
        }

        public static int Created => Volatile.Read(ref created);
    }

    public sealed class CountedSingleton : Singleton<Counted>
    {
    }

    public sealed class Plain
    {
    }

    public sealed class PlainSingleton : SingletonProperty<Plain>
    {
    }

    public sealed class PlacedService : ComponentSingleton<PlacedService>
    {
    }

    public sealed class MadeService : ComponentSingleton<MadeService>
    {
    }

    public sealed class PropertyService : ComponentSingletonProperty<PropertyService>
    {
    }
}
