namespace Vantora.GameModel;

/// <summary>One row of a results leaderboard.</summary>
public record struct TeamScorePair(
    int rank,
    string team,
    float score,
    int perfects,
    string country,
    string countryCode,
    float countryScore,
    bool isYours,
    bool isSolo);
