using System;
using System.Collections.Generic;
using System.Threading;

namespace Carom.Engine.Loop;

/// <summary>
/// The state one running game keeps for the code above the engine: one instance of each state
/// type, made on first use and gone with the runtime. A new runtime starts with none, so its
/// state is fresh by construction; nothing has to be reset by hand.
/// </summary>
/// <remarks>
/// A lookup is an array read by a per-type index, cheap enough for a frame's hot path. Made
/// instances that are <see cref="IDisposable"/> are disposed, last made first, when the runtime
/// shuts down. Safe to call from any thread; an instance is made once even when threads race.
/// </remarks>
public sealed class RuntimeServices
{
    private static int nextSlot;
    private readonly object gate = new();
    private readonly List<object> made = [];
    private object?[] slots = new object?[32];
    private bool disposed;

    /// <summary>The state of type <typeparamref name="T"/> of this runtime, made with its parameterless constructor on first use.</summary>
    public T Get<T>()
        where T : class, new()
    {
        int slot = Slot<T>.Index;
        object?[] current = Volatile.Read(ref slots);
        if (slot < current.Length && current[slot] is T found)
        {
            return found;
        }

        return Make(slot, static () => new T());
    }

    /// <summary>The state of type <typeparamref name="T"/> of this runtime, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        int slot = Slot<T>.Index;
        object?[] current = Volatile.Read(ref slots);
        if (slot < current.Length && current[slot] is T found)
        {
            return found;
        }

        return Make(slot, create);
    }

    /// <summary>The state of type <typeparamref name="T"/> if this runtime has made it, without making it.</summary>
    public T? Find<T>()
        where T : class
    {
        int slot = Slot<T>.Index;
        object?[] current = Volatile.Read(ref slots);
        return slot < current.Length ? current[slot] as T : null;
    }

    /// <summary>Disposes every made instance that is disposable, last made first. Runs once.</summary>
    internal void Dispose(Action<Exception> report)
    {
        object[] toDispose;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            toDispose = [.. made];
        }

        for (int i = toDispose.Length - 1; i >= 0; i--)
        {
            if (toDispose[i] is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    report(e);
                }
            }
        }
    }

    private T Make<T>(int slot, Func<T> create)
        where T : class
    {
        lock (gate)
        {
            if (slot < slots.Length && slots[slot] is T raced)
            {
                return raced;
            }

            // Made outside any read of the array: a constructor may itself ask for other state.
            T value = create() ?? throw new InvalidOperationException($"The state factory for {typeof(T).Name} returned null.");
            if (slot < slots.Length && slots[slot] is T madeMeanwhile)
            {
                return madeMeanwhile;
            }

            object?[] grown = slots;
            if (slot >= grown.Length)
            {
                grown = new object?[Math.Max(slot + 1, grown.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
            }

            grown[slot] = value;
            made.Add(value);
            Volatile.Write(ref slots, grown);
            return value;
        }
    }

    // One index per state type, handed out once per process; the index carries no state itself.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref nextSlot) - 1;
    }
}
