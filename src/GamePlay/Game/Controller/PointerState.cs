using System;
using Carom.Engine.Input;
using Carom.Engine.UI.Events;

namespace GamePlay.Game.Controller;

/// <summary>
/// Where the controller reads the primary pointer: the engine's input (left mouse button or a
/// touch) and the event system's "over the user interface", unless something else is installed
/// in <see cref="Current"/>.
/// </summary>
public static class PointerState
{
    private static IPointerState current = new EngineInput();

    /// <summary>The pointer in use; never null.</summary>
    public static IPointerState Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Goes back to reading the engine's input.</summary>
    public static void Reset() => current = new EngineInput();

    private sealed class EngineInput : IPointerState
    {
        public bool IsHeld => UserInput.GetMouseButton(0) || UserInput.TouchCount > 0;

        public bool IsOverUI => EventSystem.IsPointerOverUI();
    }
}
