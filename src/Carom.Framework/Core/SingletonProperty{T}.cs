using System.Threading;
using Carom.Engine.Loop;

namespace Carom.Framework.Core;

/// <summary>
/// The running game's one instance of <typeparamref name="T"/>, made by its constructor;
/// <see cref="Dispose"/> forgets it. It belongs to the engine runtime: a new runtime starts without one.
/// </summary>
public abstract class SingletonProperty<T>
    where T : class, new()
{
    public static T Instance
    {
        get
        {
            Holder holder = EngineRuntime.Services.Get<Holder>();
            lock (holder.Gate)
            {
                return holder.Instance ??= new T();
            }
        }
    }

    /// <summary>Forgets the instance (without destroying it); the next read makes a new one.</summary>
    public static void Dispose()
    {
        Holder holder = EngineRuntime.Services.Get<Holder>();
        lock (holder.Gate)
        {
            holder.Instance = null;
        }
    }

    private sealed class Holder
    {
        public readonly Lock Gate = new();
        public T? Instance;
    }
}
