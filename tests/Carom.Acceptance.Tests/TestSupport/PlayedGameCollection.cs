namespace Carom.Acceptance.Tests.TestSupport;

/// <summary>The tests that play the one in-process game; they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class PlayedGameCollection : ICollectionFixture<PlayedGame>
{
    public const string Name = "Played game";
}
