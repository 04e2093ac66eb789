using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.Async.Execution;
using Carom.Framework.Observable;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Mirrors a long observable list through a recycling scroll view: an item view per recycled
/// cell, given the view model of the item the cell shows now. Changes of the list are gathered:
/// any number within one frame make one refresh one frame later, which sets the scroll view's
/// count and refills it from the first item. Clearing resets the item views' bindings and keeps
/// the cells, so the scroll view can be bound again.
/// </summary>
public sealed class BindLoopViewList<TVm, TView> : BaseBind
    where TVm : ViewModel
    where TView : View, new()
{
    private readonly Dictionary<Transform, TView> itemTrans2View = [];
    private readonly Action<List<TVm>> listListener;
    private readonly Action<Transform, int> itemShown;
    private ObservableList<TVm>? itemsVm;
    private LoopScrollRect? loopScrollRect;
    private Type viewType = typeof(TView);
    private Routine? delayRefreshRoutine;
    private bool refreshPending;

    public BindLoopViewList()
    {
        listListener = _ => RequestRefresh();
        itemShown = OnItemShown;
    }

    /// <summary>The item views by their cells.</summary>
    public IReadOnlyDictionary<Transform, TView> Views => itemTrans2View;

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

    /// <summary>Mirrors <paramref name="items"/> in <paramref name="scrollView"/>; the first refresh comes one frame later.</summary>
    public void Reset(ObservableList<TVm> items, LoopScrollRect scrollView)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(scrollView);
        itemsVm = items;
        loopScrollRect = scrollView;
        items.AddListener(listListener);
        scrollView.TotalCount = items.Count;
        scrollView.ItemShown += itemShown;
    }

    public override void Clear()
    {
        // The cells belong to the scroll view: only the views' subscriptions go.
        foreach (TView view in itemTrans2View.Values)
        {
            view.Binding.Reset();
        }

        itemsVm?.RemoveListener(listListener);
        if (loopScrollRect is not null)
        {
            loopScrollRect.ItemShown -= itemShown;
        }

        itemTrans2View.Clear();

        // A refresh still pending finds nothing bound and does nothing.
        itemsVm = null;
        loopScrollRect = null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private void OnItemShown(Transform cell, int index)
    {
        if (itemsVm is null || index >= itemsVm.Count)
        {
            return;
        }

        if (!itemTrans2View.TryGetValue(cell, out TView? view))
        {
            view = (TView)Activator.CreateInstance(viewType, nonPublic: true)!;
            itemTrans2View[cell] = view;
            view.SetSceneObject(cell.SceneObject);
        }

        view.SetVm(itemsVm[index]);
    }

    private void RequestRefresh()
    {
        if (refreshPending)
        {
            return;
        }

        refreshPending = true;
        delayRefreshRoutine = Executors.RunOnFrameRoutineReturn(DelayRefresh());
        if (delayRefreshRoutine is null)
        {
            // No frame loop to run on: nothing will refresh, so a later change may ask again.
            refreshPending = false;
        }
    }

    private IEnumerator DelayRefresh()
    {
        yield return null;
        refreshPending = false;
        delayRefreshRoutine = null;
        if (itemsVm is { } items && loopScrollRect is { IsDestroyed: false } scrollView)
        {
            scrollView.TotalCount = items.Count;
            scrollView.RefillCells();
        }
    }
}
