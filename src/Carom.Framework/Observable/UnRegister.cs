using System;

namespace Carom.Framework.Observable;

/// <summary>
/// The handle of one subscription: <see cref="Clear"/> undoes it. It is a small value, copied
/// freely; clearing a copy undoes the same subscription.
/// </summary>
public readonly struct UnRegister : IClearable, IEquatable<UnRegister>
{
    private readonly Action action;

    /// <summary>Creates a handle whose <see cref="Clear"/> runs <paramref name="action"/>.</summary>
    public UnRegister(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        this.action = action;
    }

    /// <summary>
    /// Runs the undo. Clearing twice runs it twice; the undo tolerates that (removing a listener
    /// that is no longer registered does nothing). A default handle does nothing.
    /// </summary>
    public void Clear() => action?.Invoke();

    public bool Equals(UnRegister other) => Equals(action, other.action);

    public override bool Equals(object? obj) => obj is UnRegister other && Equals(other);

    public override int GetHashCode() => action?.GetHashCode() ?? 0;

    public static bool operator ==(UnRegister left, UnRegister right) => left.Equals(right);

    public static bool operator !=(UnRegister left, UnRegister right) => !left.Equals(right);
}
