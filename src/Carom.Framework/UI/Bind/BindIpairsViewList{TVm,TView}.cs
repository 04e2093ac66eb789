using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Carom.Engine.Scene;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Binds a fixed set of pre-placed children whose names follow a numbered pattern ("skill[?]"
/// takes skill[0], skill[1], ... in child order) to the list items of the same position, once:
/// later changes of the list's structure are not followed. Clearing resets the item views'
/// bindings and keeps the children, so the container can be bound again.
/// </summary>
public sealed partial class BindIpairsViewList<TVm, TView> : BaseBind
    where TVm : ViewModel
    where TView : View, new()
{
    private readonly List<TView> _views = [];
    private ObservableList<TVm>? _list;
    private Type viewType = typeof(TView);

    /// <summary>The item views of the current bind, in child order.</summary>
    public IReadOnlyList<TView> Views => _views;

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

    /// <summary>
    /// Binds every child of <paramref name="root"/> whose name matches <paramref name="itemName"/>
    /// to the item of its position; the list must hold at least as many items as there are such
    /// children (an out-of-range error otherwise).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public void Reset(ObservableList<TVm> list, string itemName, Transform root)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(itemName);
        ArgumentNullException.ThrowIfNull(root);
        _list = list;
        _views.Clear();
        Match match = ItemPattern().Match(itemName);
        Log.Assert(match.Success, itemName + " not match (skill[?]) pattern.");
        var child = new Regex(Regex.Escape(match.Groups[1].Value) + @"\[\d+\]", RegexOptions.CultureInvariant);
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform candidate = root.GetChild(i);
            if (child.IsMatch(candidate.SceneObject.Name))
            {
                var view = (TView)Activator.CreateInstance(viewType, nonPublic: true)!;
                view.SetSceneObject(candidate.SceneObject);
                _views.Add(view);
            }
        }

        for (int i = 0; i < _views.Count; i++)
        {
            _views[i].SetVm(_list[i]);
        }
    }

    public override void Clear()
    {
        // The children were placed by the asset, not made by the bind: they stay for a later bind.
        foreach (TView view in _views)
        {
            view.Binding.Reset();
        }

        _views.Clear();
    }

    [GeneratedRegex(@"(\w+)?\[\?\]", RegexOptions.CultureInvariant)]
    private static partial Regex ItemPattern();
}
