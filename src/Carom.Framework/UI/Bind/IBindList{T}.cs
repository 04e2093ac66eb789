using System;
using Carom.Framework.Observable;

namespace Carom.Framework.UI.Bind;

/// <summary>A list handler: applies the change reports of an observable list to what a component shows.</summary>
public interface IBindList<T>
{
    /// <summary>A listener for <see cref="ObservableList{T}.AddListener(Action{NotifyCollectionChangedAction, T, int})"/>.</summary>
    Action<NotifyCollectionChangedAction, T, int> GetBindListFunc();
}
