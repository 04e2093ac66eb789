using Carom.Engine.UI.Drawing;

namespace Carom.Framework.UI.Component;

/// <summary>An invisible click area: draws nothing, yet takes pointer hits over its rectangle like any graphic.</summary>
public sealed class Empty4Raycast : Graphic
{
    protected override void OnPopulateMesh(UIMesh target)
    {
    }
}
