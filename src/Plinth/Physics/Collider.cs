using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Plinth.Physics;

/// <summary>
/// Base of every 2D collider. A collider belongs to the nearest live <see cref="RigidBody"/> on its object or an
/// ancestor; with none it is fixed in place (an implicit static body that follows its object when game code moves it).
/// Its shape follows the object's world scale (a negative x scale mirrors the offset). Main thread only.
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;

    private bool _isTrigger;
    private Vector2 _offset;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _bounciness;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal bool Registered;
    /// <summary>The component whose Aether body holds <see cref="Fixture"/>; null for the implicit static body.</summary>
    internal RigidBody? HostBody;
    /// <summary>The Aether body holding the fixture (the host's body, or the implicit static one).</summary>
    internal Body? Host;
    internal Fixture? Fixture;
    internal ulong ChainKey;
    internal int SeenWorldVersion;
    internal Matrix3x2 Geometry;
    internal bool HasGeometry;
    internal int BuiltLayer = -1;
    // The pose, fixture and layer the trigger pass last saw, and whether they changed at this step.
    internal Fixture? PassFixture;
    internal int PassLayer = -1;
    internal nkast.Aether.Physics2D.Common.Vector2 PassPosition;
    internal float PassAngle;
    internal bool PassAwake;
    internal nkast.Aether.Physics2D.Dynamics.BodyType PassBodyType;
    internal bool Moved;
    // The trigger pairs this collider is part of (the pass looks again only at the pairs of colliders that moved).
    internal readonly List<PhysicsSystem.OverlapPair> Pairs = new();
    /// <summary>Area of the built shape in square world units.</summary>
    internal float Area;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>Centre of the shape in the object's local space, world units before scaling.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; Changed(); }
    }

    /// <summary>Relative weight of this collider when its body's mass is shared among its solid colliders (at least 0).</summary>
    public float Density
    {
        get => _density;
        set { if (_density == value) return; _density = CheckNonNegative(value, nameof(Density)); Changed(); }
    }

    /// <summary>Friction coefficient (at least 0); two colliders mix as the square root of the product.</summary>
    public float Friction
    {
        get => _friction;
        set { if (_friction == value) return; _friction = CheckNonNegative(value, nameof(Friction)); Changed(); }
    }

    /// <summary>Restitution from 0 (no bounce, the default) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (_bounciness == value) return;
            _bounciness = float.IsFinite(value) && value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness goes from 0 to 1.");
            Changed();
        }
    }

    /// <summary>The body this collider moves with: the nearest live rigid body on its object or an ancestor, or null (fixed in place).</summary>
    public RigidBody? AttachedBody => Registered ? HostBody : PhysicsSystem.FindLiveBody(Object);

    /// <summary>Builds the Aether shape in body space (<paramref name="toBody"/> maps the object's local space to the body's), or null when it has no area.</summary>
    internal abstract Shape? CreateShape(in Matrix3x2 toBody);

    /// <summary>Rebuilds the shape when a property that changes it was set on a live collider.</summary>
    protected void Changed()
    {
        if (Registered) PhysicsSystem.Rebuild(this);
    }

    internal static float CheckNonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least 0.");

    internal static float CheckPositive(float value, string name) =>
        float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number greater than 0.");

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsSystem.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => PhysicsSystem.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => PhysicsSystem.Unregister(this);
}
