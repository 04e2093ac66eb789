using System;
using System.Collections.Generic;
using Carom.Engine.UI.Events;
using Carom.Framework.Observable;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Makes bindings between observable properties and components and keeps them in one clear-list;
/// <see cref="Reset"/> undoes them all at once. Cleared bind objects are kept and reused by the
/// next bind of the same kind, so re-binding after a view-model change makes no new ones. A bind
/// that finds no callback or event fails at once, with nothing subscribed and nothing listed.
/// Main thread only.
/// </summary>
public class BindFactory
{
    private readonly List<IClearable> clearables = [];
    private readonly Dictionary<Type, Queue<BaseBind>> cacheBinds = [];

    public BindFactory(object? container)
    {
        Container = container;
    }

    /// <summary>The owner of the bindings (for windows, the view); wrappers load through it when it has its own loader.</summary>
    public object? Container { get; }

    /// <summary>How many subscriptions (bind objects and handles) are live now.</summary>
    public int ClearableCount => clearables.Count;

    /// <summary>How many cleared bind objects wait for reuse.</summary>
    public int CachedBindCount
    {
        get
        {
            int count = 0;
            foreach (Queue<BaseBind> kept in cacheBinds.Values)
            {
                count += kept.Count;
            }

            return count;
        }
    }

    /// <summary>Shows every value of <paramref name="property"/> on <paramref name="component"/>, the current one at once.</summary>
    /// <remarks><paramref name="fieldChangeCb"/> replaces the component's own or its wrapper's callback; <paramref name="prop2CpntWrap"/> transforms each value before it is shown.</remarks>
    public BindField<TComponent, TData> Bind<TComponent, TData>(TComponent component, ObservableProperty<TData> property, Action<TData>? fieldChangeCb = null, Func<TData, TData>? prop2CpntWrap = null)
        where TComponent : class
    {
        BindField<TComponent, TData> bind = Take<BindField<TComponent, TData>>();
        Make(bind, b => b.Reset(component, property, fieldChangeCb, null, prop2CpntWrap, null, BindType.OnWay));
        return bind;
    }

    /// <summary>Writes every value <paramref name="component"/> reports into <paramref name="property"/>.</summary>
    /// <remarks><paramref name="componentEvent"/> replaces the component's own or its wrapper's event; <paramref name="cpnt2PropWrap"/> transforms each value before it is stored.</remarks>
    public BindField<TComponent, TData> RevertBind<TComponent, TData>(TComponent component, ObservableProperty<TData> property, UIEvent<TData>? componentEvent = null, Func<TData, TData>? cpnt2PropWrap = null)
        where TComponent : class
    {
        BindField<TComponent, TData> bind = Take<BindField<TComponent, TData>>();
        Make(bind, b => b.Reset(component, property, null, componentEvent, null, cpnt2PropWrap, BindType.Revert));
        return bind;
    }

    /// <summary>
    /// <see cref="Bind{TComponent, TData}(TComponent, ObservableProperty{TData}, Action{TData}, Func{TData, TData})"/>
    /// then <see cref="RevertBind{TComponent, TData}(TComponent, ObservableProperty{TData}, UIEvent{TData}, Func{TData, TData})"/>:
    /// two bind objects. The echo of a change ends at the property, which ignores an equal value.
    /// </summary>
    public void TwoWayBind<TComponent, TData>(TComponent component, ObservableProperty<TData> property, UIEvent<TData>? componentEvent = null, Action<TData>? fieldChangeCb = null, Func<TData, TData>? cpnt2PropWrap = null, Func<TData, TData>? prop2CpntWrap = null)
        where TComponent : class
    {
        Bind(component, property, fieldChangeCb, prop2CpntWrap);
        RevertBind(component, property, componentEvent, cpnt2PropWrap);
    }

    /// <summary>Shows every value of <paramref name="property"/>, converted by <paramref name="field2CpntConvert"/>, on <paramref name="component"/>.</summary>
    public ConvertBindField<TComponent, TData, TResult> Bind<TComponent, TData, TResult>(TComponent component, ObservableProperty<TData> property, Func<TData, TResult> field2CpntConvert, Action<TResult>? fieldChangeCb = null)
        where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(field2CpntConvert);
        ConvertBindField<TComponent, TData, TResult> bind = Take<ConvertBindField<TComponent, TData, TResult>>();
        Make(bind, b => b.Reset(component, property, field2CpntConvert, null, null, fieldChangeCb));
        return bind;
    }

    /// <summary>Writes every value <paramref name="component"/> reports, converted by <paramref name="cpnt2FieldConvert"/>, into <paramref name="property"/>.</summary>
    public ConvertBindField<TComponent, TData, TResult> RevertBind<TComponent, TData, TResult>(TComponent component, ObservableProperty<TData> property, Func<TResult, TData> cpnt2FieldConvert, UIEvent<TResult>? componentEvent = null)
        where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(cpnt2FieldConvert);
        ConvertBindField<TComponent, TData, TResult> bind = Take<ConvertBindField<TComponent, TData, TResult>>();
        Make(bind, b => b.Reset(component, property, null, cpnt2FieldConvert, componentEvent, null));
        return bind;
    }

    /// <summary>The converting <c>Bind</c> followed by the converting <c>RevertBind</c>.</summary>
    public void TwoWayBind<TComponent, TData, TResult>(TComponent component, ObservableProperty<TData> property, Func<TResult, TData> cpnt2FieldConvert, Func<TData, TResult> field2CpntConvert, UIEvent<TResult>? componentEvent = null, Action<TResult>? fieldChangeCb = null)
        where TComponent : class
    {
        Bind(component, property, field2CpntConvert, fieldChangeCb);
        RevertBind(component, property, cpnt2FieldConvert, componentEvent);
    }

    /// <summary>Shows <paramref name="wrapFunc"/> of both properties' values on <paramref name="component"/> whenever either changes; three times at once when binding.</summary>
    public BindField<TComponent, TData1, TData2, TResult> Bind<TComponent, TData1, TData2, TResult>(TComponent component, ObservableProperty<TData1> property1, ObservableProperty<TData2> property2, Func<TData1, TData2, TResult> wrapFunc, Action<TResult>? filedChangeCb = null)
        where TComponent : class
    {
        BindField<TComponent, TData1, TData2, TResult> bind = Take<BindField<TComponent, TData1, TData2, TResult>>();
        Make(bind, b => b.Reset(component, property1, property2, wrapFunc, filedChangeCb));
        return bind;
    }

    /// <summary>Calls <paramref name="cb"/> with the current value at once and with every change after.</summary>
    public void BindData<TData>(ObservableProperty<TData> property, Action<TData> cb)
    {
        ArgumentNullException.ThrowIfNull(property);
        AddClearable(property.AddListener(cb));
    }

    /// <summary>
    /// Calls <paramref name="cb"/> with both values whenever either property reports: the changed
    /// value and the other's current one. Binding calls it twice at once, once per property.
    /// </summary>
    public void BindData<TData1, TData2>(ObservableProperty<TData1> property, ObservableProperty<TData2> property2, Action<TData1, TData2> cb)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(property2);
        ArgumentNullException.ThrowIfNull(cb);
        AddClearable(property.AddListener(v => cb(v, property2.Value)));
        AddClearable(property2.AddListener(v => cb(property.Value, v)));
    }

    /// <summary>As the two-property form for three properties: three subscriptions, three calls at once.</summary>
    public void BindData<TData1, TData2, TData3>(ObservableProperty<TData1> property, ObservableProperty<TData2> property2, ObservableProperty<TData3> property3, Action<TData1, TData2, TData3> cb)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(property2);
        ArgumentNullException.ThrowIfNull(property3);
        ArgumentNullException.ThrowIfNull(cb);
        AddClearable(property.AddListener(v => cb(v, property2.Value, property3.Value)));
        AddClearable(property2.AddListener(v => cb(property.Value, v, property3.Value)));
        AddClearable(property3.AddListener(v => cb(property.Value, property2.Value, v)));
    }

    /// <summary>Runs <paramref name="command"/> on every firing of the component's event without arguments (its own, or its wrapper's).</summary>
    public BindCommand<TComponent> BindCommand<TComponent>(TComponent component, Action? command, UIEvent? componentEvent = null, Func<Action, Action>? wrapFunc = null)
        where TComponent : class
    {
        BindCommand<TComponent> bind = Take<BindCommand<TComponent>>();
        Make(bind, b => b.Reset(component, command, componentEvent, wrapFunc));
        return bind;
    }

    /// <summary>Runs <paramref name="command"/> with the value of every firing of the component's value event.</summary>
    public BindCommandWithPara<TComponent, TData> BindCommand<TComponent, TData>(TComponent component, Action<TData>? command, UIEvent<TData>? componentEvent = null, Func<Action<TData>, Action<TData>>? wrapFunc = null)
        where TComponent : class
    {
        BindCommandWithPara<TComponent, TData> bind = Take<BindCommandWithPara<TComponent, TData>>();
        Make(bind, b => b.Reset(component, command, componentEvent, wrapFunc));
        return bind;
    }

    /// <summary>
    /// Mirrors <paramref name="property"/> on <paramref name="component"/> through its list
    /// handler: its own, its wrapper's, or else a template list cloning the component per item
    /// (<paramref name="onCreate"/> and <paramref name="onDestroy"/> then see each clone).
    /// </summary>
    public BindList<TComponent, TVm> BindList<TComponent, TVm>(TComponent component, ObservableList<TVm> property, Action<TComponent, TVm>? onCreate = null, Action<TComponent, TVm>? onDestroy = null)
        where TComponent : class
    {
        BindList<TComponent, TVm> bind = Take<BindList<TComponent, TVm>>();
        Make(bind, b => b.Reset(component, property, onCreate, onDestroy));
        return bind;
    }

    /// <summary>Lists <paramref name="clearable"/> to be cleared by the next <see cref="Reset"/>.</summary>
    public void AddClearable(IClearable clearable)
    {
        ArgumentNullException.ThrowIfNull(clearable);
        clearables.Add(clearable);
    }

    /// <summary>
    /// Clears every listed subscription in the order it was made and keeps the bind objects for
    /// reuse. Afterwards no listener this factory added remains on any property or event; the
    /// components keep what they show.
    /// </summary>
    public void Reset()
    {
        // A clear may not add to the list, but take it whole first all the same.
        IClearable[] listed = [.. clearables];
        clearables.Clear();
        foreach (IClearable clearable in listed)
        {
            clearable.Clear();
            if (clearable is BaseBind bind)
            {
                Keep(bind);
            }
        }
    }

    /// <summary>A kept bind object of kind <typeparamref name="T"/>, the one kept longest first, or a new one.</summary>
    protected T Take<T>()
        where T : BaseBind, new()
    {
        T bind = cacheBinds.TryGetValue(typeof(T), out Queue<BaseBind>? kept) && kept.Count > 0 ? (T)kept.Dequeue() : new T();
        bind.Container = Container;
        return bind;
    }

    /// <summary>Resets <paramref name="bind"/> with its arguments and lists it; a bind that fails is kept for reuse, unlisted, and the error goes to the caller.</summary>
    protected void Make<T>(T bind, Action<T> reset)
        where T : BaseBind
    {
        ArgumentNullException.ThrowIfNull(bind);
        ArgumentNullException.ThrowIfNull(reset);
        try
        {
            reset(bind);
        }
        catch
        {
            Keep(bind);
            throw;
        }

        AddClearable(bind);
    }

    private void Keep(BaseBind bind)
    {
        if (!cacheBinds.TryGetValue(bind.GetType(), out Queue<BaseBind>? kept))
        {
            kept = new Queue<BaseBind>();
            cacheBinds[bind.GetType()] = kept;
        }

        kept.Enqueue(bind);
    }
}
