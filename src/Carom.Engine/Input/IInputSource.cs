namespace Carom.Engine.Input;

/// <summary>Where input comes from: a backend fills one frame's state when the loop reads input.</summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the current state into <paramref name="frame"/>: held buttons and keys, the pointer,
    /// and the scroll and typed characters gathered since the previous call (which the source then forgets).
    /// </summary>
    void Read(InputFrame frame);
}
