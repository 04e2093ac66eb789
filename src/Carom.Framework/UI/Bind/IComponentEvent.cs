using Carom.Engine.UI;

namespace Carom.Framework.UI.Bind;

/// <summary>Something that names a component's event without arguments (a click).</summary>
public interface IComponentEvent
{
    UIEvent GetComponentEvent();
}
