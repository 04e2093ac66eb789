using System.Collections.Generic;
using Carom.Engine.Content;

namespace Carom.Framework.Core;

/// <summary>
/// A configuration asset: typed settings stored among the built-in resources under
/// "Config/" and the class's short name, loaded once and kept for the running game (a new
/// engine runtime loads it again).
/// </summary>
public abstract class ConfigBase : DataAsset
{

    /// <summary>The configuration asset of class <typeparamref name="T"/>; null when there is none.</summary>
    public static T? Load<T>()
        where T : ConfigBase
    {
        Loaded state = Carom.Engine.Loop.EngineRuntime.Services.Get<Loaded>();
        lock (state)
        {
            foreach (ConfigBase? config in state.Configs)
            {
                if (config is T found)
                {
                    return found;
                }
            }

            if (state.Tried.Contains(typeof(T)))
            {
                return null;
            }

            T? loaded = BuiltInResources.Load<T>("Config/" + typeof(T).Name);
            state.Configs.Add(loaded);
            state.Tried.Add(typeof(T));
            return loaded;
        }
    }

    // What one engine runtime has loaded (a miss is remembered too, so it is tried once).
    private sealed class Loaded
    {
        public readonly List<ConfigBase?> Configs = [];

        public readonly HashSet<System.Type> Tried = [];
    }
}
