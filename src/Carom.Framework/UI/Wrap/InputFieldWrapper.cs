using System;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>Shows text in the input field; its event is the end of editing.</summary>
public class InputFieldWrapper(InputField component, object? container) : BaseWrapper<InputField>(component, container), IFieldChangeCb<string>, IComponentEvent<string>
{
    public Action<string> GetFieldChangeCb() => value => Component.Text = value;

    public UIEvent<string> GetComponentEvent() => Component.OnEndEdit;
}
