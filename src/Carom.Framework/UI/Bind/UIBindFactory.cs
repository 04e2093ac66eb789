namespace Carom.Framework.UI.Bind;

/// <summary>The binding factory of a view: the view is its container.</summary>
public class UIBindFactory(object? container) : BindFactory(container);
