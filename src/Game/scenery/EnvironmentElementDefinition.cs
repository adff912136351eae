using System.Numerics;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>
/// One spawn rule of the scenery: what to spawn, between which height levels, how often and with which chance,
/// and where relative to the camera. Heights and offsets in world units.
/// </summary>
public struct EnvironmentElementDefinition
{
    /// <summary>The element's template.</summary>
    public Template? element;

    /// <summary>Lowest height level at which the rule applies.</summary>
    public float minHeight;

    /// <summary>Highest height level at which the rule applies.</summary>
    public float maxHeight;

    /// <summary>Rise of the height level since the last check before the rule is tested again.</summary>
    public float frequency;

    /// <summary>Height level of the last check; 0 when none yet.</summary>
    public float lastCheckedAt;

    /// <summary>Added to the spawn height, so the element appears above what the camera sees.</summary>
    public float safeMargin;

    /// <summary>Depth offset range (min, max) from the layer's depth.</summary>
    public Vector2 zRange;

    /// <summary>Horizontal offset range (min, max) from the camera.</summary>
    public Vector2 xRange;

    /// <summary>The layer the element is put in.</summary>
    public DepthLevel depth;

    /// <summary>Chance in [0, 1] that a check spawns.</summary>
    public float chanceToSpawn;
}
