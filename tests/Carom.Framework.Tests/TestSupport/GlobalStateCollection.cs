namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// Tests that touch process-global state (the log switches and file, the engine log, the engine
/// runtime, the context registry, the message center's shared class cache) run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
