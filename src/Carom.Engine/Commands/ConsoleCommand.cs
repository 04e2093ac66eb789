using System;
using System.Reflection;

namespace Carom.Engine.Commands;

/// <summary>A named command of the in-game console and the method that runs it.</summary>
public sealed class ConsoleCommand
{
    internal ConsoleCommand(string name, string description, Delegate handler)
    {
        Name = name;
        Description = description;
        Handler = handler;
        Parameters = handler.Method.GetParameters();
    }

    public string Name { get; }

    public string Description { get; }

    public Delegate Handler { get; }

    public ParameterInfo[] Parameters { get; }

    /// <summary>"name type1 type2": how to call it.</summary>
    public string Usage
    {
        get
        {
            string usage = Name;
            foreach (ParameterInfo p in Parameters)
            {
                usage += " <" + p.Name + ":" + p.ParameterType.Name + ">";
            }

            return usage;
        }
    }
}
