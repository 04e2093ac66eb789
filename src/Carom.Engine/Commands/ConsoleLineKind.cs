namespace Carom.Engine.Commands;

/// <summary>What a line of the debug console's output is, which decides its colour.</summary>
public enum ConsoleLineKind
{
    /// <summary>The command as it was typed, after the prompt.</summary>
    Echo = 0,

    /// <summary>What a command that ran returned.</summary>
    Result = 1,

    /// <summary>Why a line did not run: an unknown command, a bad argument, a failing command.</summary>
    Error = 2,
}
