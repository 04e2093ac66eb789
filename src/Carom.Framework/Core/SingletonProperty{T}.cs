using System.Threading;

namespace Carom.Framework.Core;

/// <summary>A process-wide instance of <typeparamref name="T"/> made by its constructor; <see cref="Dispose"/> forgets it.</summary>
public abstract class SingletonProperty<T>
    where T : class, new()
{
    private static readonly Lock @lock = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            lock (@lock)
            {
                return instance ??= new T();
            }
        }
    }

    /// <summary>Forgets the instance (without destroying it); the next read makes a new one.</summary>
    public static void Dispose()
    {
        lock (@lock)
        {
            instance = null;
        }
    }
}
