using System.Numerics;

namespace Plinth.Physics;

/// <summary>
/// Pushes every dynamic body whose colliders overlap the colliders of this object (usually one trigger), at every
/// physics substep: a force of <see cref="ForceMagnitude"/> newtons toward <see cref="ForceAngle"/>, plus optional
/// drag. Active while the component is live (<see cref="Component.Enabled"/> on an active object). Main thread only.
/// </summary>
public sealed class AreaEffector : Component
{
    private float _forceVariation;
    private float _drag;
    private float _angularDrag;

    internal bool Registered;

    /// <summary>Force in newtons (kilograms × world units per second squared); negative pushes the opposite way.</summary>
    public float ForceMagnitude { get; set; }

    /// <summary>Direction of the force in world degrees: 0 is +x, 90 is +y.</summary>
    public float ForceAngle { get; set; }

    /// <summary>Each substep a random amount between 0 and this many newtons is added to the magnitude (at least 0; 0 by default).</summary>
    public float ForceVariation
    {
        get => _forceVariation;
        set => _forceVariation = Collider.CheckNonNegative(value, nameof(ForceVariation));
    }

    /// <summary>Linear drag per second applied to bodies inside, on top of their own (at least 0).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = Collider.CheckNonNegative(value, nameof(Drag));
    }

    /// <summary>Angular drag per second applied to bodies inside, on top of their own (at least 0).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = Collider.CheckNonNegative(value, nameof(AngularDrag));
    }

    /// <summary>True while the effector pushes (the same as being live).</summary>
    public bool IsActive => IsLive;

    /// <summary>The unit direction of <see cref="ForceAngle"/>.</summary>
    public Vector2 Direction
    {
        get
        {
            float r = ForceAngle * Mathx.DEG_TO_RAD;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsSystem.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => PhysicsSystem.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => PhysicsSystem.Unregister(this);
}
