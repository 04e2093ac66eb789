using System;

namespace Carom.Framework.UI.Bind;

/// <summary>Something that can show a <typeparamref name="T"/> on a component; one class may provide it for several types.</summary>
public interface IFieldChangeCb<T>
{
    /// <summary>A callback that shows its argument on the component.</summary>
    Action<T> GetFieldChangeCb();
}
