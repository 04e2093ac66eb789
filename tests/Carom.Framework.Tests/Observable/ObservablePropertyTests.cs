/*
 * Checks when an observable property notifies, in what order, and what a listener sees while it
 * runs. Tests register callbacks that log or count, set the property and compare the log, with a
 * table for the question of which values count as different. The setter stores first and then
 * calls the listeners that were registered when the pass began, which decides the results for
 * nested sets, changed registrations and exceptions. The raw, untyped access and registration from
 * several threads are covered as well.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Carom.Framework.Observable;

namespace Carom.Framework.Tests.Observable;

public class ObservablePropertyTests
{
    /// <summary>
    /// The cases hold functions, so the property is built and set when the test runs; the last
    /// column is the expected number of calls. Equality follows Equals, not the == operator: NaN
    /// over NaN is no change, and neither is 0 over -0, though their bits differ. Text is compared
    /// by content, but two empty lists are different objects and so count as a change.
    /// </summary>
    public static TheoryData<string, Func<int>, int> SetCases => new()
    {
        { "int 3 over 3", () => CallsAfterSet(3, 3), 0 },
        { "int 4 over 3", () => CallsAfterSet(3, 4), 1 },
        { "false over false", () => CallsAfterSet(false, false), 0 },
        { "true over false", () => CallsAfterSet(false, true), 1 },
        { "equal text, other instance", () => CallsAfterSet("ab", new string(['a', 'b'])), 0 },
        { "other text", () => CallsAfterSet("ab", "ac"), 1 },
        { "double 0 over -0", () => CallsAfterSet(-0.0, 0.0), 0 },
        { "double -0 over 0", () => CallsAfterSet(0.0, -0.0), 0 },
        { "double NaN over NaN", () => CallsAfterSet(double.NaN, double.NaN), 0 },
        { "double NaN over 0", () => CallsAfterSet(0.0, double.NaN), 1 },
        { "float 0 over -0", () => CallsAfterSet(-0f, 0f), 0 },
        { "float NaN over NaN", () => CallsAfterSet(float.NaN, float.NaN), 0 },
        { "null over null", () => CallsAfterSet<string?>(null, null), 0 },
        { "text over null", () => CallsAfterSet<string?>(null, "x"), 1 },
        { "null over text", () => CallsAfterSet<string?>("x", null), 1 },
        { "same object", () => CallsAfterSet(SharedList, SharedList), 0 },
        { "equal-looking other object", () => CallsAfterSet(new List<int>(), new List<int>()), 1 },
    };

    /// <summary>
    /// The initializer runs once, so both arguments of the "same object" case are the same
    /// instance; an expression body would create a new list per read.
    /// </summary>
    private static List<int> SharedList { get; } = [];

    [Theory]
    [MemberData(nameof(SetCases))]
    public void Set_ValueAgainstHeld_NotifiesOnlyWhenDifferent(string name, Func<int> callsAfterSet, int expectedCalls)
    {
        Assert.True(callsAfterSet() == expectedCalls, name);
    }

    [Fact]
    public void Set_DifferentValue_StoresBeforeCallingAndPassesNewValue()
    {
        var property = new ObservableProperty<string?>("old");
        var seen = new List<(string? Passed, string? Read)>();
        // Records the argument beside a fresh read of the property; the two agree only if the
        // value is stored before listeners are called.
        property.AddListenerWithoutCall(v => seen.Add((v, property.Value)));

        property.Value = null;
        property.Value = "new";

        Assert.Equal([(null, null), ("new", "new")], seen);
    }

    [Fact]
    public void Set_ListenerSetsAgain_NestedPassRunsFirstThenOuterGoesOnWithItsOwnValue()
    {
        var property = new ObservableProperty<int>();
        var log = new List<string>();
        property.AddListenerWithoutCall(v =>
        {
            log.Add("A" + v);
            // Sets again only for 1, so the nested pass for 2 does not start another one.
            if (v == 1)
            {
                property.Value = 2;
            }
        });
        property.AddListenerWithoutCall(v => log.Add("B" + v));
        property.AddListenerWithoutCall(v => log.Add("C" + v));

        property.Value = 1;

        // The set to 2 inside A runs its full pass before the outer pass reaches B and C. They
        // therefore hear 2 first and 1 last, although the property ends at 2.
        Assert.Equal(["A1", "A2", "B2", "C2", "B1", "C1"], log);
        Assert.Equal(2, property.Value);
    }

    [Fact]
    public void Set_ListenersChangedDuringPass_PassUsesListAsItWasWhenItStarted()
    {
        var property = new ObservableProperty<int>();
        var log = new List<string>();
        void Late(int v) => log.Add("late" + v);
        void Removed(int v) => log.Add("removed" + v);
        property.AddListenerWithoutCall(v =>
        {
            log.Add("first" + v);
            if (v == 1)
            {
                property.AddListenerWithoutCall(Late);
                // Method groups make a new delegate at each use, so removal has to match by
                // delegate equality and not by instance.
                property.RemoveListener(Removed);
            }
        });
        property.AddListenerWithoutCall(Removed);

        property.Value = 1;
        property.Value = 2;

        // During the pass for 1, "removed" is still called and "late" is not, as both edits came
        // after the pass had started. They take effect with the pass for 2.
        Assert.Equal(["first1", "removed1", "first2", "late2"], log);
    }

    [Fact]
    public void AddListener_PropertyHolds5_CallsOnlyTheNewListenerWith5BeforeReturning()
    {
        var property = new ObservableProperty<int>(5);
        var other = new List<int>();
        var added = new List<int>();
        property.AddListenerWithoutCall(other.Add);

        // The immediate call goes to the new listener alone; the one registered earlier hears
        // nothing until the value changes.
        property.AddListener(added.Add);
        Assert.Equal([5], added);
        Assert.Empty(other);

        property.Value = 6;
        Assert.Equal([5, 6], added);
    }

    [Fact]
    public void AddListener_FirstCallThrows_ErrorPropagatesAndListenerStaysUnregistered()
    {
        var property = new ObservableProperty<int>(1);
        int calls = 0;
        void Failing(int v)
        {
            calls++;
            throw new InvalidOperationException("boom");
        }

        Assert.Throws<InvalidOperationException>(() => property.AddListener(Failing));
        // The callback is called before it is registered, so its exception prevents the
        // registration. This set must not reach it, and the count stays at 1.
        property.Value = 2;

        Assert.Equal(1, calls);
    }

    [Fact]
    public void UnRegisterClear_SingleRegistration_StopsDeliveryAndSecondClearIsHarmless()
    {
        var property = new ObservableProperty<int>();
        var removed = new List<int>();
        var kept = new List<int>();
        UnRegister handle = property.AddListenerWithoutCall(removed.Add);
        property.AddListenerWithoutCall(kept.Add);

        handle.Clear();
        // With no registration of this callback left, a repeated Clear finds nothing to remove and
        // must not disturb the other listener.
        handle.Clear();
        property.Value = 1;

        Assert.Empty(removed);
        Assert.Equal([1], kept);
    }

    [Fact]
    public void UnRegisterClear_CallbackRegisteredTwice_EachClearRemovesOne()
    {
        var property = new ObservableProperty<int>();
        int calls = 0;
        void Count(int v) => calls++;
        UnRegister first = property.AddListenerWithoutCall(Count);
        property.AddListenerWithoutCall(Count);

        first.Clear();
        property.Value = 1;
        Assert.Equal(1, calls);

        // The same handle removes the second registration too: it looks for an equal callback and
        // is not bound to the one registration that created it.
        first.Clear();
        property.Value = 2;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RemoveListener_CallbackRegisteredTwice_RemovesTheMostRecentRegistration()
    {
        var property = new ObservableProperty<int>();
        var log = new List<string>();
        void A(int v) => log.Add("A");
        property.AddListenerWithoutCall(A);
        property.AddListenerWithoutCall(v => log.Add("B"));
        property.AddListenerWithoutCall(A);

        property.RemoveListener(A);
        property.Value = 1;

        // The order tells which copy went: from A, B, A the last is removed, leaving A, B, while
        // removing the first would give B, A.
        Assert.Equal(["A", "B"], log);
    }

    [Fact]
    public void RemoveListener_NotRegistered_IsIgnored()
    {
        var property = new ObservableProperty<int>();
        var log = new List<int>();
        property.AddListenerWithoutCall(log.Add);

        // This lambda was never registered, so nothing matches and the existing listener must keep
        // working.
        property.RemoveListener(v => { });
        property.Value = 1;

        Assert.Equal([1], log);
    }

    [Fact]
    public void ForceTrigger_UnchangedValue_CallsEveryListenerOnceWithCurrentValue()
    {
        var property = new ObservableProperty<int>(7);
        var first = new List<int>();
        var raw = new List<object?>();
        property.AddListenerWithoutCall(first.Add);
        ((IObservable)property).AddRawListener(raw.Add);

        ((IObservable)property).ForceTrigger();

        Assert.Equal([7], first);
        // The raw listener receives the value as an object, so the expected 7 is boxed to match
        // the element type.
        Assert.Equal([(object)7], raw);
    }

    [Fact]
    public void Clear_ThenChange_CallsNobodyIncludingRawListenersAndKeepsValue()
    {
        var property = new ObservableProperty<int>(3);
        int calls = 0;
        property.AddListenerWithoutCall(v => calls++);
        property.AddRawListener(v => calls++);

        property.Clear();
        Assert.Equal(3, property.Value);
        property.Value = 4;

        Assert.Equal(0, calls);
        // Clearing drops the registrations but does not close the property, so a listener added
        // later is called as usual.
        property.AddListenerWithoutCall(v => calls++);
        property.Value = 5;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Set_ListenerThrows_StopsPassReachesSetterAndKeepsNewValue()
    {
        var property = new ObservableProperty<int>();
        var after = new List<int>();
        property.AddListenerWithoutCall(v => throw new InvalidOperationException("listener"));
        property.AddListenerWithoutCall(after.Add);

        // The listener's exception comes out of the assignment itself. By then 9 is stored, and
        // the listeners behind the failing one are skipped.
        var error = Assert.Throws<InvalidOperationException>(() => property.Value = 9);

        Assert.Equal("listener", error.Message);
        Assert.Empty(after);
        Assert.Equal(9, property.Value);
    }

    [Fact]
    public void ToString_NullReferenceAndInteger_GiveNullTextAndNumber()
    {
        // A null value is rendered as the word "null", so the result is not an empty string.
        Assert.Equal("null", new ObservableProperty<string?>().ToString());
        Assert.Equal("42", new ObservableProperty<int>(42).ToString());
        Assert.Equal("abc", new ObservableProperty<string>("abc").ToString());
    }

    [Fact]
    public void InitValueWithoutCb_MatchingValue_InstallsItWithoutNotifying()
    {
        var property = new ObservableProperty<long>();
        int calls = 0;
        property.AddListenerWithoutCall(v => calls++);

        ((IObservable)property).InitValueWithoutCb(12L);

        Assert.Equal(12L, property.Value);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Unboxing needs the exact type: 12 is a boxed int and cannot be unboxed as long, although an
    /// ordinary conversion would work. Unboxing null to a value type raises NullReferenceException
    /// instead of a cast error.
    /// </summary>
    public static TheoryData<object?, Type> BadInitValues => new()
    {
        { 12, typeof(InvalidCastException) },
        { "12", typeof(InvalidCastException) },
        { null, typeof(NullReferenceException) },
    };

    [Theory]
    [MemberData(nameof(BadInitValues))]
    public void InitValueWithoutCb_WrongValueForLong_FailsAndLeavesValue(object? val, Type errorType)
    {
        var property = new ObservableProperty<long>(5L);

        Exception error = Assert.ThrowsAny<Exception>(() => ((IObservable)property).InitValueWithoutCb(val));

        // IsType accepts only the exact exception class, which the broader ThrowsAny above would
        // not check.
        Assert.IsType(errorType, error);
        Assert.Equal(5L, property.Value);
    }

    [Fact]
    public void RawFace_ValueAndReferenceProperties_ReportContentAndRunTimeType()
    {
        IObservable number = new ObservableProperty<int>(3);
        IObservable list = new ObservableProperty<IEnumerable<int>>(new List<int> { 1 });
        IObservable empty = new ObservableProperty<string?>();

        Assert.Equal(3, number.RawValue);
        Assert.Equal(typeof(int), number.RawType);
        // The type comes from the held object, List, and not from the declared IEnumerable. With
        // null there is no object to ask, so the declared string type is reported below.
        Assert.Equal(typeof(List<int>), list.RawType);
        Assert.Null(empty.RawValue);
        Assert.Equal(typeof(string), empty.RawType);
    }

    [Fact]
    public void AddRawListener_Change_PassesNewValueBoxedWithoutImmediateCall()
    {
        var property = new ObservableProperty<int>(1);
        var raw = new List<object?>();
        property.AddRawListener(raw.Add);
        Assert.Empty(raw);

        property.Value = 2;

        Assert.Equal([(object)2], raw);
    }

    [Fact]
    public void ImplicitConversion_Property_YieldsHeldValue()
    {
        var property = new ObservableProperty<int>(8);
        // The assignment compiles through the property's implicit conversion, which hands out the
        // held value.
        int value = property;
        Assert.Equal(8, value);
    }

    [Fact]
    public void AddAndRemoveListener_ConcurrentThreads_LoseNoRegistration()
    {
        const int threads = 8;
        const int perThread = 300;
        var property = new ObservableProperty<int>();
        var counts = new int[threads * perThread];
        // Lines up the 8 iterations so that their registrations overlap. It expects one signal
        // from each; with more participants than iterations they would wait forever.
        using var start = new Barrier(threads);

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            var mine = new Action<int>[perThread];
            for (int i = 0; i < perThread; i++)
            {
                // Gives each listener its own counter, for example thread 2 and i 5 use 2 * 300 +
                // 5 = 605. Declared inside the loop, the variable is captured separately by each
                // lambda, whereas i would be shared by them.
                int slot = (t * perThread) + i;
                mine[i] = v => Interlocked.Increment(ref counts[slot]);
            }

            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                property.AddListenerWithoutCall(mine[i]);
            }

            // Remove every odd one again while the other threads are still adding.
            for (int i = 1; i < perThread; i += 2)
            {
                property.RemoveListener(mine[i]);
            }
        });

        // Parallel.For has returned, so registrations are settled and this single pass calls each
        // remaining listener once per registration.
        property.ForceTrigger();

        for (int slot = 0; slot < counts.Length; slot++)
        {
            // Even positions were kept and must count 1, odd ones were removed and must count 0;
            // slot 605 is position 5, so 0. A lost add would show as 0 at an even slot, a lost
            // removal as 1 at an odd one.
            Assert.True(counts[slot] == (slot % perThread % 2 == 0 ? 1 : 0), $"listener {slot} was called {counts[slot]} times");
        }
    }

    /// <summary>
    /// Starts a property at held, sets next and returns how often the listener ran. Passing held to
    /// the constructor keeps it out of the count. A wrong argument fails inside the listener, and
    /// that exception passes through the setter to the test.
    /// </summary>
    private static int CallsAfterSet<T>(T held, T next)
    {
        var property = new ObservableProperty<T>(held);
        int calls = 0;
        property.AddListenerWithoutCall(v =>
        {
            calls++;
            Assert.Equal(next, v);
        });
        property.Value = next;
        return calls;
    }
}
