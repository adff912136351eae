namespace Orvik;

/// <summary>The frame loop's coarse state (not the model's game state).</summary>
public enum GameState
{
    VOID = 0,
    INITIALIZED = 1,
    MENU_START = 2,
    LEVEL_START = 3,
    PAUSE = 4,
    LOST = 5,
    LEADERBOARD = 6,
}
