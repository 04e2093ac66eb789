using System.Threading;

namespace Carom.Framework.Core;

/// <summary>A process-wide instance of <typeparamref name="T"/>, created under a lock on first read.</summary>
public abstract class Singleton<T>
    where T : class
{
    private static readonly Lock locker = new();
    private static T? instance;

    public static T Ins
    {
        get
        {
            lock (locker)
            {
                return instance ??= ReflectionHelper.CreateInstance<T>();
            }
        }
    }
}
