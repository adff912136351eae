namespace Vantora.GameModel;

/// <summary>What the menu asks for when it creates a game.</summary>
public struct GameConfig
{
    /// <summary>The mode to play.</summary>
    public GameMode mode;

    /// <summary>A configuration for <paramref name="mode"/>.</summary>
    public GameConfig(GameMode mode) => this.mode = mode;
}
