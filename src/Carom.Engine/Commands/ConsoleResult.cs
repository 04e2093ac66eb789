namespace Carom.Engine.Commands;

/// <summary>What running a console line gave: success and a message (the command's output, or what was wrong).</summary>
public readonly record struct ConsoleResult(bool Success, string Message);
