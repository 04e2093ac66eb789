namespace Carom.Framework.UI.Core;

/// <summary>Base of the state a view shows; subclasses keep their values in observable properties.</summary>
public abstract class ViewModel
{
    /// <summary>Called once when the view that shows this model is disposed; does nothing by default.</summary>
    public virtual void OnViewDestroy()
    {
    }
}
