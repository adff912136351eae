namespace Vantora.GameConfig;

/// <summary>Scoring of landings; distances are horizontal, in world units.</summary>
public static class Scoring
{
    /// <summary>A landing at this distance or less is perfect.</summary>
    public const float PERFECT_MAX_DISTANCE = 0.35f;

    /// <summary>Upper distance of a very good landing.</summary>
    public const float VERY_GOOD_MAX_DISTANCE = 1.0f;

    /// <summary>Points of a landing at distance 0.</summary>
    public const float MAX_POSSIBLE_SCORE = 350.0f;

    /// <summary>Distance at which a landing earns 0 points.</summary>
    public const float RADIUS = 5.0f;
}
