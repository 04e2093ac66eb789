using Carom.Engine.Scene;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Observable;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Bind;

/// <summary>The binding factory of a view: the view is its container; it adds the view lists and the drop-down.</summary>
public class UIBindFactory(object? container) : BindFactory(container)
{
    /// <summary>One <typeparamref name="TView"/> per item of <paramref name="list"/>, each on a clone of the hidden first child of <paramref name="root"/>.</summary>
    public BindViewList<TVm, TView> BindViewList<TVm, TView>(ObservableList<TVm> list, Transform root)
        where TVm : ViewModel
        where TView : View, new()
    {
        BindViewList<TVm, TView> bind = Take<BindViewList<TVm, TView>>();
        Make(bind, b => b.Reset(list, root));
        return bind;
    }

    /// <summary>One <typeparamref name="TView"/> per recycled cell of <paramref name="root"/>, showing the item the cell shows.</summary>
    public BindLoopViewList<TVm, TView> BindViewList<TVm, TView>(ObservableList<TVm> list, LoopScrollRect root)
        where TVm : ViewModel
        where TView : View, new()
    {
        BindLoopViewList<TVm, TView> bind = Take<BindLoopViewList<TVm, TView>>();
        Make(bind, b => b.Reset(list, root));
        return bind;
    }

    /// <summary>The pre-placed children of <paramref name="root"/> named after <paramref name="pattern"/> ("skill[?]"), each bound once to the item of its position.</summary>
    public BindIpairsViewList<TVm, TView> BindIpairs<TVm, TView>(ObservableList<TVm> list, Transform root, string pattern)
        where TVm : ViewModel
        where TView : View, new()
    {
        BindIpairsViewList<TVm, TView> bind = Take<BindIpairsViewList<TVm, TView>>();
        Make(bind, b => b.Reset(list, pattern, root));
        return bind;
    }

    /// <summary>The chosen index both ways, and the options mirrored from <paramref name="listProperty"/>.</summary>
    public void BindDropDown(Dropdown dropdown, ObservableProperty<int> property, ObservableList<OptionData> listProperty)
    {
        TwoWayBind(dropdown, property);
        BindList(dropdown, listProperty);
    }
}
