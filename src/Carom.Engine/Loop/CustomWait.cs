namespace Carom.Engine.Loop;

/// <summary>
/// A wait decided by code: the routine is asked once per frame, after Update, and resumes on
/// the first frame <see cref="KeepWaiting"/> is false.
/// </summary>
public abstract class CustomWait : WaitInstruction
{
    public abstract bool KeepWaiting { get; }
}
