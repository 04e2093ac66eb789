namespace Carom.Engine.Rendering;

/// <summary>
/// A registry entry that remembers where it sits in its list, so that enabling and disabling it
/// costs O(1) however many entries there are (a level change disables thousands at once).
/// </summary>
internal interface IRegistrySlot
{
    /// <summary>The entry's index in its registry list, or -1 while it is in none.</summary>
    int RegistryIndex { get; set; }
}
