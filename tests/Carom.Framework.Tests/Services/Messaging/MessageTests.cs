/*
 * Pins down how a Message hub delivers posts to subscribers, which register either through
 * Subscriber attributes on their methods or with an explicit tag and callback. Most tests create
 * their own hub, register, post by tag and compare the recorded calls in order. They cover changes
 * made to the hub while a post is running, callbacks that fail, argument matching, and when an
 * object counts as registered. Tests that expect errors open a LogSandbox before posting, because
 * the hub reports failures through the log and does not throw them to the poster.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Platform;
using Carom.Framework.Services.Messaging;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Messaging;

[Collection(GlobalStateCollection.Name)]
public sealed class MessageTests
{
    [Fact]
    public void RegisterByAttribute_MethodWithTwoTags_CalledForEitherWithPostedArguments()
    {
        var hub = new Message();
        var listener = new Listener();

        hub.Register(listener);
        // One method carries both tags, so "Language" and "Refresh" reach the same OnText.
        // "Hidden" reaches a private method, so lookup must include non-public ones.
        hub.Post("Language", "fr");
        hub.Post("Refresh", "all");
        hub.Post("Hidden", 3);

        Assert.Equal(["text:fr", "text:all", "hidden:3"], listener.Calls);
    }

    [Fact]
    public void RegisterByAttribute_ClassWithoutSubscribedMethods_IsNotRecorded()
    {
        var hub = new Message();
        var plain = new Plain();

        hub.Register(plain);

        // An object with nothing to subscribe must stay unknown to the hub, because a known object
        // is refused by attribute registration.
        Assert.False(hub.IsRegistered(plain));
        hub.Register(plain, "Language", () => { });
        Assert.True(hub.IsRegistered(plain));
    }

    [Fact]
    public void RegisterByAttribute_AlreadyKnownObject_LogsRegisteredErrorAndAddsNothing()
    {
        using var log = new LogSandbox();
        var hub = new Message();
        var listener = new Listener();
        // An explicit subscription already makes the object known. The attribute registration that
        // follows is refused as a whole, so "Language" finds no subscriber while "Other" still
        // works.
        hub.Register(listener, "Other", () => listener.Calls.Add("explicit"));

        hub.Register(listener);
        hub.Post("Language", "de");
        hub.Post("Other");

        Assert.Equal(["explicit"], listener.Calls);
        // The refusal names the type by its full name, including namespace and enclosing class,
        // whereas the lines about failing callbacks carry only the short name.
        Assert.Equal(["> " + typeof(Listener).FullName + "已注册\t"], log.TextsAt(EngineLogLevel.Error));
    }

    [Fact]
    public void RegisterByAttribute_Twice_SecondRefusedAndCallbacksStaySingle()
    {
        using var log = new LogSandbox();
        var hub = new Message();
        var listener = new Listener();

        hub.Register(listener);
        hub.Register(listener);
        hub.Post("Language", "it");

        // Had the second registration been accepted, OnText would have run twice for this single
        // post.
        Assert.Equal(["text:it"], listener.Calls);
        Assert.Single(log.TextsAt(EngineLogLevel.Error));
    }

    [Fact]
    public void Post_SubscriberUnregistersItselfInside_CalledOnceNowAndNeverAgain()
    {
        var hub = new Message();
        var calls = new List<string>();
        var quitter = new object();
        var stayer = new object();
        // Removing the running subscriber must not make the post skip the one after it: the first
        // post gives "quitter", "stayer", the second only "stayer".
        hub.Register(quitter, "Tick", () =>
        {
            calls.Add("quitter");
            hub.Unregister(quitter);
        });
        hub.Register(stayer, "Tick", () => calls.Add("stayer"));

        hub.Post("Tick");
        hub.Post("Tick");

        Assert.Equal(["quitter", "stayer", "stayer"], calls);
        Assert.False(hub.IsRegistered(quitter));
    }

    [Fact]
    public void Post_SubscriberRemovesAnotherInside_OtherStillCalledInThisPost()
    {
        var hub = new Message();
        var calls = new List<string>();
        var first = new object();
        var second = new object();
        // A post works on the subscribers present when it began. Removing second from inside first
        // therefore takes effect only at the next post, which gives "first", "second" and then
        // "first" alone.
        hub.Register(first, "Tick", () =>
        {
            calls.Add("first");
            hub.Unregister(second);
        });
        hub.Register(second, "Tick", () => calls.Add("second"));

        hub.Post("Tick");
        hub.Post("Tick");

        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void Post_SubscriptionAddedInside_NotCalledUntilNextPost()
    {
        var hub = new Message();
        var calls = new List<string>();
        var late = new object();
        var adder = new object();
        hub.Register(adder, "Tick", () =>
        {
            calls.Add("adder");
            // Without this check the second post would subscribe late once more, and further posts
            // would call it several times.
            if (!hub.IsRegistered(late))
            {
                hub.Register(late, "Tick", () => calls.Add("late"));
            }
        });

        hub.Post("Tick");
        Assert.Equal(["adder"], calls);

        hub.Post("Tick");
        Assert.Equal(["adder", "adder", "late"], calls);
    }

    [Fact]
    public void Post_NestedPostFromInsideCallback_BothPostsCallEverySubscriber()
    {
        var hub = new Message();
        var calls = new List<string>();
        var a = new object();
        var b = new object();
        // The inner post runs to its end inside outer-a, before outer-b gets its turn. Any state
        // the hub keeps for a running post must therefore survive a second post starting within
        // it.
        hub.Register(a, "Outer", () =>
        {
            calls.Add("outer-a");
            hub.Post("Inner");
        });
        hub.Register(b, "Outer", () => calls.Add("outer-b"));
        hub.Register(a, "Inner", () => calls.Add("inner-a"));
        hub.Register(b, "Inner", () => calls.Add("inner-b"));

        hub.Post("Outer");

        Assert.Equal(["outer-a", "inner-a", "inner-b", "outer-b"], calls);
    }

    [Fact]
    public void Post_FailingSubscriber_LoggedWithFourPiecesAndNextStillCalled()
    {
        using var log = new LogSandbox();
        var hub = new Message();
        var calls = new List<string>();
        var failing = new Listener();
        var after = new object();
        var error = new InvalidOperationException("broken");
        // The callback throws this very instance, and the expected line is built after the post,
        // so both texts contain the same stack trace.
        hub.Register(failing, "Tick", () => throw error);
        hub.Register(after, "Tick", () => calls.Add("after"));

        hub.Post("Tick");

        Assert.Equal(["after"], calls);
        // The four pieces are the message, the subscriber's short type name, the tag and the
        // exception, each followed by a tab.
        Assert.Equal(["> 执行方法出错\tListener\tTick\t" + error + "\t"], log.TextsAt(EngineLogLevel.Error));
    }

    [Fact]
    public void Post_AttributeMethodThrows_LogsTheMethodsOwnError()
    {
        using var log = new LogSandbox();
        var hub = new Message();
        hub.Register(new Thrower());

        hub.Post("Boom");

        string line = Assert.Single(log.TextsAt(EngineLogLevel.Error));
        // A method invoked by reflection normally surfaces its exception wrapped in a
        // TargetInvocationException. The logged text has to begin with the inner error instead.
        // Only the start is compared because a stack trace follows.
        Assert.StartsWith("> 执行方法出错\tThrower\tBoom\tSystem.InvalidOperationException: thrown by the subscriber", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null element is a real argument and arrives as null, and surplus arguments are ignored, so
    /// "x", 9 delivers just "x".
    /// </summary>
    public static TheoryData<object?[], string> OneArgumentCases => new()
    {
        { [null], "null" },
        { ["x"], "x" },
        { ["x", 9], "x" },
    };

    [Theory]
    [MemberData(nameof(OneArgumentCases))]
    public void RegisterOneArgument_ReceivesFirstParameter_NullPassesAsNull(object?[] parameters, string expected)
    {
        var hub = new Message();
        // The starting value differs from every expected one, so a callback that never ran cannot
        // pass for one that received null.
        string? got = "not called";
        hub.Register<object, string?>(new object(), "Say", s => got = s ?? "null");

        hub.Post("Say", parameters);

        Assert.Equal(expected, got);
    }

    /// <summary>
    /// An empty list lacks the argument the callback needs, and 5 is an int where a string is
    /// wanted.
    /// </summary>
    public static TheoryData<object?[]> BadArgumentCases => new()
    {
        { [] },
        { [5] },
    };

    [Theory]
    [MemberData(nameof(BadArgumentCases))]
    public void RegisterOneArgument_MissingOrWrongType_LoggedInsideThePost(object?[] parameters)
    {
        using var log = new LogSandbox();
        var hub = new Message();
        bool called = false;
        hub.Register<object, string>(new object(), "Say", _ => called = true);

        // Post itself must return normally here: the mismatch is treated like a failing callback,
        // logged under the subscriber's type and tag.
        hub.Post("Say", parameters);

        Assert.False(called);
        string line = Assert.Single(log.TextsAt(EngineLogLevel.Error));
        Assert.StartsWith("> 执行方法出错\tObject\tSay\t", line, StringComparison.Ordinal);
    }

    [Fact]
    public void RegisterTwoAndThreeArguments_ReceiveParametersInOrder()
    {
        var hub = new Message();
        var calls = new List<string>();
        var owner = new object();
        // The first type argument is the subscriber's type; the remaining ones are the callback's
        // parameters in posting order.
        hub.Register<object, int, string>(owner, "Two", (n, s) => calls.Add($"{n}{s}"));
        hub.Register<object, int, string, bool>(owner, "Three", (n, s, b) => calls.Add($"{n}{s}{b}"));
        hub.Register(owner, "None", () => calls.Add("none"));

        hub.Post("Two", 1, "a");
        hub.Post("Three", 2, "b", true);
        // A callback without parameters is called whatever was posted, and the values are dropped.
        hub.Post("None", 99, "ignored");

        Assert.Equal(["1a", "2bTrue", "none"], calls);
    }

    [Fact]
    public void Unregister_RemovesEverySubscriptionAndTheInstanceEntry()
    {
        var hub = new Message();
        var listener = new Listener();
        hub.Register(listener);
        // This order is allowed: explicit subscriptions can be added to an object already
        // registered by attribute, while the reverse is refused.
        hub.Register(listener, "Extra", () => listener.Calls.Add("extra"));

        hub.Unregister(listener);
        hub.Post("Language", "en");
        hub.Post("Refresh", "en");
        hub.Post("Extra");

        Assert.Empty(listener.Calls);
        Assert.False(hub.IsRegistered(listener));

        // Known again only through a new registration.
        hub.Register(listener);
        hub.Post("Language", "en");
        Assert.Equal(["text:en"], listener.Calls);
    }

    [Fact]
    public void UnregisterOneMethod_TwoSubscriptionsSameTag_RemovesOnlyTheFirst()
    {
        var hub = new Message();
        var calls = new List<string>();
        var owner = new object();
        hub.Register(owner, "Tick", () => calls.Add("first"));
        hub.Register(owner, "Tick", () => calls.Add("second"));
        hub.Register(owner, "Other", () => calls.Add("other"));

        hub.Post("Tick");
        // Removal takes the earliest matching subscription. The first post gives "first",
        // "second", and the one after the removal gives only "second".
        hub.UnregisterOneMethod("Tick", owner);
        hub.Post("Tick");
        hub.Post("Other");

        Assert.Equal(["first", "second", "second", "other"], calls);
        Assert.True(hub.IsRegistered(owner));

        // The object stays known as long as one subscription is left under any tag, so both
        // remaining ones must go before IsRegistered turns false.
        hub.UnregisterOneMethod("Tick", owner);
        hub.UnregisterOneMethod("Other", owner);
        Assert.False(hub.IsRegistered(owner));
    }

    [Fact]
    public void UnknownTagsAndInstances_DoNothing()
    {
        using var log = new LogSandbox();
        var hub = new Message();
        var owner = new object();
        int calls = 0;
        hub.Register(owner, "Tick", () => calls++);

        hub.Post("Nobody");
        hub.Unregister(new object());
        hub.UnregisterOneMethod("Nobody", owner);
        hub.UnregisterOneMethod("Tick", new object());
        hub.Post("Tick");

        // The one valid subscription survived all the calls that matched nothing, and none of
        // those was reported as an error.
        Assert.Equal(1, calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Hubs_AreSeparate_DefaultEventIsOneProcessWideHub()
    {
        var hub = new Message();
        var listener = new Listener();
        hub.Register(listener);

        // Posting on a second hub must not reach the listener, so subscriptions belong to the
        // instance and are not static.
        new Message().Post("Language", "x");

        Assert.Empty(listener.Calls);
        Assert.Same(Message.DefaultEvent, Message.DefaultEvent);
    }

    [Fact]
    public void Clear_DropsSubscriptions_AttributeRegistrationWorksAfter()
    {
        var hub = new Message();
        var listener = new Listener();
        hub.Register(listener);

        hub.Clear();
        hub.Post("Language", "a");
        // Clear has to forget the objects as well as the callbacks; otherwise the next attribute
        // registration would be refused as already registered.
        Assert.False(hub.IsRegistered(listener));

        hub.Register(listener);
        hub.Post("Language", "b");
        Assert.Equal(["text:b"], listener.Calls);
    }

    [Fact]
    public void Subscriber_HeldByIdentity_NotByEquality()
    {
        var hub = new Message();
        var calls = new List<string>();
        var one = new SameAsAll();
        var two = new SameAsAll();
        hub.Register(one, "Tick", () => calls.Add("one"));
        hub.Register(two, "Tick", () => calls.Add("two"));

        // The two objects are equal and share a hash code, so a lookup by Equals would treat them
        // as one and this call would affect the wrong subscriptions. Only reference comparison
        // leaves "one" in place.
        hub.Unregister(two);
        hub.Post("Tick");

        Assert.Equal(["one"], calls);
    }

    /// <summary>
    /// Records its calls with a prefix for each method, so a test can see which method ran and with
    /// what value.
    /// </summary>
    private sealed class Listener
    {
        public List<string> Calls { get; } = [];

        [Subscriber("Language", "Refresh")]
        public void OnText(string value) => Calls.Add("text:" + value);

        /// <summary>
        /// Same signature as OnText but without the attribute; a "wrong:" entry would show that
        /// methods are picked by shape.
        /// </summary>
        public void NotSubscribed(string value) => Calls.Add("wrong:" + value);

        [Subscriber("Hidden")]
        private void OnHidden(int value) => Calls.Add("hidden:" + value);
    }

    private sealed class Thrower
    {
        [Subscriber("Boom")]
        public void OnBoom() => throw new InvalidOperationException("thrown by the subscriber");
    }

    /// <summary>
    /// Has a public method whose name resembles a tag but carries no attribute, so attribute
    /// registration finds nothing in it.
    /// </summary>
    private sealed class Plain
    {
        public void OnLanguage()
        {
        }
    }

    /// <summary>
    /// Every instance equals every other, with a constant hash code to match, which makes any
    /// equality-based lookup confuse them.
    /// </summary>
    private sealed class SameAsAll
    {
        public override bool Equals(object? obj) => obj is SameAsAll;

        public override int GetHashCode() => 1;
    }
}
