using nkast.Aether.Physics2D.Dynamics;
using Plinth.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bench;

/// <summary>
/// A raw Aether world holding a copy of every body and fixture of the engine's world (types, poses, velocities, damping,
/// densities, friction, layers, sensors, sleep), stepped the way the engine steps: four substeps with the engine's solver
/// settings and each body's gravity scale as a force before every substep. Its sensors are Aether's own: contacts of
/// sensor fixtures, updated by Aether inside its step. Kinematic bodies are copied standing still: the engine drives
/// them toward their transform, which nothing moves while only physics steps run (a copied velocity would carry the
/// cranes' hanging blocks on forever, into the towers).
/// </summary>
internal sealed class RawWorld
{
    private readonly World _world;
    private readonly List<(Body Body, float Scale)> _scaled = new();
    private SolverIterations _iterations = PhysicsSystem.CreateIterations();
    private SolverIterations _debrisIterations = PhysicsSystem.CreateIterations(Plinth.Physics.Physics2D.DEBRIS_VELOCITY_ITERATIONS, Plinth.Physics.Physics2D.DEBRIS_POSITION_ITERATIONS);
    private readonly List<(Body Source, Body Copy)> _copies = new();

    public RawWorld()
    {
        var source = PhysicsSystem.World;
        _world = new World(source.Gravity);
        foreach (var b in source.BodyList)
        {
            var copy = b.DeepClone(_world);
            copy.Awake = b.Awake;
            _copies.Add((b, copy));
            if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic)
            {
                copy.LinearVelocity = AVector2.Zero;
                copy.AngularVelocity = 0f;
            }
            if (b.Tag is RigidBody { GravityScale: not 1f and not 0f } rb && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
                _scaled.Add((copy, rb.GravityScale));
        }
    }

    /// <summary>The copy.</summary>
    public World World => _world;

    /// <summary>Bodies in the copy.</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Sensor contacts that touch after the last step.</summary>
    public int TouchingSensorContacts
    {
        get
        {
            int n = 0;
            foreach (var c in _world.ContactList)
                if (c.IsTouching && (c.FixtureA.IsSensor || c.FixtureB.IsSensor)) n++;
            return n;
        }
    }

    /// <summary>
    /// Takes from the engine's world what the game did to it since the copy (not timed): a body whose colliders were
    /// switched off (a collapsed block that hit the base, an exploding one) or that left the world loses its fixtures
    /// here too, so both worlds hold the same solids while a tower falls.
    /// </summary>
    public void Follow()
    {
        foreach (var (source, copy) in _copies)
        {
            if (copy.FixtureList.Count == 0) continue;
            if (source.World is not null && Enumerable.Count(source.FixtureList) >= Enumerable.Count(copy.FixtureList)) continue;
            var keep = source.World is null ? 0 : Enumerable.Count(source.FixtureList, f => !f.IsSensor);
            if (keep > 0) continue;
            while (copy.FixtureList.Count > 0) copy.Remove(copy.FixtureList[0]);
        }
    }

    /// <summary>One tick of <paramref name="dt"/> seconds; with <paramref name="debris"/>, the engine's rough solve of a step where only debris is awake.</summary>
    public void Step(float dt, bool debris = false)
    {
        int substeps = debris ? Plinth.Physics.Physics2D.DEBRIS_SUBSTEPS : PhysicsSystem.SUBSTEPS;
        float h = dt / substeps;
        var g = _world.Gravity;
        for (int i = 0; i < substeps; i++)
        {
            foreach (var (b, scale) in _scaled)
                if (b.Awake) b.ApplyForce(g * (scale * b.Mass));
            if (debris) _world.Step(h, ref _debrisIterations);
            else _world.Step(h, ref _iterations);
        }
    }

    /// <summary>Where the solid dynamic bodies of <paramref name="world"/> are now, to check later that they stood (a body with no solid fixture, a block whose colliders are off, falls through everything).</summary>
    public static (Body Body, AVector2 At)[] Poses(World world) =>
        world.BodyList.Where(b => b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && b.FixtureList.Any(f => !f.IsSensor))
            .Select(b => (b, b.Position)).ToArray();

    /// <summary>How far the body that moved most has gone since <paramref name="poses"/>, in world units; and how far all of them fell, summed.</summary>
    public static (float Max, float Fallen) Drift((Body Body, AVector2 At)[] poses)
    {
        float max = 0f, fallen = 0f;
        foreach (var (b, at) in poses)
        {
            if (b.World is null) continue;
            max = MathF.Max(max, (b.Position - at).Length());
            fallen += MathF.Max(0f, at.Y - b.Position.Y);
        }
        return (max, fallen);
    }
}
