namespace Carom.Engine.Loop;

/// <summary>Something a routine may yield to say when it wants to be resumed.</summary>
public abstract class WaitInstruction;
