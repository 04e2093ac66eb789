using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace Carom.Framework.Core;

/// <summary>As <see cref="ComponentSingleton{T}"/> without locking; <see cref="Dispose"/> destroys the carrying object.</summary>
public abstract class ComponentSingletonProperty<T> : Behaviour
    where T : Behaviour, new()
{
    public static T Ins
    {
        get
        {
            Holder holder = EngineRuntime.Services.Get<Holder>();
            if (holder.Instance is null || holder.Instance.IsDestroyed)
            {
                holder.Instance = ComponentSingletonCreator.CreateComponentSingleton<T>();
            }

            return holder.Instance;
        }
    }

    /// <summary>Destroys the scene object that carries the component and forgets the instance.</summary>
    public static void Dispose()
    {
        Holder holder = EngineRuntime.Services.Get<Holder>();
        if (holder.Instance is not null && !holder.Instance.IsDestroyed)
        {
            SceneObject.Destroy(holder.Instance.SceneObject);
        }

        holder.Instance = null;
    }

    private sealed class Holder
    {
        public T? Instance;
    }
}
