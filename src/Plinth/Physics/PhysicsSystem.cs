using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Transform = Plinth.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Plinth.Physics;

/// <summary>
/// The 2D physics world of the loaded scene, over Aether. The engine loop calls <see cref="Step"/> once per fixed
/// step on the main thread: transforms pushed to bodies, forces, four substeps, dynamic poses written back, our own
/// trigger-overlap pass, then the collision and trigger callbacks recorded during the step (the world is unlocked
/// by then, so handlers may change anything).
/// </summary>
internal static partial class PhysicsSystem
{
    internal const int SUBSTEPS = 4;
    // At 12 velocity iterations a 60-block tower of heavy blocks creeps, and sometimes falls, on many drop
    // layouts; 20 holds every layout we tried.
    internal const int VELOCITY_ITERATIONS = 20;
    internal const int POSITION_ITERATIONS = 6;
    private const float GEOMETRY_TOLERANCE = 1e-5f;

    private static readonly List<RigidBody> s_bodies = new();
    // The dynamic ones among them at this step (forces and write-back need only these).
    private static readonly List<RigidBody> s_dynamic = new();
    private static readonly List<Collider> s_colliders = new();
    private static readonly List<AreaEffector> s_effectors = new();
    private static readonly Random32 s_random = new(0x5EED);
    private static SolverIterations s_iterations = CreateIterations();
    private static SolverIterations s_debrisIterations = CreateIterations(Physics2D.DEBRIS_VELOCITY_ITERATIONS, Physics2D.DEBRIS_POSITION_ITERATIONS);
    private static World? s_world;

    /// <summary>The solver settings every step uses (also the benchmark's raw world).</summary>
    internal static SolverIterations CreateIterations(int velocity = VELOCITY_ITERATIONS, int position = POSITION_ITERATIONS) => new()
    {
        VelocityIterations = velocity,
        PositionIterations = position,
        TOIVelocityIterations = Settings.TOIVelocityIterations,
        TOIPositionIterations = Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    /// <summary>The Aether world, created on first use.</summary>
    internal static World World => s_world ??= CreateWorld();

    /// <summary>Bodies in the simulation (tests and benchmarks).</summary>
    internal static int BodyCount => s_bodies.Count;

    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the fixed-update callbacks.</summary>
    internal static void Step(float dt)
    {
        if (!(dt > 0f)) return;
        var world = World;
        world.Gravity = ToAether(Physics2D.Gravity);
        TakePendingExits();

        SyncColliders();
        SyncBodies(dt);
        GatherEffectorTargets();

        s_begun.Clear();
        bool debrisOnly = OnlyDebrisAwake();
        LastStepWasDebris = debrisOnly;
        int substeps = debrisOnly ? Physics2D.DEBRIS_SUBSTEPS : SUBSTEPS;
        float h = dt / substeps;
        for (int i = 0; i < substeps; i++)
        {
            ApplyForces();
            if (debrisOnly) world.Step(h, ref s_debrisIterations);
            else world.Step(h, ref s_iterations);
        }
        // Forces are set only on dynamic bodies (a type change drops them).
        foreach (var rb in s_dynamic)
        {
            rb.PendingForce = Vector2.Zero;
            rb.HasPendingForce = false;
        }

        WriteBack();
        TriggerPass();
        Dispatch();
    }


    /// <summary>Whether the last step ran the debris solve (benchmarks step their raw copy the same way).</summary>
    internal static bool LastStepWasDebris { get; private set; }

    /// <summary>True when some dynamic body is awake and every awake one is debris.</summary>
    private static bool OnlyDebrisAwake()
    {
        bool any = false;
        foreach (var rb in s_dynamic)
        {
            if (!rb.Body!.Awake) continue;
            if (!rb.IsDebris) return false;
            any = true;
        }
        return any;
    }

    /// <summary>Called after every object of the old scene was destroyed: a fresh, empty world.</summary>
    internal static void OnSceneUnloaded()
    {
        foreach (var rb in s_bodies) rb.Body = null;
        foreach (var c in s_colliders) { c.Registered = false; c.Fixture = null; c.Host = null; c.HostBody = null; c.PassFixture = null; }
        foreach (var e in s_effectors) e.Registered = false;
        s_bodies.Clear();
        s_dynamic.Clear();
        s_colliders.Clear();
        s_effectors.Clear();
        s_movingKinematic.Clear();
        s_bodiesChanged = true;
        ClearEvents();
        s_world = null;
    }

    internal static void OnLayerMatrixChanged()
    {
        s_recheckAll = true;
        foreach (var c in s_colliders) ApplyLayer(c);
    }

    // ---- registration -----------------------------------------------------------------------------

    internal static void Register(RigidBody rb)
    {
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var pos = ReadPosition(t);
        float angle = ReadAngle(t);
        var b = World.CreateBody(ToAether(pos), angle, RigidBody.ToAether(rb.BodyType));
        b.Tag = rb;
        b.SleepingAllowed = true;
        b.LinearDamping = rb.LinearDrag;
        b.AngularDamping = rb.AngularDrag;
        b.IgnoreGravity = rb.GravityScale != 1f;
        if (rb.BodyType == BodyType.Dynamic)
        {
            b.LinearVelocity = ToAether(rb.StoredVelocity);
            b.AngularVelocity = rb.StoredAngularVelocity * Mathx.DEG_TO_RAD;
        }
        rb.Body = b;
        rb.SyncKey = ChainKey(t);
        rb.Pushed = true;
        rb.PushedPosition = rb.WrittenPosition = pos;
        rb.PushedAngle = rb.WrittenAngle = angle;
        s_bodies.Add(rb);
        s_bodiesChanged = true;

        // Colliders below that belonged to an outer body (or to none) now move with this one.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>())
            if (c.Registered) Resolve(c, force: false);
        rb.ApplyMass();
    }

    internal static void Unregister(RigidBody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        rb.CaptureVelocity();
        rb.Body = null;
        s_bodies.Remove(rb);
        s_bodiesChanged = true;
        for (int i = 0; i < s_colliders.Count; i++)
            if (ReferenceEquals(s_colliders[i].HostBody, rb)) Resolve(s_colliders[i], force: true);
        s_world?.Remove(b);
    }

    internal static void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        s_colliders.Add(c);
        OnCollidersChanged();
        Resolve(c, force: true);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.Registered) return;
        ExitPairsOf(c);
        c.Registered = false;
        s_colliders.Remove(c);
        OnCollidersChanged();
        RemoveFixture(c);
        c.HostBody = null;
        c.HasGeometry = false;
    }

    internal static void Register(AreaEffector e)
    {
        if (e.Registered) return;
        e.Registered = true;
        s_effectors.Add(e);
    }

    internal static void Unregister(AreaEffector e)
    {
        if (!e.Registered) return;
        e.Registered = false;
        s_effectors.Remove(e);
    }

    /// <summary>Rebuilds a live collider's fixture after one of its properties changed.</summary>
    internal static void Rebuild(Collider c)
    {
        c.Geometry = ComputeGeometry(c, c.HostBody);
        c.HasGeometry = true;
        Build(c, c.HostBody);
    }

    /// <summary>The nearest body in the simulation on <paramref name="o"/> or an ancestor.</summary>
    internal static RigidBody? FindLiveBody(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { Body: not null } rb) return rb;
        }
        return null;
    }

    /// <summary>Finds the collider's body again and rebuilds its fixture when the body, the shape or the layer changed.</summary>
    private static void Resolve(Collider c, bool force)
    {
        c.ChainKey = ChainKey(c.Transform);
        var host = FindLiveBody(c.Object);
        var geometry = ComputeGeometry(c, host);
        bool same = !force && c.Host is not null && ReferenceEquals(host, c.HostBody) && c.HasGeometry && Near(geometry, c.Geometry);
        if (same)
        {
            if (host is null) SyncImplicitBody(c);
            return;
        }
        c.Geometry = geometry;
        c.HasGeometry = true;
        Build(c, host);
    }

    private static void Build(Collider c, RigidBody? host)
    {
        OnCollidersChanged();
        RemoveFixture(c);
        c.HostBody = host;
        Body b;
        if (host?.Body is { } hb) b = hb;
        else
        {
            var t = c.Transform;
            b = World.CreateBody(ToAether(ReadPosition(t)), ReadAngle(t), AetherBodyType.Static);
            b.Tag = c;
            c.HostBody = null;
        }
        c.Host = b;
        var shape = c.CreateShape(c.Geometry);
        if (shape is not null)
        {
            c.Area = shape.MassData.Area;
            var f = b.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixture = f;
            c.BuiltLayer = -1;
            ApplyLayer(c);
        }
        c.HostBody?.ApplyMass();
    }

    private static void RemoveFixture(Collider c)
    {
        var b = c.Host;
        if (b is null) return;
        if (c.Fixture is { } f && f.Body is not null) b.Remove(f);
        c.Fixture = null;
        c.Host = null;
        if (c.HostBody is null) { if (b.World is not null) s_world?.Remove(b); }
        else c.HostBody.ApplyMass();
    }

    private static void ApplyLayer(Collider c)
    {
        if (c.Fixture is not { } f) return;
        int layer = Physics2D.Sanitize(c.Object.Layer);
        if (layer != c.BuiltLayer) OnCollidersChanged();
        c.BuiltLayer = layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)Physics2D.MaskOf(layer);
    }

    // ---- geometry and conversions -----------------------------------------------------------------

    /// <summary>Maps the collider object's local space into the body's space (the body frame has no scale).</summary>
    private static Matrix3x2 ComputeGeometry(Collider c, RigidBody? host)
    {
        var t = c.Transform;
        if (host is null || ReferenceEquals(host.Object, c.Object))
        {
            var s = t.LossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        var w = t.LocalToWorld;
        var local = new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
        var bt = host.Transform;
        var frame = Matrix3x2.CreateRotation(ReadAngle(bt)) * Matrix3x2.CreateTranslation(ReadPosition(bt));
        Matrix3x2.Invert(frame, out var inv);
        return local * inv;
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < GEOMETRY_TOLERANCE && MathF.Abs(a.M12 - b.M12) < GEOMETRY_TOLERANCE &&
        MathF.Abs(a.M21 - b.M21) < GEOMETRY_TOLERANCE && MathF.Abs(a.M22 - b.M22) < GEOMETRY_TOLERANCE &&
        MathF.Abs(a.M31 - b.M31) < 1e-4f && MathF.Abs(a.M32 - b.M32) < 1e-4f;

    /// <summary>A convex polygon from local points mapped by <paramref name="toBody"/>, or null when it has no area.</summary>
    internal static Shape? CreatePolygon(Vector2[] points, in Matrix3x2 toBody)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(ToAether(Vector2.Transform(p, toBody)));
        float area = v.GetSignedArea();
        if (!(MathF.Abs(area) > 1e-6f)) return null;
        if (area < 0f) v.Reverse();
        return new PolygonShape(v, 1f);
    }

    /// <summary>A hash of the versions and identities of the transform and its ancestors: it changes whenever game code writes any of them or reparents.</summary>
    internal static ulong ChainKey(Transform t)
    {
        ulong h = 14695981039346656037UL;
        for (var p = t; p is not null; p = p.Parent)
        {
            h = (h ^ (uint)p.Version) * 1099511628211UL;
            h = (h ^ (uint)RuntimeHelpers.GetHashCode(p)) * 1099511628211UL;
        }
        return h;
    }

    internal static Vector2 ReadPosition(Transform t)
    {
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The transform's angle about the screen axis, radians in (−π, π].</summary>
    internal static float ReadAngle(Transform t)
    {
        var r = Vector3.Transform(Vector3.UnitX, t.Rotation);
        return MathF.Atan2(r.Y, r.X);
    }

    /// <summary><paramref name="angle"/> plus the whole turns that bring it nearest to <paramref name="reference"/> (keeps body rotations unwrapped).</summary>
    internal static float NearestAngle(float angle, float reference)
    {
        const float TAU = MathF.PI * 2f;
        return angle + TAU * MathF.Round((reference - angle) / TAU);
    }

    /// <summary>Moves a body and its transform at once (rotation in degrees).</summary>
    internal static void Teleport(RigidBody rb, Vector2 position, float degrees)
    {
        float rad = degrees * Mathx.DEG_TO_RAD;
        if (rb.Body is { } b)
        {
            b.SetTransform(ToAether(position), rad);
            s_teleported = true;
            if (rb.BodyType != BodyType.Static) b.Awake = true;
            rb.WrittenPosition = rb.PushedPosition = position;
            rb.WrittenAngle = rb.PushedAngle = rad;
            rb.Pushed = true;
        }
        var t = rb.Transform;
        t.SetWorldPoseSilently(new Vector3(position, t.Position.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector2 FromAether(AVector2 v) => new(v.X, v.Y);

    private static World CreateWorld()
    {
        Settings.AllowSleep = true;
        var w = new World(ToAether(Physics2D.Gravity));
        w.ContactManager.BeginContact = OnBeginContact;
        // Triggers get their events from our own overlap pass; Aether need not track sensor contacts.
        w.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        return w;
    }
}
