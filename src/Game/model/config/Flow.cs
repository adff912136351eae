namespace Vantora.GameConfig;

/// <summary>Timings of the game's flow.</summary>
public static class Flow
{
    /// <summary>Seconds between the end of a round and the results screen.</summary>
    public const float TIME_BEFORE_LEADERBOARD = 5.0f;
}
