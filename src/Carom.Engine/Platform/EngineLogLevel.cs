namespace Carom.Engine.Platform;

/// <summary>The three levels of the engine's console log.</summary>
public enum EngineLogLevel
{
    Message = 0,
    Warning = 1,
    Error = 2,
}
