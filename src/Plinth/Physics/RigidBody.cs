using System.Numerics;

namespace Plinth.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>A 2D rigid body on a scene object.</summary>
public sealed class RigidBody : Component
{
    public BodyType BodyType { get; set; }
    public bool IsKinematic { get => BodyType == BodyType.Kinematic; set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic; }
    public float Mass { get; set; } = 1f;
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Degrees, unwrapped.</summary>
    public float Rotation { get; set; }
    public void AddForce(Vector2 force) { }
}
