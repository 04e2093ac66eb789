namespace Carom.Engine.Platform;

/// <summary>The platforms the program knows of. The desktop ones are where it really runs.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    LinuxEditor = 3,
    WindowsEditor = 4,
    OSXEditor = 5,
    Android = 6,
    IPhonePlayer = 7,
}
