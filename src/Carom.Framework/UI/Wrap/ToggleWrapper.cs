using System;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>Shows a bool as the toggle's state (not its active flag); its event is the state change.</summary>
public sealed class ToggleWrapper(Toggle component, object? container) : BaseWrapper<Toggle>(component, container), IComponentEvent<bool>
{
    public UIEvent<bool> GetComponentEvent() => Component.OnValueChanged;

    protected override Action<bool> GetBoolCb() => value => Component.IsOn = value;
}
