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

    /// <summary>Adds an entry that keeps its own index: O(1), and nothing happens if it is already in.</summary>
    internal static void AddSlot<T>(List<T> list, T item)
        where T : class, IRegistrySlot
    {
        if (IndexOf(list, item) >= 0)
        {
            return;
        }

        item.RegistryIndex = list.Count;
        list.Add(item);
    }

    /// <summary>
    /// Removes an entry that keeps its own index in O(1), moving the last entry into its place.
    /// Order does not matter for drawing: items are sorted by depth.
    /// </summary>
    internal static void RemoveSlot<T>(List<T> list, T item)
        where T : class, IRegistrySlot
    {
        int index = IndexOf(list, item);
        if (index < 0)
        {
            return;
        }

        int last = list.Count - 1;
        T moved = list[last];
        list[index] = moved;
        moved.RegistryIndex = index;
        list.RemoveAt(last);
        item.RegistryIndex = -1;
    }

    // The kept index is trusted only when it points at the entry itself: a component copied from a
    // registered one carries its original's index until it is added for itself.
    private static int IndexOf<T>(List<T> list, T item)
        where T : class, IRegistrySlot
    {
        int index = item.RegistryIndex;
        return (uint)index < (uint)list.Count && ReferenceEquals(list[index], item) ? index : -1;
    }

    /// <summary>Removes <paramref name="item"/> keeping the others in order, for the lists whose order picks a winner.</summary>
    internal static void RemoveInOrder<T>(List<T> list, T item)
        where T : class => list.Remove(item);
}
