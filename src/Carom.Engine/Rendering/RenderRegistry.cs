using System.Collections.Generic;

namespace Carom.Engine.Rendering;

/// <summary>
/// The drawable components, cameras and lights that are active and enabled, kept as they enable
/// and disable so the backend (and the game, many times a frame) walks plain lists instead of
/// searching the scenes.
/// </summary>
public sealed class RenderRegistry
{
    internal RenderRegistry()
    {
    }

    public List<MeshRenderer> Meshes { get; } = [];

    public List<WorldText> Texts { get; } = [];

    /// <summary>The cameras, in the order they were enabled.</summary>
    public List<Camera> Cameras { get; } = [];

    /// <summary>The directional lights, in the order they were enabled.</summary>
    public List<DirectionalLight> Lights { get; } = [];

    internal static void Add<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    internal static void Remove<T>(List<T> list, T item)
        where T : class
    {
        int index = list.IndexOf(item);
        if (index >= 0)
        {
            // Order does not matter for drawing (items are sorted by depth): swap out in O(1).
            list[index] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>Removes <paramref name="item"/> keeping the others in order, for the lists whose order picks a winner.</summary>
    internal static void RemoveInOrder<T>(List<T> list, T item)
        where T : class => list.Remove(item);
}
