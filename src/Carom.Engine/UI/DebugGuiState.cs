using System.Text;

namespace Carom.Engine.UI;

/// <summary>One runtime's debug controls, behind <see cref="DebugGui"/>; a new runtime has a new one, with no control pressed or focused.</summary>
internal sealed class DebugGuiState
{
    public readonly StringBuilder Edit = new();
    public DebugGuiHost? Host;
    public int Frame = -1;
    public int NextId;
    public int PressedId = -1;
    public int FocusedId = -1;
    public bool PressClaimed;
}
