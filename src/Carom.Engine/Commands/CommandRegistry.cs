using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Carom.Engine.Commands;

/// <summary>
/// The commands of the in-game console. A command is a name (any text without spaces, Chinese
/// included) and a method whose parameters (whole numbers, numbers, text, true/false) are read
/// from the words after the name. Main thread only.
/// </summary>
public static class CommandRegistry
{
    // The running engine's commands: each runtime registers its own.
    private static CommandState State => Loop.World.Current.Commands;

    private static Dictionary<string, ConsoleCommand> Commands => State.Commands;

    private static List<string> Order => State.Order;

    /// <summary>Grows by one at every registration or removal, so a list of commands knows when to refresh.</summary>
    public static int Version => State.Version;

    /// <summary>The registered commands in registration order.</summary>
    public static IReadOnlyList<ConsoleCommand> All
    {
        get
        {
            var all = new List<ConsoleCommand>(Order.Count);
            foreach (string name in Order)
            {
                all.Add(Commands[name]);
            }

            return all;
        }
    }

    /// <summary>Registers (or replaces) the command <paramref name="name"/>.</summary>
    public static void Register(string name, string description, Delegate handler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (name.AsSpan().IndexOfAny(' ', '\t') >= 0)
        {
            throw new ArgumentException("A command name has no spaces.", nameof(name));
        }

        foreach (ParameterInfo p in handler.Method.GetParameters())
        {
            if (!CanParse(p.ParameterType))
            {
                throw new ArgumentException($"The parameter {p.Name} of {name} has a type ({p.ParameterType.Name}) the console can't read.", nameof(handler));
            }
        }

        if (!Commands.ContainsKey(name))
        {
            Order.Add(name);
        }

        Commands[name] = new ConsoleCommand(name, description ?? string.Empty, handler);
        State.Version++;
    }

    public static bool Unregister(string name)
    {
        if (!Commands.Remove(name))
        {
            return false;
        }

        Order.Remove(name);
        State.Version++;
        return true;
    }

    public static ConsoleCommand? Find(string name) => Commands.GetValueOrDefault(name);

    public static bool IsRegistered(string name) => Commands.ContainsKey(name);

    /// <summary>The command name a line starts with (its first word), or empty text for a blank line.</summary>
    public static string NameOf(string line)
    {
        List<string> words = Split(line ?? string.Empty);
        return words.Count == 0 ? string.Empty : words[0];
    }

    /// <summary>
    /// Runs one line, "name arg1 arg2" (an argument with spaces goes in double quotes). Errors
    /// (an unknown command, a wrong number or kind of arguments, a command that throws) come back
    /// as a failed result, never as an exception.
    /// </summary>
    public static ConsoleResult Execute(string line)
    {
        List<string> words = Split(line ?? string.Empty);
        if (words.Count == 0)
        {
            return new ConsoleResult(false, "Type a command name, then its arguments.");
        }

        if (!Commands.TryGetValue(words[0], out ConsoleCommand? command))
        {
            return new ConsoleResult(false, $"Unknown command \"{Shown(words[0])}\".");
        }

        ParameterInfo[] parameters = command.Parameters;
        int given = words.Count - 1;
        int required = Array.FindAll(parameters, p => !p.HasDefaultValue).Length;
        if (given < required || given > parameters.Length)
        {
            return new ConsoleResult(false, $"{command.Name} takes {Count(required, parameters.Length)}, not {given}. Usage: {command.Usage}");
        }

        object?[] args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i >= given)
            {
                args[i] = parameters[i].DefaultValue;
                continue;
            }

            if (!TryParse(words[i + 1], parameters[i].ParameterType, out object? value))
            {
                return new ConsoleResult(false, $"\"{Shown(words[i + 1])}\" is not a {Describe(parameters[i].ParameterType)} for {parameters[i].Name}. Usage: {command.Usage}");
            }

            args[i] = value;
        }

        try
        {
            object? output = command.Handler.DynamicInvoke(args);
            return new ConsoleResult(true, output?.ToString() ?? "ok");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // A result is one line, also for exception messages written over several.
            return new ConsoleResult(false, $"{command.Name} failed: {Platform.FatalError.OneLine(e.InnerException.Message)}");
        }
    }

    /// <summary>A word of the line as an error shows it: line breaks and other control characters escaped, so the error stays one line.</summary>
    private static string Shown(string word)
    {
        var shown = new StringBuilder(word.Length);
        foreach (char ch in word)
        {
            _ = char.IsControl(ch) ? shown.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture)) : shown.Append(ch);
        }

        return shown.ToString();
    }

    private static string Count(int min, int max) => min == max ? $"{max} argument(s)" : $"{min} to {max} arguments";

    private static bool CanParse(Type type) =>
        type == typeof(string) || type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) || type == typeof(bool);

    private static string Describe(Type type) => type == typeof(int) || type == typeof(long) ? "whole number" : type == typeof(bool) ? "true/false" : type == typeof(string) ? "text" : "number";

    private static bool TryParse(string word, Type type, out object? value)
    {
        value = null;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            value = word;
            return true;
        }

        if (type == typeof(int) && int.TryParse(word, NumberStyles.Integer, c, out int i))
        {
            value = i;
            return true;
        }

        if (type == typeof(long) && long.TryParse(word, NumberStyles.Integer, c, out long l))
        {
            value = l;
            return true;
        }

        if (type == typeof(float) && float.TryParse(word, NumberStyles.Float, c, out float f) && float.IsFinite(f))
        {
            value = f;
            return true;
        }

        if (type == typeof(double) && double.TryParse(word, NumberStyles.Float, c, out double d) && double.IsFinite(d))
        {
            value = d;
            return true;
        }

        if (type == typeof(bool) && bool.TryParse(word, out bool b))
        {
            value = b;
            return true;
        }

        return false;
    }

    private static List<string> Split(string line)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        bool any = false;
        foreach (char ch in line)
        {
            if (ch == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (any)
                {
                    words.Add(current.ToString());
                    current.Clear();
                    any = false;
                }
            }
            else
            {
                current.Append(ch);
                any = true;
            }
        }

        if (any)
        {
            words.Add(current.ToString());
        }

        return words;
    }
}
