using Carom.Engine.UI.Events;

namespace Carom.Framework.UI.Bind;

/// <summary>Something that names the event a component reports its value changes by.</summary>
public interface IComponentEvent<T>
{
    UIEvent<T> GetComponentEvent();
}
