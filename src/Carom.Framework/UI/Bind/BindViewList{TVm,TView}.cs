using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using Carom.Engine.Scene;
using Carom.Framework.Observable;
using Carom.Framework.UI.Core;
using Carom.Framework.UI.Wrap;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Mirrors an observable list of item view models as item views in a container: one
/// <see cref="ViewWrapper"/> per child of the container (child k takes the items of tag k), each
/// cloning the hidden template for every item. Clearing disposes the item views and keeps the
/// template, so the container can be bound again.
/// </summary>
public sealed class BindViewList<TVm, TView> : BaseBind
    where TVm : ViewModel
    where TView : View, new()
{
    private readonly List<ViewWrapper> _wrappers = [];
    private Transform? _content;
    private List<TView> _views = [];
    private ObservableList<TVm>? _list;
    private Type viewType = typeof(TView);

    /// <summary>The wrappers of the current bind, one per child of the container.</summary>
    public IReadOnlyList<ViewWrapper> Wrappers => _wrappers;

    /// <summary>Makes the item views of <paramref name="type"/> (a <typeparamref name="TView"/>) from the next reset on.</summary>
    public void SetViewType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(TView).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException(type.Name + " is no concrete " + typeof(TView).Name + ".", nameof(type));
        }

        viewType = type;
    }

    /// <summary>Stores the arguments and shows every item of <paramref name="list"/> under <paramref name="root"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public void Reset(ObservableList<TVm> list, Transform root)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(root);
        _list = list;
        _content = root;
        _views = [];
        _wrappers.Clear();
        int count = root.ChildCount;
        for (int k = 0; k < count; k++)
        {
            var item = (View)Activator.CreateInstance(viewType, nonPublic: true)!;
            var wrapper = new ViewWrapper(item, root, k) { Tag = k };
            list.AddListener(wrapper.GetBindListFunc());
            _wrappers.Add(wrapper);
        }

        for (int i = 0; i < list.Count; i++)
        {
            foreach (ViewWrapper wrapper in _wrappers)
            {
                wrapper.GetBindListFunc()(NotifyCollectionChangedAction.Add, list[i], i);
            }
        }
    }

    public override void Clear()
    {
        foreach (ViewWrapper wrapper in _wrappers)
        {
            wrapper.ClearView();
            _list?.RemoveListener(wrapper.GetBindListFunc());
        }

        _wrappers.Clear();
    }
}
