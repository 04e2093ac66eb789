using Carom.Engine.Scene;

namespace Carom.Framework.Core;

/// <summary>As <see cref="ComponentSingleton{T}"/> without locking; <see cref="Dispose"/> destroys the carrying object.</summary>
public abstract class ComponentSingletonProperty<T> : Behaviour
    where T : Behaviour, new()
{
    private static T? instance;

    public static T Ins
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = ComponentSingletonCreator.CreateComponentSingleton<T>();
            }

            return instance;
        }
    }

    /// <summary>Destroys the scene object that carries the component and forgets the instance.</summary>
    public static void Dispose()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            SceneObject.Destroy(instance.SceneObject);
        }

        instance = null;
    }
}
