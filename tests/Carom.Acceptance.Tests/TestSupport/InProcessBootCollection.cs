namespace Carom.Acceptance.Tests.TestSupport;

/// <summary>
/// Tests that boot the game in this process themselves, one engine runtime after another. One
/// engine runs at a time in a process, so they run alone, after the collections that run side by
/// side (the shared played game among them) have finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessBootCollection
{
    public const string Name = "Game booted in this process";
}
