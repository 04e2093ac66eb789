using Carom.Framework.Observable;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// One binding made by a <see cref="BindFactory"/>. <see cref="Clear"/> undoes every subscription
/// it made; a cleared bind object is kept by its factory and reused by the next bind of its kind.
/// </summary>
public abstract class BaseBind : IClearable
{
    /// <summary>The object that owns the bindings (for windows, the view).</summary>
    public object? Container { get; internal set; }

    public abstract void Clear();
}
