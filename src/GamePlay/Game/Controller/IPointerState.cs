namespace GamePlay.Game.Controller;

/// <summary>The primary pointer (touch or left mouse button) as the controller reads it once per frame.</summary>
public interface IPointerState
{
    /// <summary>Whether the primary pointer is held down in this frame.</summary>
    bool IsHeld { get; }

    /// <summary>Whether the pointer is over a user-interface element.</summary>
    bool IsOverUI { get; }
}
