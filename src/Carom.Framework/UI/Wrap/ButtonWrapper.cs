using System;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>
/// Shows text and numbers (in the device's culture) on a button's caption labels: the first plain
/// text label and the first rich text label on the button or its active descendants, found when
/// the wrapper is made, each when it exists. Its event is the click.
/// </summary>
public sealed class ButtonWrapper : BaseWrapper<Button>,
    IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<float>, IFieldChangeCb<long>, IFieldChangeCb<double>, IComponentEvent
{
    private readonly Text? text;
    private readonly RichText? richText;

    public ButtonWrapper(Button component, object? container)
        : base(component, container)
    {
        foreach (Text label in component.GetComponentsInChildren<Text>())
        {
            if (label is RichText rich)
            {
                richText ??= rich;
            }
            else
            {
                text ??= label;
            }
        }
    }

    Action<string> IFieldChangeCb<string>.GetFieldChangeCb() => Show;

    Action<int> IFieldChangeCb<int>.GetFieldChangeCb() => value => Show(NumberText.Device(value));

    Action<float> IFieldChangeCb<float>.GetFieldChangeCb() => value => Show(NumberText.Device(value));

    Action<long> IFieldChangeCb<long>.GetFieldChangeCb() => value => Show(NumberText.Device(value));

    Action<double> IFieldChangeCb<double>.GetFieldChangeCb() => value => Show(NumberText.Device(value));

    public UIEvent GetComponentEvent() => Component.OnClick;

    private void Show(string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }

        if (richText is not null)
        {
            richText.Value = value;
        }
    }
}
