using System.Threading;
using Carom.Engine.Scene;

namespace Carom.Framework.Core;

/// <summary>
/// A scene component that exists once per process and survives scene changes. <see cref="Ins"/>
/// returns the live one, finding a placed one or creating it when there is none (or it was destroyed).
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour
    where T : Behaviour, new()
{
    private static readonly Lock locker = new();
    private static T? instance;

    public static T Ins
    {
        get
        {
            lock (locker)
            {
                if (instance is null || instance.IsDestroyed)
                {
                    instance = ComponentSingletonCreator.CreateComponentSingleton<T>();
                }

                return instance;
            }
        }
    }
}
