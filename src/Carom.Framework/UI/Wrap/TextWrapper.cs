using System;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>
/// Shows values on a text label: text as it is; a 32-bit integer in the device's culture; float,
/// double and 64-bit integers culture-invariantly, so "0.5" reads the same on every device.
/// </summary>
public class TextWrapper(Text component, object? container) : BaseWrapper<Text>(component, container),
    IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<float>, IFieldChangeCb<double>, IFieldChangeCb<long>
{
    Action<string> IFieldChangeCb<string>.GetFieldChangeCb() => value => Component.Value = value;

    Action<int> IFieldChangeCb<int>.GetFieldChangeCb() => value => Component.Value = NumberText.Device(value);

    Action<float> IFieldChangeCb<float>.GetFieldChangeCb() => value => Component.Value = NumberText.Invariant(value);

    Action<double> IFieldChangeCb<double>.GetFieldChangeCb() => value => Component.Value = NumberText.Invariant(value);

    Action<long> IFieldChangeCb<long>.GetFieldChangeCb() => value => Component.Value = NumberText.Invariant(value);
}
