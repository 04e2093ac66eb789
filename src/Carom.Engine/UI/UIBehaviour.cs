using System;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI;

/// <summary>Base of the user-interface components: they live on objects whose transform is a <see cref="Layout.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The element's rect transform; an object with a plain transform is a mistake in its asset.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The user-interface component on \"{Name}\" needs a RectTransform.");

    /// <summary>True when the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActive() => IsActiveAndEnabled;
}
