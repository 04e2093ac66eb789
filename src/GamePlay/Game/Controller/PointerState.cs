using System;
using Carom.Engine.Input;
using Carom.Engine.UI.Events;

namespace GamePlay.Game.Controller;

/// <summary>
/// Where the controller reads the primary pointer: the engine's input (left mouse button or a
/// touch) and the event system's "over the user interface", unless something else is installed
/// in <see cref="Current"/> for the running game (a new engine runtime reads the engine's input again).
/// </summary>
public static class PointerState
{
    /// <summary>
    /// The engine's own pointer: it holds nothing and reads the input of whichever engine runtime
    /// is running, so one serves the whole process.
    /// </summary>
    public static IPointerState Engine { get; } = new EngineInput();

    /// <summary>The pointer in use; never null.</summary>
    public static IPointerState Current
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Installed>().Pointer;
        set => Carom.Engine.Loop.EngineRuntime.Services.Get<Installed>().Pointer = value ?? throw new ArgumentNullException(nameof(value));
    }

    // The pointer of one engine runtime.
    private sealed class Installed
    {
        public IPointerState Pointer = Engine;
    }

    private sealed class EngineInput : IPointerState
    {
        public bool IsHeld => UserInput.GetMouseButton(0) || UserInput.TouchCount > 0;

        public bool IsOverUI => EventSystem.IsPointerOverUI();
    }
}
