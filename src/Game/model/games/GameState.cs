namespace Vantora.GameModel;

/// <summary>Where a game is in its life.</summary>
public enum GameState
{
    /// <summary>No round under way.</summary>
    Pending = 0,

    /// <summary>A round is being played.</summary>
    Playing = 1,

    /// <summary>The game ended.</summary>
    Ended = 2,

    /// <summary>The game was cancelled.</summary>
    Cancelled = 3,
}
