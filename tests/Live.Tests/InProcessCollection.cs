namespace GameTests;

/// <summary>The tests that run the game in this process, whose engine and game state are process-wide: one at a time.</summary>
[CollectionDefinition(NAME)]
public sealed class InProcessCollection
{
    public const string NAME = "The game in this process";
}
