namespace Carom.Framework.Observable;

/// <summary>The kind of change an observable collection reports.</summary>
public enum NotifyCollectionChangedAction
{
    Add = 0,
    Remove = 1,
    Replace = 2,
    Move = 3,
    Reset = 4,
}
