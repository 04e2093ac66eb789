using Carom.Engine.UI.Events;

namespace Carom.Framework.UI.Bind;

/// <summary>Something that names a component's event without arguments (a click).</summary>
public interface IComponentEvent
{
    UIEvent GetComponentEvent();
}
