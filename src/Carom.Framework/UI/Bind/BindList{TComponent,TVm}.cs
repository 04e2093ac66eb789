using System;
using System.Globalization;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Mirrors an observable list on a component through a list handler: the component's own, else
/// its default wrapper's (the drop-down's), else a template list that clones the component per
/// item. Binding sends the handler a reset and then every item in order. A reused bind object
/// keeps its handler for the same component, so the old rows are reset away first.
/// </summary>
public sealed class BindList<TComponent, TVm> : BaseBind
    where TComponent : class
{
    private TComponent? _component;
    private ObservableList<TVm>? _list;
    private IBindList<TVm>? _bindList;
    private Action<NotifyCollectionChangedAction, TVm, int>? listener;

    /// <summary>The list handler in use, or null before the first bind.</summary>
    public IBindList<TVm>? Handler => _bindList;

    /// <summary>Stores the arguments and mirrors <paramref name="list"/> on <paramref name="component"/>.</summary>
    public void Reset(TComponent component, ObservableList<TVm> list, Action<TComponent, TVm>? onCreate, Action<TComponent, TVm>? onDestroy)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(list);

        // A handler made for another component would mirror the list on that one.
        if (!ReferenceEquals(_component, component))
        {
            _bindList = null;
        }

        _component = component;
        _list = list;
        InitEvent(onCreate, onDestroy);
    }

    public override void Clear()
    {
        if (listener is not null)
        {
            _list?.RemoveListener(listener);
        }
    }

    private void InitEvent(Action<TComponent, TVm>? onCreate, Action<TComponent, TVm>? onDestroy)
    {
        _bindList ??= _component as IBindList<TVm>
            ?? BindTool.GetDefaultWrapper(Container, _component!) as IBindList<TVm>
            ?? DefaultBindList<TComponent, TVm>.Create<TComponent>(_component!, onCreate, onDestroy);
        if (_bindList is null)
        {
            string text = string.Format(CultureInfo.InvariantCulture, "can not find IBindList of {0}", _component);
            Log.Assert(false, text);
            throw new InvalidOperationException(text);
        }

        listener = _bindList.GetBindListFunc();
        _list!.AddListener(listener);
        listener(NotifyCollectionChangedAction.Reset, default!, -1);
        for (int i = 0; i < _list.Count; i++)
        {
            listener(NotifyCollectionChangedAction.Add, _list[i], i);
        }
    }
}
