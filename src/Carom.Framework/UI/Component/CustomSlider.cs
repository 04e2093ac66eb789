using System;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Component;

/// <summary>A slider that shows bound floats and 32-bit integers as its value.</summary>
public class CustomSlider : Slider, IFieldChangeCb<float>, IFieldChangeCb<int>
{
    Action<float> IFieldChangeCb<float>.GetFieldChangeCb() => value => Value = value;

    Action<int> IFieldChangeCb<int>.GetFieldChangeCb() => value => Value = value;
}
