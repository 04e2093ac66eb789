using System;

namespace GamePlay.Game.Controller;

/// <summary>
/// Where the controller reads the pointer. Until an input source is installed in
/// <see cref="Current"/>, the pointer is never held, so the balls keep their normal speed.
/// </summary>
public static class PointerState
{
    private static IPointerState current = new Released();

    /// <summary>The pointer in use; never null.</summary>
    public static IPointerState Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Goes back to a pointer that is never held.</summary>
    public static void Reset() => current = new Released();

    private sealed class Released : IPointerState
    {
        public bool IsHeld => false;

        public bool IsOverUI => false;
    }
}
