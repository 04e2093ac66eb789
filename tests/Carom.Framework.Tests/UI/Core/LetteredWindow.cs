using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Core;

/// <summary>A window whose asset holds texts of several sizes, one of them under an inactive object and one that shrinks to fit.</summary>
[UI(UIManagerPreloadTests.LetteredKey)]
public sealed class LetteredWindow : View
{
    protected internal override void OnVmChange()
    {
    }
}
