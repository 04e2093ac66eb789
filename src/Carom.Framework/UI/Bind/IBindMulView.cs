namespace Carom.Framework.UI.Bind;

/// <summary>An item view model with a tag: a view list shows it only in the item template of that tag. Without it an item has tag 0.</summary>
public interface IBindMulView
{
    int Tag { get; set; }
}
