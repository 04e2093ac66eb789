using System;
using System.Collections.Generic;

namespace Carom.Engine.Commands;

/// <summary>
/// One runtime's console commands, behind <see cref="CommandRegistry"/>, and its console. A new
/// runtime has a new one: no command of a previous game stays registered.
/// </summary>
internal sealed class CommandState
{
    public readonly Dictionary<string, ConsoleCommand> Commands = new(StringComparer.Ordinal);
    public readonly List<string> Order = [];
    public int Version;
    public DebugConsole? Console;
}
