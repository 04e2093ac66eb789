using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace Carom.Framework.Core;

/// <summary>Finds or makes the one component of a component singleton.</summary>
public static class ComponentSingletonCreator
{
    /// <summary>
    /// A live component of <typeparamref name="T"/> from the loaded scenes when there is one;
    /// otherwise a new object named after the class (kept across scene changes while the program
    /// runs) carrying a new one.
    /// </summary>
    public static T CreateComponentSingleton<T>()
        where T : Behaviour, new()
    {
        T? existing = SceneObject.FindAnyComponent<T>();
        if (existing is not null)
        {
            return existing;
        }

        var obj = new SceneObject(typeof(T).Name);
        if (Application.IsPlaying)
        {
            SceneObject.KeepAcrossScenes(obj);
        }

        return obj.AddComponent<T>();
    }
}
