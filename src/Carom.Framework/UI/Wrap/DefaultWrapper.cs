namespace Carom.Framework.UI.Wrap;

/// <summary>The wrapper of any object no other wrapper kind takes: it only shows bools, as the active flag.</summary>
public sealed class DefaultWrapper(object component, object? container) : BaseWrapper<object>(component, container);
