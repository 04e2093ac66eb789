namespace Carom.Framework.Core;

/// <summary>One top-level state of the application. A domain class also offers a public settable Name.</summary>
public interface IDomain
{
    int Name { get; }

    /// <summary>Whether the domain has finished entering; the domain keeps it.</summary>
    bool IsLoad { get; }

    /// <summary>Starts entering; returns at once.</summary>
    void BeginEnter(object? data);

    /// <summary>Starts leaving; returns at once.</summary>
    void BeginExit();
}
