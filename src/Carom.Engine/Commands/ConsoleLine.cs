namespace Carom.Engine.Commands;

/// <summary>One line of the debug console's output: an echoed command, a result, or an error.</summary>
public readonly record struct ConsoleLine(string Text, ConsoleLineKind Kind);
