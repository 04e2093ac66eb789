/*
 * Supplies the item model, item view and scene rows that list binding tests work with. A row is
 * built with a placeholder text in its "Label" child, and a view bound to that row replaces the
 * text with its item's name. Reading the label back therefore shows which item, if any, a row
 * displays.
 */
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.Observable;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Bind;

/// <summary>An item view model with a name and, optionally, a tag.</summary>
public sealed class ItemVm(string name, int tag = 0) : ViewModel, IBindMulView
{
    public ObservableProperty<string> Name { get; } = new(name);

    /// <summary>
    /// Decides whether a template shows the item; the default 0 is the tag a single template
    /// accepts.
    /// </summary>
    public int Tag { get; set; } = tag;

    public override string ToString() => Name.Value;
}

/// <summary>An item view that binds its label to the item's name.</summary>
public sealed class ItemView : View
{
    [TransformPath("Label")]
    public Text? Label { get; private set; }

    protected internal override void OnVmChange()
    {
        if (ViewModel is ItemVm vm && Label is not null)
        {
            // Going through the view's own Binding lets the listener be dropped together with the
            // view or when its model is swapped.
            Binding.Bind(Label, vm.Name);
        }
    }
}

/// <summary>Builds item rows: a scene object with a "Label" child carrying a text.</summary>
internal static class ListItems
{
    public static SceneObject Row(string name, Transform parent, float height = 100f)
    {
        SceneObject row = SceneObject.Create<RectTransform>(name);
        row.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)row.Transform;
        // Anchored to both top corners with a width delta of 0, the row is as wide as its parent
        // and only the height is its own.
        rt.AnchorMin = new System.Numerics.Vector2(0f, 1f);
        rt.AnchorMax = new System.Numerics.Vector2(1f, 1f);
        rt.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        rt.SizeDelta = new System.Numerics.Vector2(0f, height);
        row.AddComponent<Image>();
        SceneObject label = SceneObject.Create<RectTransform>("Label");
        label.Transform.SetParent(row.Transform, worldPositionStays: false);
        label.AddComponent<Text>().Value = "from the asset";
        return row;
    }

    /// <summary>
    /// The row must have a "Label" child with a Text, otherwise this throws.
    /// </summary>
    public static string LabelOf(Transform row) => row.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;
}
