/*
 * Tests Context as a store of named attributes that may have a parent. With the cascade flag a
 * lookup that misses goes on up the chain of parents; without it, only the context's own
 * attributes count. Set and Remove act on the context they are called on and leave the parent
 * alone. A missing name reads as the default of the requested type.
 */
using System;
using Carom.Framework.Core;

namespace Carom.Framework.Tests.Core;

public sealed class ContextAttributeTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ParentOnlyAttribute_SeenOnlyWithCascade(bool cascade, bool seen)
    {
        var parent = new Context();
        parent.Set("speed", 3);
        var child = new Context(parent);

        Assert.Equal(seen, child.Contains("speed", cascade));
        Assert.Equal(seen ? 3 : 0, child.Get<int>("speed", cascade));
        // The untyped form has no type to take a default from, so a miss is null where Get<int>
        // gives 0.
        Assert.Equal(seen ? 3 : null, child.Get("speed", cascade));
    }

    [Fact]
    public void Cascade_FallsThroughEveryAncestor()
    {
        var root = new Context();
        root.Set("name", "root");
        // The context in the middle is empty, so the lookup has to pass through it to reach the
        // root.
        var leaf = new Context(new Context(root));

        Assert.True(leaf.Contains("name", true));
        Assert.Equal("root", leaf.Get<string>("name", true));
    }

    [Fact]
    public void Set_OnChild_ShadowsParentWhichKeepsItsValue()
    {
        var parent = new Context();
        parent.Set("level", 1);
        var child = new Context(parent);

        child.Set("level", 2);

        Assert.Equal(2, child.Get<int>("level", true));
        Assert.Equal(1, parent.Get<int>("level", true));
        // Removing takes away the child's 2 only, which uncovers the parent's 1 for cascading
        // lookups.
        Assert.Equal(2, child.Remove<int>("level"));
        Assert.Equal(1, child.Get<int>("level", true));
        Assert.True(parent.Contains("level", false));
    }

    [Fact]
    public void Get_NoParentNoAttribute_DefaultOfT()
    {
        var context = new Context();

        Assert.Equal(0, context.Get<int>("n", true));
        Assert.False(context.Get<bool>("b", true));
        Assert.Null(context.Get<string>("s", true));
        Assert.Null(context.Get("x", true));
        Assert.False(context.Contains("x", true));
    }

    [Fact]
    public void TypedLookUps_ValueOfAnotherType_ThrowInvalidCastAndChangeNothing()
    {
        var context = new Context();
        context.Set("count", "seven");

        // The name is present but holds a string, so this throws instead of giving the default.
        // The failed Remove must also leave the entry in place.
        Assert.Throws<InvalidCastException>(() => context.Get<int>("count", true));
        Assert.Throws<InvalidCastException>(() => context.Remove<int>("count"));
        Assert.Equal("seven", context.Get<string>("count", false));
    }

    [Fact]
    public void Remove_AbsentName_ReturnsDefaultAndChangesNothing()
    {
        var parent = new Context();
        parent.Set("a", 5);
        var child = new Context(parent);
        child.Set("b", 6);

        // Remove does not cascade: "a" exists only on the parent, so the child returns 0 and the
        // parent keeps its 5.
        Assert.Equal(0, child.Remove<int>("a"));
        Assert.Null(child.Remove("missing"));

        Assert.Equal(5, parent.Get<int>("a", false));
        Assert.Equal(6, child.Get<int>("b", false));
    }

    [Fact]
    public void Remove_Present_ReturnsValueAndForgetsIt()
    {
        var context = new Context();
        context.Set("a", "x");

        Assert.Equal("x", context.Remove("a"));
        Assert.False(context.Contains("a", false));
    }

    [Fact]
    public void TypeNamedForms_UseDeclaredTypeShortName()
    {
        var context = new Context();
        var player = new PlayerContext("bo");

        // The key comes from the type argument, not from the object's class. The player is stored
        // as "Context", so asking for PlayerContext finds nothing although the object is one.
        context.Set<Context>(player);

        Assert.True(context.Contains("Context", false));
        Assert.False(context.Contains<PlayerContext>(false));
        Assert.Same(player, context.Get<Context>(false));
        Assert.Null(context.Get<PlayerContext>(false));
        Assert.Same(player, context.Remove<Context>());
        Assert.False(context.Contains<Context>(false));
    }

    [Fact]
    public void Get_StoredNull_ReadsAsDefaultEvenForValueTypes()
    {
        var context = new Context();
        // A stored null counts as present. Reading it as int must give 0, where a plain unboxing
        // of null would throw.
        context.Set("gone", null);

        Assert.True(context.Contains("gone", false));
        Assert.Equal(0, context.Get<int>("gone", false));
        Assert.Null(context.Get<int?>("gone", false));
    }
}
