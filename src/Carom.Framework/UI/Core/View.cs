using System;
using System.Collections.Generic;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Result;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Core;

/// <summary>
/// A window or a part of one: owns one instantiated interface tree (<see cref="Go"/>) and shows
/// one <see cref="ViewModel"/>. Its bindings live in <see cref="Binding"/> and are undone before
/// every change of view model and when the view is disposed, so that no subscription outlives the
/// model it was made for. Visibility is the root's canvas group (opacity, input), never the
/// objects' active flags. Main thread only.
/// </summary>
public abstract class View : ICustomRes
{
    private readonly List<View> _subViews = [];
    private CanvasGroup? _canvasGroup;

    protected View()
    {
        Binding = new UIBindFactory(this);
        Res = Carom.Framework.Assets.Resources.Res.Create();
    }

    /// <summary>Called once when the view is disposed; parents use it to forget their sub-views.</summary>
    public event Action? OnDestroy;

    /// <summary>The view's root scene object; null until the interface is attached.</summary>
    public SceneObject? Go { get; private set; }

    /// <summary>The view model shown; null until one is set.</summary>
    public ViewModel? ViewModel { get; private set; }

    /// <summary>The view's binding factory; reset before every view-model change and at disposal.</summary>
    public UIBindFactory Binding { get; }

    /// <summary>The view's own loader for what it loads for its view model; released on every view-model change and at disposal.</summary>
    public IRes Res { get; }

    /// <summary>The window's layer; <see cref="UILevel.Common"/> unless a subclass says otherwise.</summary>
    public virtual UILevel UILevel => UILevel.Common;

    /// <summary>Whether at most one window of this class may be open; true unless a subclass says otherwise.</summary>
    public virtual bool IsSingle => true;

    /// <summary>True once <see cref="Dispose"/> ran; a disposed view is not reused.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The sub-views added with <see cref="AddSubView(View)"/>, in the order they were added.</summary>
    public IReadOnlyList<View> SubViews => _subViews;

    /// <summary>The manager that made this view; closing and sub-views go through it.</summary>
    internal UIManager? Manager { get; set; }

    private UIManager Owner => Manager ?? UIManager.Ins;

    public IRes GetRes() => Res;

    /// <summary>
    /// Attaches the interface: <see cref="Go"/> becomes <paramref name="obj"/>, its canvas group is
    /// taken (or added), the <see cref="TransformPathAttribute"/> members are filled, then
    /// <see cref="Start"/> runs.
    /// </summary>
    public void SetSceneObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Go = obj;
        _canvasGroup = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        ViewMembers.Fill(this, obj);
        Start();
    }

    /// <summary>
    /// Shows <paramref name="vm"/>: a null model or the one already shown is ignored; otherwise
    /// the bindings are reset, <see cref="Res"/> is released and <see cref="OnVmChange"/> runs.
    /// </summary>
    public void SetVm(ViewModel? vm)
    {
        if (vm is null || ReferenceEquals(vm, ViewModel))
        {
            return;
        }

        ViewModel = vm;
        Binding.Reset();
        Res.Release();
        OnVmChange();
    }

    public void Show()
    {
        Visible(true);
        OnShow();
    }

    public void Hide()
    {
        Visible(false);
        OnHide();
    }

    /// <summary>Sets the root group's input and blocking to <paramref name="visible"/> and its opacity to 1 or 0; nothing without a live root.</summary>
    public void Visible(bool visible)
    {
        if (Go is null || Go.IsDestroyed || _canvasGroup is null)
        {
            return;
        }

        _canvasGroup.Interactable = visible;
        _canvasGroup.BlocksRaycasts = visible;
        _canvasGroup.Alpha = visible ? 1f : 0f;
    }

    /// <summary>
    /// Tears the view down, in this order: hidden, <see cref="OnHide"/>, <see cref="Res"/>
    /// released, <see cref="OnClose"/>, then each sub-view's <see cref="OnClose"/> with its bindings
    /// reset and its loader released, this view's bindings reset, the <see cref="OnDestroy"/>
    /// listeners, the view model's <see cref="ViewModel.OnViewDestroy"/>, and the root destroyed.
    /// A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Visible(false);
        OnHide();
        Res.Release();
        OnClose();

        // Sub-views go with the parent's scene objects; their subscriptions must go too, or they
        // would keep reaching destroyed widgets through their view models.
        foreach (View sub in _subViews.ToArray())
        {
            sub.CloseAsSubView();
        }

        Binding.Reset();
        OnDestroy?.Invoke();
        OnDestroy = null;
        ViewModel?.OnViewDestroy();
        if (Go is not null && !Go.IsDestroyed)
        {
            SceneObject.Destroy(Go);
        }
    }

    /// <summary>Creates a view of <paramref name="type"/> through the manager and adds it as a sub-view once it has loaded.</summary>
    public IProgressResult<float, View> AddSubView(Type type, ViewModel? viewModel)
    {
        IProgressResult<float, View> result = Owner.CreateView(type, viewModel);
        result.Callbackable().OnCallback(r =>
        {
            if (r.Exception is null && r.Result is not null)
            {
                AddSubView(r.Result);
            }
        });
        return result;
    }

    public IProgressResult<float, View> AddSubView<T>(ViewModel? viewModel)
        where T : View, new() => AddSubView(typeof(T), viewModel);

    /// <summary>Adds <paramref name="view"/> as a sub-view: it is forgotten when disposed, and its root moves under this view's root, keeping its local placement.</summary>
    public void AddSubView(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.OnDestroy += () => _subViews.Remove(view);
        if (view.Go is not null && Go is not null)
        {
            view.Go.Transform.SetParent(Go.Transform, worldPositionStays: false);
        }

        _subViews.Add(view);
    }

    /// <summary>Asks the manager to close this window.</summary>
    protected void Close() => Owner.Close(this);

    protected void RemoveSubView(View view) => _subViews.Remove(view);

    protected T? GetSubView<T>()
        where T : View
    {
        foreach (View view in _subViews)
        {
            if (view is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>After the interface is attached and the members are filled.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void OnShow()
    {
    }

    protected internal virtual void OnHide()
    {
    }

    protected internal virtual void OnClose()
    {
    }

    /// <summary>Builds the bindings for the new <see cref="ViewModel"/>; the previous ones are already undone.</summary>
    protected internal abstract void OnVmChange();

    private void CloseAsSubView()
    {
        OnClose();
        Binding.Reset();
        Res.Release();
    }
}
