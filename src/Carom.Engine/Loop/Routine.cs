using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Scene;

namespace Carom.Engine.Loop;

/// <summary>
/// A running routine: an enumerator stepped by the frame loop on behalf of a behaviour.
/// Another routine may yield it to wait until it ends.
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    /// <summary>The behaviour that runs it.</summary>
    public Behaviour Owner { get; }

    /// <summary>The enumerator it was started with.</summary>
    public IEnumerator Root { get; }

    /// <summary>True once it ran to its end, was stopped, or its owner went away.</summary>
    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new(2);

    /// <summary>What the routine last yielded.</summary>
    internal object? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>The frame in which it last ran a step; a routine runs at most once per pass.</summary>
    internal int LastStepFrame { get; set; }
}
