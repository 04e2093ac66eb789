namespace Carom.Framework.Observable;

/// <summary>Something that can drop what it holds (listeners, bindings) on request.</summary>
public interface IClearable
{
    /// <summary>Releases what the object holds; what exactly is released is up to the implementer.</summary>
    void Clear();
}
