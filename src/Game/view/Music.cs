namespace Vantora.GameView;

/// <summary>The music the audio handler plays. <see cref="Rope"/> has no piece of its own.</summary>
public enum Music
{
    Game = 0,
    NoMercy = 1,
    Lose = 2,
    Leaderboard = 3,
    Rope = 4,
}
