namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// Tests that touch what one process has once (the engine log's listeners and console switch, the
/// running engine runtime, whose state the framework's log switches and file, context registry
/// and message hub are) run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
