using System;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>Shows a float as the slider's value; its event is the value change.</summary>
public sealed class SliderWrapper(Slider component, object? container) : BaseWrapper<Slider>(component, container), IFieldChangeCb<float>, IComponentEvent<float>
{
    public Action<float> GetFieldChangeCb() => value => Component.Value = value;

    public UIEvent<float> GetComponentEvent() => Component.OnValueChanged;
}
