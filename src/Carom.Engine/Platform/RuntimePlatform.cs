namespace Carom.Engine.Platform;

/// <summary>
/// The platforms the program knows of, with their fixed identifiers (content folders and
/// stored data key off these numbers). The desktop players are where it really runs.
/// </summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}
