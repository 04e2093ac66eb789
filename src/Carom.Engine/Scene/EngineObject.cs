using System.Threading;

namespace Carom.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed it compares equal to null and
/// converts to false, so code that still holds a reference can ask "is it gone?" with
/// <c>obj == null</c> or <c>if (obj)</c>.
/// </summary>
public abstract class EngineObject
{
    // Ids are unique in the process, so an object kept from an ended runtime never shares one with a new object.
    private static int nextId;

    protected EngineObject(string name)
    {
        this.name = name;
        InstanceId = Interlocked.Increment(ref nextId);
    }

    private string name;

    /// <summary>Unique within the process; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once the object has really been destroyed (not merely marked for it).</summary>
    public bool IsDestroyed { get; private set; }

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftAlive = left is not null && !left.IsDestroyed;
        bool rightAlive = right is not null && !right.IsDestroyed;
        if (!leftAlive || !rightAlive)
        {
            return leftAlive == rightAlive;
        }

        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <summary>True when <paramref name="obj"/> is null or destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    internal void MarkDestroyed() => IsDestroyed = true;
}
