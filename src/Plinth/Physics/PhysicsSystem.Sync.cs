/*
 * Carries poses between scene transforms and Aether bodies around each fixed step, and adds the
 * forces the world does not apply itself. Step runs SyncColliders, SyncBodies and
 * GatherEffectorTargets once, ApplyForces before each substep, and WriteBack after the last one.
 * That order matters: SyncBodies refreshes s_dynamic, which ApplyForces and WriteBack then walk,
 * and the gathered effector targets serve all substeps. Work is skipped in stages, first by global
 * write counters, then by each transform's world version, then by chain key or pose.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Plinth.Physics;

internal static partial class PhysicsSystem
{
    private static readonly List<(AreaEffector effector, RigidBody body)> s_effectorTargets = new();
    private static readonly QueryReportFixtureDelegate s_effectorQuery = EffectorQueryHit;
    /// <summary>
    /// The query callback receives only a fixture, so GatherEffectorTargets hands it the current
    /// effector and zone collider through these two fields. They are null outside that method.
    /// </summary>
    private static AreaEffector? s_queryEffector;
    private static Collider? s_queryEffectorCollider;
    private static long s_seenLayerChanges = -1;
    // Game writes to transforms (any of them) at the last sync: when none came since, no pose needs pushing.
    private static long s_seenWrites = -1;
    /// <summary>
    /// Kept apart from s_seenWrites because SyncColliders runs first; with one shared counter it
    /// would use up the change that SyncBodies still has to see.
    /// </summary>
    private static long s_seenCollidersWrites = -1;
    // A body came, went or changed type since the last sync.
    private static bool s_bodiesChanged = true;
    // Kinematic bodies the last sync set moving (they stop when their transform stops).
    private static readonly List<RigidBody> s_movingKinematic = new();

    /// <summary>Colliders whose transform chain changed: find their body again, follow scale changes, move implicit static bodies.</summary>
    private static void SyncColliders()
    {
        bool layersChanged = SceneObject.LayerChanges != s_seenLayerChanges;
        s_seenLayerChanges = SceneObject.LayerChanges;
        if (!layersChanged && Transform.Writes == s_seenCollidersWrites) return;
        s_seenCollidersWrites = Transform.Writes;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            var t = c.Transform;
            // The chain key is hashed only when the world version is stale. Without force, Resolve
            // keeps the fixture if body and geometry still match, and then at most moves the
            // implicit body.
            if (!t.IsWorldCurrent(c.SeenWorldVersion) && ChainKey(t) != c.ChainKey) Resolve(c, force: false);
            // A collider that moved in the same step as its layer changed takes the new layer too.
            if (layersChanged && c.Fixture is not null && Physics2D.Sanitize(c.Object.Layer) != c.BuiltLayer) ApplyLayer(c);
            c.SeenWorldVersion = t.WorldVersion;
        }
    }

    /// <summary>
    /// Moves the static body that Build creates for a collider with no live RigidBody above it.
    /// Resolve calls this when the fixture can stay, so a plain move costs no rebuild.
    /// </summary>
    private static void SyncImplicitBody(Collider c)
    {
        if (c.Host is not { } b) return;
        var t = c.Transform;
        var pos = ToAether(ReadPosition(t));
        float angle = NearestAngle(ReadAngle(t), b.Rotation);
        if (pos != b.Position || angle != b.Rotation) { b.SetTransform(pos, angle); s_teleported = true; }
        if (c.Fixture is not null && Physics2D.Sanitize(c.Object.Layer) != c.BuiltLayer) ApplyLayer(c);
    }

    /// <summary>
    /// Non-dynamic bodies take their object's world pose (kinematic ones by velocity, so what rides on them moves along);
    /// dynamic ones only when game code wrote their transform, or an ancestor's, since the last step.
    /// </summary>
    private static void SyncBodies(float dt)
    {
        // A velocity set by the last sync is meant for one step only. It is cleared before the
        // early return below, or a body whose transform stopped would coast on.
        foreach (var rb in s_movingKinematic)
            if (rb.Body is { } moving && rb.BodyType == BodyType.Kinematic)
            {
                moving.LinearVelocity = default;
                moving.AngularVelocity = 0f;
            }
        s_movingKinematic.Clear();
        // A changed body set forces the full pass even when no transform was written, since a new
        // or retyped body may need its first push.
        if (s_bodiesChanged)
        {
            s_dynamic.Clear();
            foreach (var rb in s_bodies)
                if (rb.BodyType == BodyType.Dynamic) s_dynamic.Add(rb);
        }
        else if (Transform.Writes == s_seenWrites) return;
        s_bodiesChanged = false;
        s_seenWrites = Transform.Writes;
        foreach (var rb in s_bodies)
        {
            var b = rb.Body!;
            var t = rb.Transform;
            // Nothing wrote this transform or an ancestor since the last step: the body keeps its pose.
            if (rb.Pushed && t.IsWorldCurrent(rb.SeenWorldVersion))
            {
                // With its transform unchanged, a kinematic body must stand still; leftover
                // velocity would carry it away from its object.
                if (rb.BodyType == BodyType.Kinematic && (b.LinearVelocity != default || b.AngularVelocity != 0f))
                {
                    b.LinearVelocity = default;
                    b.AngularVelocity = 0f;
                }
                continue;
            }
            SyncBody(rb, b, t, dt);
            rb.SeenWorldVersion = t.WorldVersion;
        }
    }

    private static void SyncBody(RigidBody rb, nkast.Aether.Physics2D.Dynamics.Body b, Transform t, float dt)
    {
        switch (rb.BodyType)
        {
            case BodyType.Dynamic:
            {
                ulong key = ChainKey(t);
                // The simulation moves dynamic bodies, so comparing poses cannot tell who moved
                // them; the chain key can.
                if (key == rb.SyncKey) break;
                rb.SyncKey = key;
                var pos = ReadPosition(t);
                float angle = NearestAngle(ReadAngle(t), b.Rotation);
                b.SetTransform(ToAether(pos), angle);
                b.Awake = true;
                s_teleported = true;
                // Recorded so that WriteBack skips the body if the step leaves it exactly here.
                rb.WrittenPosition = pos;
                rb.WrittenAngle = angle;
                break;
            }
            case BodyType.Kinematic:
            {
                var pos = ReadPosition(t);
                float angle = NearestAngle(ReadAngle(t), b.Rotation);
                // With no earlier push there is no motion to turn into velocity, so the body is
                // placed directly.
                if (!rb.Pushed)
                {
                    b.SetTransform(ToAether(pos), angle);
                    s_teleported = true;
                    b.LinearVelocity = default;
                    b.AngularVelocity = 0f;
                }
                else if (pos != rb.PushedPosition || angle != rb.PushedAngle)
                {
                    // The substeps add up to dt, so this velocity covers the whole gap: 0.1 units
                    // at dt 0.02 gives 5 units/s, or 0.025 in each of four substeps. Measuring
                    // from the body's real position keeps rounding errors from piling up.
                    b.LinearVelocity = ToAether((pos - FromAether(b.Position)) / dt);
                    // NearestAngle has already removed whole turns: from 3.1 to a read angle of
                    // -3.1 the target becomes about 3.183, a turn of 0.083 rather than -6.2.
                    b.AngularVelocity = (angle - b.Rotation) / dt;
                    s_movingKinematic.Add(rb);
                }
                else if (b.LinearVelocity != default || b.AngularVelocity != 0f)
                {
                    b.LinearVelocity = default;
                    b.AngularVelocity = 0f;
                }
                rb.Pushed = true;
                rb.PushedPosition = pos;
                rb.PushedAngle = angle;
                break;
            }
            default:
            {
                var pos = ReadPosition(t);
                float angle = NearestAngle(ReadAngle(t), b.Rotation);
                if (!rb.Pushed || pos != rb.PushedPosition || angle != rb.PushedAngle)
                {
                    b.SetTransform(ToAether(pos), angle);
                    s_teleported = true;
                }
                rb.Pushed = true;
                rb.PushedPosition = pos;
                rb.PushedAngle = angle;
                break;
            }
        }
    }

    /// <summary>Forces are cleared by every Aether step, so gravity scale, game forces and wind go in before each substep.</summary>
    private static void ApplyForces()
    {
        var g = Physics2D.Gravity;
        foreach (var rb in s_dynamic)
        {
            var b = rb.Body!;
            float scale = rb.GravityScale;
            // World gravity covers scale 1, and scale 0 needs no force; Register sets
            // IgnoreGravity for the rest. Sleeping bodies are skipped because ApplyForce would
            // wake them. Gravity -10, scale 0.5 and mass 2 give a force of -10, an acceleration of
            // -5.
            if (scale != 1f && scale != 0f && b.Awake) b.ApplyForce(ToAether(g * (scale * b.Mass)));
            // Applied in full before each substep; Step clears it after the last.
            if (rb.HasPendingForce) b.ApplyForce(ToAether(rb.PendingForce));
        }
        foreach (var (e, rb) in s_effectorTargets)
        {
            if (rb.Body is not { } b || rb.BodyType != BodyType.Dynamic) continue;
            float magnitude = e.ForceMagnitude;
            // Drawn anew for each target in each substep.
            if (e.ForceVariation > 0f) magnitude += s_random.Range(0f, e.ForceVariation);
            var force = e.Direction * magnitude;
            // Scaling by mass makes the slowdown equal for light and heavy bodies, while the push
            // itself accelerates heavy ones less.
            if (e.Drag > 0f) force -= FromAether(b.LinearVelocity) * (e.Drag * b.Mass);
            if (force != Vector2.Zero) b.ApplyForce(ToAether(force));
            if (e.AngularDrag > 0f) b.ApplyTorque(-b.AngularVelocity * e.AngularDrag * b.Inertia);
        }
    }

    /// <summary>Which dynamic bodies each live effector pushes during this step.</summary>
    private static void GatherEffectorTargets()
    {
        // Cleared before the early return, so pairs from a removed effector cannot linger.
        s_effectorTargets.Clear();
        if (s_effectors.Count == 0) return;
        var world = World;
        foreach (var e in s_effectors)
        {
            s_queryEffector = e;
            var comps = e.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider { Registered: true, Fixture: { } f } c) continue;
                s_queryEffectorCollider = c;
                c.Host!.GetTransform(out s_queryTransform);
                // The box only narrows the candidates; EffectorQueryHit makes the exact shape
                // test.
                f.Shape.ComputeAABB(out var box, ref s_queryTransform, 0);
                world.QueryAABB(s_effectorQuery, ref box);
            }
        }
        s_queryEffector = null;
        s_queryEffectorCollider = null;
    }

    /// <summary>
    /// Returns true on every path, because false would end the query before the remaining fixtures
    /// are seen.
    /// </summary>
    private static bool EffectorQueryHit(Fixture f)
    {
        var zone = s_queryEffectorCollider!;
        if (f.Tag is not Collider other || ReferenceEquals(other, zone) || other.IsTrigger) return true;
        if (other.HostBody is not { BodyType: BodyType.Dynamic } rb) return true;
        if (ReferenceEquals(rb.Object, zone.Object)) return true;
        if (!LayersMeet(zone, other)) return true;
        // A body with several colliders, or an effector with several zones, can be hit repeatedly;
        // one entry per pair keeps the force from being applied twice.
        foreach (var (e, body) in s_effectorTargets)
            if (ReferenceEquals(e, s_queryEffector) && ReferenceEquals(body, rb)) return true;
        if (ShapesOverlap(zone, other)) s_effectorTargets.Add((s_queryEffector!, rb));
        return true;
    }

    /// <summary>Dynamic bodies that moved write their pose back (the local pose is recomputed under the parent).</summary>
    private static void WriteBack()
    {
        foreach (var rb in s_dynamic)
        {
            var b = rb.Body!;
            var pos = FromAether(b.Position);
            float angle = b.Rotation;
            if (pos == rb.WrittenPosition && angle == rb.WrittenAngle) continue;
            rb.WrittenPosition = pos;
            rb.WrittenAngle = angle;
            var t = rb.Transform;
            // Keeps the object's Z, but replaces its whole rotation with a turn about Z.
            t.SetWorldPoseSilently(new Vector3(pos, t.Position.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        }
    }

    /// <summary>
    /// Looks up b's layer in a's mask only: for b on layer 3 the tested bit is 8.
    /// </summary>
    private static bool LayersMeet(Collider a, Collider b) =>
        (Physics2D.MaskOf(Physics2D.Sanitize(a.Object.Layer)) & (1 << Physics2D.Sanitize(b.Object.Layer))) != 0;
}
