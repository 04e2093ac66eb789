using System;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Component;

/// <summary>
/// The bound-value display both custom labels share: a label that shows bools, strings and
/// numbers written as <see cref="LabelText"/> writes them, on its own <see cref="Value"/>.
/// </summary>
internal interface IValueLabel :
    IFieldChangeCb<bool>, IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<float>, IFieldChangeCb<long>, IFieldChangeCb<double>
{
    /// <summary>The text the label shows.</summary>
    string Value { get; set; }

    Action<bool> IFieldChangeCb<bool>.GetFieldChangeCb() => value => Value = LabelText.Of(value);

    Action<string> IFieldChangeCb<string>.GetFieldChangeCb() => value => Value = LabelText.Of(value);

    Action<int> IFieldChangeCb<int>.GetFieldChangeCb() => value => Value = LabelText.Of(value);

    Action<float> IFieldChangeCb<float>.GetFieldChangeCb() => value => Value = LabelText.Of(value);

    Action<long> IFieldChangeCb<long>.GetFieldChangeCb() => value => Value = LabelText.Of(value);

    Action<double> IFieldChangeCb<double>.GetFieldChangeCb() => value => Value = LabelText.Of(value);
}
