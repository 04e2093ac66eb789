namespace Carom.Engine.Input;

/// <summary>The life of a touch: it begins, moves or rests, and ends (or is cancelled).</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
