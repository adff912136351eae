using System.Numerics;
using Plinth.Physics;

namespace Orvik;

/// <summary>
/// What a pause saved of the body and the animator on this object, to give it back on resume.
/// </summary>
public class PauseProperties : GameBehaviour
{
    /// <summary>The body's velocity when paused, world units per second.</summary>
    public Vector2 velocity;

    /// <summary>The body's angular velocity when paused, degrees per second.</summary>
    public float angularVelocity;

    /// <summary>Whether the body was kinematic when paused.</summary>
    public bool kinematic;

    /// <summary>The animator's speed when paused.</summary>
    public float animatorSpeed;

    /// <summary>The body's type when paused, so a static body comes back static and not dynamic.</summary>
    internal BodyType bodyType;
}
