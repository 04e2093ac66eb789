namespace Carom.Framework.Observable;

/// <summary>What <see cref="IObservableProperty.Accept"/> calls back with the property's own type.</summary>
public interface IObservablePropertyVisitor
{
    /// <summary>Called once with the property that was asked to accept this visitor.</summary>
    void Visit<T>(ObservableProperty<T> property);
}
