using System.Threading;
using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace Carom.Framework.Core;

/// <summary>
/// A scene component that exists once in the running game and survives scene changes. <see cref="Ins"/>
/// returns the live one, finding a placed one or creating it when there is none (or it was destroyed).
/// It belongs to the engine runtime: a new runtime finds or makes its own.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour
    where T : Behaviour, new()
{
    public static T Ins
    {
        get
        {
            Holder holder = EngineRuntime.Services.Get<Holder>();

            // Made once and asked for on every hit: the lock is for making it only.
            T? made = Volatile.Read(ref holder.Instance);
            if (made is not null && !made.IsDestroyed)
            {
                return made;
            }

            lock (holder.Gate)
            {
                if (holder.Instance is null || holder.Instance.IsDestroyed)
                {
                    Volatile.Write(ref holder.Instance, ComponentSingletonCreator.CreateComponentSingleton<T>());
                }

                return holder.Instance;
            }
        }
    }

    private sealed class Holder
    {
        public readonly Lock Gate = new();
        public T? Instance;
    }
}
