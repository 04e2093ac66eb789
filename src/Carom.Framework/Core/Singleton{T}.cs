using System.Threading;
using Carom.Engine.Loop;

namespace Carom.Framework.Core;

/// <summary>
/// The running game's one instance of <typeparamref name="T"/>, created under a lock on first
/// read. It belongs to the engine runtime: a new runtime starts without one.
/// </summary>
public abstract class Singleton<T>
    where T : class
{
    public static T Ins
    {
        get
        {
            Holder holder = EngineRuntime.Services.Get<Holder>();
            lock (holder.Gate)
            {
                return holder.Instance ??= ReflectionHelper.CreateInstance<T>();
            }
        }
    }

    private sealed class Holder
    {
        public readonly Lock Gate = new();
        public T? Instance;
    }
}
