using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using Carom.Engine.Scene;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Wrap;

/// <summary>
/// The list handler of a view list: one item view per item of its tag, each on a clone of the
/// container's first child (the template, kept hidden at sibling position 0), so the i-th item of
/// its tag sits at sibling position i + 1; items of other tags take no place. A replaced item keeps its view and scene object and only changes the
/// view model. A removed item's view stops listening to its view model before its scene object
/// goes. Main thread only.
/// </summary>
public sealed class ViewWrapper : BaseWrapper<View>, IBindList<ViewModel>
{
    private readonly Transform _content;
    private readonly View _item;
    private readonly SceneObject _template;
    private readonly List<View> existViews = [];
    private readonly List<int> tags = [];
    private readonly int _index;
    private readonly Action<NotifyCollectionChangedAction, ViewModel, int> listener;
    private int _tag;

    /// <summary>A wrapper over the template in <paramref name="content"/>, making views of <paramref name="item"/>'s class.</summary>
    public ViewWrapper(View item, Transform content, int index)
        : base(item, null)
    {
        ArgumentNullException.ThrowIfNull(content);
        _item = item;
        _content = content;
        Log.Assert(content.ChildCount == 1, "_content.childCount 只能有一个");
        _template = content.GetChild(0).SceneObject;
        _template.SetActive(false);
        _index = index;
        listener = OnListChanged;
    }

    /// <summary>Only view models of this tag are shown (an item without a tag has tag 0).</summary>
    public int Tag
    {
        get => _tag;
        set => _tag = value;
    }

    /// <summary>This wrapper's place among the list's wrappers.</summary>
    public int Index => _index;

    /// <summary>The live item views, in list order.</summary>
    public IReadOnlyList<View> ExistViews => existViews;

    public Action<NotifyCollectionChangedAction, ViewModel, int> GetBindListFunc() => listener;

    /// <summary>Disposes every item view (their scene objects go at once) and forgets them.</summary>
    public void ClearView()
    {
        foreach (View view in existViews)
        {
            view.Dispose();

            // Now, not at the end of the frame: a re-bind in the same frame counts the container's children.
            if (view.Go is { IsDestroyed: false } go)
            {
                SceneObject.DestroyImmediate(go);
            }
        }

        existViews.Clear();
        tags.Clear();
    }

    private void OnListChanged(NotifyCollectionChangedAction type, ViewModel? viewModel, int index)
    {
        // Every report is followed, whatever its tag, so that an item's place among the items of
        // this wrapper's tag is known: items of other tags must not shift this wrapper's rows.
        int tag = viewModel is IBindMulView tagged ? tagged.Tag : 0;
        switch (type)
        {
            case NotifyCollectionChangedAction.Add:
                tags.Insert(index, tag);
                if (tag == _tag)
                {
                    Add(viewModel!, LocalIndex(index));
                }

                break;
            case NotifyCollectionChangedAction.Remove:
                bool mine = tags[index] == _tag;
                int local = LocalIndex(index);
                tags.RemoveAt(index);
                if (mine)
                {
                    Remove(local);
                }

                break;
            case NotifyCollectionChangedAction.Replace:
                Replace(viewModel, tag, index);
                break;
            case NotifyCollectionChangedAction.Move:
                break;
            case NotifyCollectionChangedAction.Reset:
                for (int n = existViews.Count - 1; n >= 0; n--)
                {
                    Remove(n);
                }

                existViews.Clear();
                tags.Clear();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown list change.");
        }
    }

    private void Replace(ViewModel? viewModel, int tag, int index)
    {
        bool wasMine = tags[index] == _tag;
        int local = LocalIndex(index);
        tags[index] = tag;
        if (wasMine && tag == _tag)
        {
            existViews[local].SetVm(viewModel);
        }
        else if (wasMine)
        {
            Remove(local);
        }
        else if (tag == _tag)
        {
            Add(viewModel!, local);
        }
    }

    /// <summary>How many items of this wrapper's tag come before <paramref name="index"/> in the whole list.</summary>
    private int LocalIndex(int index)
    {
        int count = 0;
        for (int i = 0; i < index; i++)
        {
            if (tags[i] == _tag)
            {
                count++;
            }
        }

        return count;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private void Add(ViewModel viewModel, int index)
    {
        var view = (View)(Activator.CreateInstance(_item.GetType(), nonPublic: true) ?? throw new InvalidOperationException("No " + _item.GetType().Name + " could be made."));
        view.Manager = _item.Manager;
        SceneObject clone = SceneObject.Instantiate(_template, _content, worldPositionStays: false);
        clone.Transform.SiblingIndex = index + 1;
        clone.SetActive(true);
        view.SetSceneObject(clone);
        view.SetVm(viewModel);
        view.Visible(true);
        view.OnShow();
        existViews.Insert(index, view);
    }

    private void Remove(int index)
    {
        // The view is not disposed, but its bindings must not reach the destroyed widgets when
        // the item's view model changes later.
        existViews[index].Binding.Reset();
        SceneObject.DestroyImmediate(_content.GetChild(index + 1).SceneObject);
        existViews.RemoveAt(index);
    }
}
