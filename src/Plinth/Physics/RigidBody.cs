using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Plinth.Physics;

/// <summary>
/// A 2D rigid body on a scene object. Its colliders are those on the object and its descendants that have no nearer
/// body. Dynamic bodies are moved by the simulation and write their pose back to the transform after each step
/// (a transform written by game code moves them at the next step); kinematic and static bodies follow their
/// transform. Angles are degrees, counter-clockwise positive. Main thread only; never called while the world steps,
/// so every property may be changed from collision and trigger callbacks.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyType _type;
    private float _mass = 1f;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag;

    internal Body? Body;
    internal Vector2 PendingForce;
    internal bool HasPendingForce;
    internal ulong SyncKey;
    internal int SeenWorldVersion;
    internal bool Pushed;
    internal Vector2 PushedPosition;
    internal float PushedAngle;
    internal Vector2 WrittenPosition;
    internal float WrittenAngle;
    internal int QueryStamp;

    /// <summary>Dynamic, kinematic or static. Changing it keeps the stored <see cref="Mass"/>; becoming static stops the body.</summary>
    public BodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown body type.");
            var b = Body;
            if (b is not null && _type == BodyType.Dynamic)
            {
                _velocity = PhysicsSystem.FromAether(b.LinearVelocity);
                _angularVelocity = b.AngularVelocity * Mathx.RAD_TO_DEG;
            }
            if (value == BodyType.Static) { _velocity = Vector2.Zero; _angularVelocity = 0f; }
            _type = value;
            HasPendingForce = false;
            PendingForce = Vector2.Zero;
            if (b is null) return;
            b.BodyType = ToAether(value);
            PhysicsSystem.OnBodyTypeChanged();
            Pushed = false;
            if (value == BodyType.Dynamic)
            {
                ApplyMass();
                b.LinearVelocity = PhysicsSystem.ToAether(_velocity);
                b.AngularVelocity = _angularVelocity * Mathx.DEG_TO_RAD;
                b.Awake = true;
                WrittenPosition = PhysicsSystem.FromAether(b.Position);
                WrittenAngle = b.Rotation;
            }
            else
            {
                b.LinearVelocity = default;
                b.AngularVelocity = 0f;
            }
        }
    }

    /// <summary>True when the body is kinematic; setting false makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => _type == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>
    /// Mass in kilograms (greater than 0), shared among the solid colliders by their <see cref="Collider.Density"/>
    /// and area, with the matching rotational inertia. Kept across body-type changes and applied whenever the body is dynamic.
    /// </summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite number greater than 0.");
            if (_type == BodyType.Dynamic) ApplyMass();
        }
    }

    /// <summary>
    /// Velocity in world units per second. On a kinematic or static body the value is only stored (pausing saves and
    /// restores it); such bodies move through their transform alone.
    /// </summary>
    public Vector2 Velocity
    {
        get => _type == BodyType.Dynamic && Body is { } b ? PhysicsSystem.FromAether(b.LinearVelocity) : _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            _velocity = value;
            if (_type == BodyType.Dynamic && Body is { } b) b.LinearVelocity = PhysicsSystem.ToAether(value);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive (stored only on non-dynamic bodies, as <see cref="Velocity"/>).</summary>
    public float AngularVelocity
    {
        get => _type == BodyType.Dynamic && Body is { } b ? b.AngularVelocity * Mathx.RAD_TO_DEG : _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular velocity must be finite.");
            _angularVelocity = value;
            if (_type == BodyType.Dynamic && Body is { } b) b.AngularVelocity = value * Mathx.DEG_TO_RAD;
        }
    }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body (1 by default, 0 floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity scale must be finite.");
            if (Body is { } b) b.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Linear damping per second (at least 0).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = Collider.CheckNonNegative(value, nameof(LinearDrag)); if (Body is { } b) b.LinearDamping = value; }
    }

    /// <summary>Angular damping per second (at least 0).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Collider.CheckNonNegative(value, nameof(AngularDrag)); if (Body is { } b) b.AngularDamping = value; }
    }

    /// <summary>World position of the body in world units. Setting it moves body and transform at once (no sweep).</summary>
    public Vector2 Position
    {
        get => Body is { } b ? PhysicsSystem.FromAether(b.Position) : PhysicsSystem.ReadPosition(Transform);
        set
        {
            CheckFinite(value, nameof(Position));
            PhysicsSystem.Teleport(this, value, Rotation);
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise positive, not wrapped (two turns read 720). Setting it turns body and transform at once.</summary>
    public float Rotation
    {
        get => Body is { } b ? b.Rotation * Mathx.RAD_TO_DEG : PhysicsSystem.ReadAngle(Transform) * Mathx.RAD_TO_DEG;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Rotation must be finite.");
            PhysicsSystem.Teleport(this, Position, value);
        }
    }

    /// <summary>True while a dynamic body rests asleep (it wakes when touched, pushed or moved by game code).</summary>
    /// <summary>
    /// Whether the body is debris: nothing the players build rests on it, so a rough solve will do. While every awake
    /// dynamic body is debris (a fallen tower's blocks tumbling down), each step runs fewer substeps and solver iterations
    /// (<see cref="Physics2D.DEBRIS_SUBSTEPS"/>, <see cref="Physics2D.DEBRIS_VELOCITY_ITERATIONS"/>); any awake body
    /// that is not debris brings the full solve back for everyone.
    /// </summary>
    public bool IsDebris { get; set; }

    /// <summary>Whether the body is dynamic and asleep.</summary>
    public bool IsSleeping => _type == BodyType.Dynamic && Body is { Awake: false };

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Body is { } b && _type != BodyType.Static) b.Awake = true;
    }

    /// <summary>Adds a force in newtons (kilograms × world units per second squared) at the centre of mass, applied over the whole next physics step. Ignored unless dynamic.</summary>
    public void AddForce(Vector2 force)
    {
        CheckFinite(force, nameof(force));
        if (_type != BodyType.Dynamic) return;
        PendingForce += force;
        HasPendingForce = true;
        if (Body is { } b) b.Awake = true;
    }

    internal Vector2 StoredVelocity => _velocity;

    /// <summary>Keeps the simulated velocities when the body leaves the world, so it resumes with them.</summary>
    internal void CaptureVelocity()
    {
        if (Body is not { } b || _type != BodyType.Dynamic) return;
        _velocity = PhysicsSystem.FromAether(b.LinearVelocity);
        _angularVelocity = b.AngularVelocity * Mathx.RAD_TO_DEG;
    }

    internal float StoredAngularVelocity => _angularVelocity;

    /// <summary>Shares the stored mass among the solid fixtures (density = mass / weighted area), so the inertia matches the mass.</summary>
    internal void ApplyMass()
    {
        var b = Body;
        if (b is null || _type != BodyType.Dynamic) return;
        float weighted = 0f;
        foreach (var f in b.FixtureList)
            if (!f.IsSensor && f.Tag is Collider c) weighted += c.Density * c.Area;
        foreach (var f in b.FixtureList)
        {
            if (f.Tag is not Collider c) continue;
            f.Shape.Density = f.IsSensor || weighted <= 0f ? 0f : c.Density * _mass / weighted;
        }
        b.ResetMassData();
        if (weighted <= 0f) b.Mass = _mass;
    }

    internal static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsSystem.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => PhysicsSystem.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => PhysicsSystem.Unregister(this);
}
