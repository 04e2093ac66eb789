/*
 * Tests the static registry of contexts and the application context that can be swapped. Contexts
 * are registered under a string or a short type name, a key in use is refused, and removal frees
 * it again. This state belongs to the whole process, so the tests take out what they add, mostly
 * in finally blocks, and the class joins the global state collection to keep from running in
 * parallel with others in it.
 */
using System;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class ContextRegistryTests
{
    [Fact]
    public void AddContextOfT_DerivedObject_RegisteredUnderDerivedShortName()
    {
        var derived = new DerivedSceneContext();
        // The key is the short name of the object's own class, not of the type argument, so it
        // must be looked up and removed as DerivedSceneContext.
        Context.AddContext<SceneContext>(derived);
        try
        {
            Assert.Null(Context.GetContext<SceneContext>());
            Assert.Same(derived, Context.GetContext<DerivedSceneContext>());
            Assert.Same(derived, Context.GetContext(nameof(DerivedSceneContext)));
            // The full name carries the namespace and the outer class, and is not a key.
            Assert.Null(Context.GetContext(typeof(DerivedSceneContext).FullName!));
        }
        finally
        {
            Context.RemoveContext<DerivedSceneContext>();
        }

        Assert.Null(Context.GetContext<DerivedSceneContext>());
    }

    [Fact]
    public void AddContext_KeyPresent_ThrowsAndKeepsEarlierContext()
    {
        var first = new SceneContext();
        Context.AddContext<SceneContext>(first);
        try
        {
            Assert.Throws<ArgumentException>(() => Context.AddContext<SceneContext>(new SceneContext()));
            // The generic and the string form share one set of keys, so this clashes with the
            // entry added by type.
            Assert.Throws<ArgumentException>(() => Context.AddContext(nameof(SceneContext), new Context()));
            Assert.Same(first, Context.GetContext<SceneContext>());
        }
        finally
        {
            Context.RemoveContext<SceneContext>();
        }

        // Removed on leaving, so entering again succeeds.
        var second = new SceneContext();
        Context.AddContext<SceneContext>(second);
        Assert.Same(second, Context.GetContext<SceneContext>());
        Context.RemoveContext(nameof(SceneContext));
    }

    [Fact]
    public void RemoveContext_AbsentKey_DoesNothing()
    {
        var kept = new SceneContext();
        Context.AddContext("kept", kept);
        try
        {
            // Removing an unknown key is harmless in both forms, and the other entry must survive
            // it.
            Context.RemoveContext("never-added");
            Context.RemoveContext<DerivedSceneContext>();

            Assert.Same(kept, Context.GetContext("kept"));
        }
        finally
        {
            Context.RemoveContext("kept");
        }
    }

    [Fact]
    public void GetContextOfT_AbsentIsNull_OtherClassThrowsInvalidCast()
    {
        Context.AddContext("player", new PlayerContext("ann"));
        try
        {
            // Null means only that the key is absent. A context of another class under the key
            // throws instead, so the two cases cannot be confused.
            Assert.Null(Context.GetContext<SceneContext>("missing"));
            Assert.Equal("ann", Context.GetContext<PlayerContext>("player")!.Username);
            Assert.Throws<InvalidCastException>(() => Context.GetContext<SceneContext>("player"));
        }
        finally
        {
            Context.RemoveContext("player");
        }
    }

    [Fact]
    public void ApplicationContext_ExistsFromFirstUse_AndCanBeReplaced()
    {
        // Held so that the finally block can put it back; otherwise later tests would see the
        // replacement.
        ApplicationContext original = Context.GetApplicationContext();
        Assert.NotNull(original);
        var replacement = new ApplicationContext();
        try
        {
            Context.SetApplicationContext(replacement);

            Assert.Same(replacement, Context.GetApplicationContext());
        }
        finally
        {
            Context.SetApplicationContext(original);
        }
    }

    [Fact]
    public void BuiltInContexts_HaveNoParent()
    {
        var player = new PlayerContext("cy");
        Assert.Equal("cy", player.Username);
        player.Set("x", 1);

        // No parent: nothing falls through, not even to the application context.
        Context.GetApplicationContext().Set("only-on-application", 1);
        try
        {
            // Cascade is on, so a parent would be asked if there were one. The attribute really is
            // set on the application context, so false proves that no link to it exists.
            Assert.False(player.Contains("only-on-application", true));
            Assert.False(new ApplicationContext().Contains("only-on-application", true));
        }
        finally
        {
            Context.GetApplicationContext().Remove("only-on-application");
        }
    }

    private class SceneContext : Context;

    /// <summary>
    /// Derives from SceneContext so that it can be passed to AddContext&lt;SceneContext&gt; while
    /// its own class name differs.
    /// </summary>
    private sealed class DerivedSceneContext : SceneContext;
}
