using System.Numerics;

namespace Plinth.Physics;

/// <summary>
/// A contact that began during the last physics step, as one of its two sides sees it (a value: no allocation per contact). Handed to
/// <see cref="Script.OnCollisionEnter"/> after the step; positions are world units.
/// </summary>
public readonly struct Collision
{
    private readonly Vector2 _p0, _p1;

    internal Collision(Collider collider, Collider other, SceneObject otherObject, Vector2 normal, int count, Vector2 p0, Vector2 p1)
    {
        Collider = collider;
        OtherCollider = other;
        OtherObject = otherObject;
        Normal = normal;
        ContactCount = count;
        _p0 = p0;
        _p1 = p1;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The object of the other collider's body, or the other collider's own object when it has no body.</summary>
    public SceneObject OtherObject { get; }

    /// <summary>Number of contact points (1 or 2).</summary>
    public int ContactCount { get; }

    /// <summary>Unit normal of the contact, pointing from the other collider toward this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>Contact point <paramref name="index"/> in world space, at the moment the contact began.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> outside 0 … <see cref="ContactCount"/> − 1.</exception>
    public Vector2 GetContactPoint(int index) => index switch
    {
        0 when ContactCount > 0 => _p0,
        1 when ContactCount > 1 => _p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"This contact has {ContactCount} point(s)."),
    };
}
