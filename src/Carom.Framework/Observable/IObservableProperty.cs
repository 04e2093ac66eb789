namespace Carom.Framework.Observable;

/// <summary>
/// An <see cref="ObservableProperty{T}"/> seen through its type-erased face: code that knows a
/// holder only by its run-time type gets the property back with its own type argument, so it can
/// listen and read without boxing, and without making generic code at run time (which an
/// executable compiled ahead of time cannot).
/// </summary>
public interface IObservableProperty : IObservable
{
    /// <summary>Calls <paramref name="visitor"/>'s <see cref="IObservablePropertyVisitor.Visit{T}"/> with this property.</summary>
    void Accept(IObservablePropertyVisitor visitor);
}
