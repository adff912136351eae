namespace Vantora.GameModel;

/// <summary>A new game exists.</summary>
public sealed class GameCreatedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public GameCreatedEventArgs(IGame game) => Game = game;

    /// <summary>The new game.</summary>
    public IGame Game { get; }
}
