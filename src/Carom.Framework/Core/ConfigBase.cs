using System.Collections.Generic;
using Carom.Engine.Content;

namespace Carom.Framework.Core;

/// <summary>
/// A configuration asset: typed settings stored among the built-in resources under
/// "Config/" and the class's short name, loaded once and kept for the life of the process.
/// </summary>
public abstract class ConfigBase : DataAsset
{
    private static readonly List<ConfigBase?> _configs = [];
    private static readonly HashSet<System.Type> Tried = [];

    /// <summary>The configuration asset of class <typeparamref name="T"/>; null when there is none.</summary>
    public static T? Load<T>()
        where T : ConfigBase
    {
        lock (_configs)
        {
            foreach (ConfigBase? config in _configs)
            {
                if (config is T found)
                {
                    return found;
                }
            }

            if (Tried.Contains(typeof(T)))
            {
                return null;
            }

            T? loaded = BuiltInResources.Load<T>("Config/" + typeof(T).Name);
            _configs.Add(loaded);
            Tried.Add(typeof(T));
            return loaded;
        }
    }

    /// <summary>Forgets every loaded configuration asset (a new engine run with other content).</summary>
    internal static void Reset()
    {
        lock (_configs)
        {
            _configs.Clear();
            Tried.Clear();
        }
    }
}
