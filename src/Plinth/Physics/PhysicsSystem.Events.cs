using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Plinth.Physics;

internal static partial class PhysicsSystem
{
    private enum TriggerKind : byte { Enter, Stay, Exit }

    private readonly record struct ContactRecord(Collider A, Collider B, SceneObject? HostA, SceneObject? HostB, Vector2 Normal, int Count, Vector2 P0, Vector2 P1);

    private readonly record struct TriggerEvent(TriggerKind Kind, Collider A, Collider B, SceneObject? HostA, SceneObject? HostB);

    private sealed class OverlapPair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
        public int Stamp;
    }

    private static readonly List<ContactRecord> s_contacts = new();
    private static readonly HashSet<long> s_begun = new();
    private static readonly Dictionary<long, OverlapPair> s_overlaps = new();
    private static readonly List<long> s_staleKeys = new();
    private static readonly List<TriggerEvent> s_triggerEvents = new();
    private static readonly List<TriggerEvent> s_exitsBeforeStep = new();
    private static readonly List<TriggerEvent> s_pendingExits = new();
    private static readonly QueryReportFixtureDelegate s_triggerQuery = TriggerQueryHit;
    private static AetherTransform s_queryTransform;
    private static Collider? s_queryCollider;
    private static int s_stamp;
    private static int s_triggerCount;
    private static bool s_recheckAll;
    // Set whenever we move a body by hand: then a sleeping or static body may have moved too.
    private static bool s_teleported;
    private static bool s_typeChanged;
    private static bool s_dispatching;

    /// <summary>Trigger pairs overlapping after the last step (benchmarks).</summary>
    internal static int OverlapCount => s_overlaps.Count;

    /// <summary>Called by Aether inside its step: only record (the world is locked).</summary>
    private static bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider a || fb.Tag is not Collider b) return true;
        if (!s_begun.Add(PairKey(a, b))) return true;
        contact.GetWorldManifold(out var normal, out var points);
        s_contacts.Add(new ContactRecord(a, b, a.HostBody?.Object, b.HostBody?.Object, FromAether(normal),
            contact.Manifold.PointCount, FromAether(points[0]), FromAether(points[1])));
        return true;
    }

    /// <summary>
    /// Our own overlap pass: Aether makes no contacts between two non-dynamic bodies, yet a kinematic trigger must see a
    /// static zone. Every pair but static–static counts; enter once, stay every step, exit once. Only colliders whose
    /// body moved since the last pass (or whose shape or layer changed) look for new pairs and test their pairs again;
    /// a pair of two colliders that stood still keeps its overlap.
    /// </summary>
    private static void TriggerPass()
    {
        s_stamp++;
        int moved = MarkMovedColliders();
        if (s_overlaps.Count == 0 && moved == 0) return;

        foreach (var (_, pair) in s_overlaps)
        {
            if ((pair.A.Moved || pair.B.Moved) && !StillMeet(pair.A, pair.B)) continue;
            pair.Stamp = s_stamp;
            s_triggerEvents.Add(new TriggerEvent(TriggerKind.Stay, pair.A, pair.B, pair.A.HostBody?.Object, pair.B.HostBody?.Object));
        }

        if (moved > 0 && s_triggerCount > 0)
        {
            var world = World;
            for (int i = 0; i < s_colliders.Count; i++)
            {
                var c = s_colliders[i];
                if (!c.Moved || c.Fixture is not { } f) continue;
                s_queryCollider = c;
                c.Host!.GetTransform(out s_queryTransform);
                f.Shape.ComputeAABB(out var box, ref s_queryTransform, 0);
                world.QueryAABB(s_triggerQuery, ref box);
            }
            s_queryCollider = null;
        }

        foreach (var (key, pair) in s_overlaps)
        {
            if (pair.Stamp == s_stamp) continue;
            s_staleKeys.Add(key);
            s_triggerEvents.Add(new TriggerEvent(TriggerKind.Exit, pair.A, pair.B, pair.A.HostBody?.Object, pair.B.HostBody?.Object));
        }
        foreach (var key in s_staleKeys) s_overlaps.Remove(key);
        s_staleKeys.Clear();
    }

    /// <summary>Marks the colliders whose body pose, shape or layer changed since the last pass; returns how many.</summary>
    private static int MarkMovedColliders()
    {
        int moved = 0, triggers = 0;
        bool all = s_recheckAll, teleported = s_teleported, typeChanged = s_typeChanged;
        s_recheckAll = s_teleported = s_typeChanged = false;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (c.IsTrigger) triggers++;
            // The common case, read from the collider alone: on a static body that nothing moved or retyped, same shape, same layer.
            if (!all && !teleported && !typeChanged && c.PassBodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static
                && c.Fixture is { } same && ReferenceEquals(same, c.PassFixture) && c.BuiltLayer == c.PassLayer)
            {
                c.Moved = false;
                continue;
            }
            if (c.Host is not { } b || c.Fixture is not { } f) { c.Moved = false; continue; }
            bool awake = b.Awake;
            // Only the solver moves a body that was awake at this step or the last; anything else moves by hand.
            bool mayHaveMoved = awake || c.PassAwake || teleported;
            c.PassAwake = awake;
            bool m = all || !ReferenceEquals(f, c.PassFixture) || c.BuiltLayer != c.PassLayer || b.BodyType != c.PassBodyType
                || (mayHaveMoved && (b.Position != c.PassPosition || b.Rotation != c.PassAngle));
            c.Moved = m;
            if (!m) continue;
            moved++;
            c.PassFixture = f;
            c.PassLayer = c.BuiltLayer;
            c.PassPosition = b.Position;
            c.PassAngle = b.Rotation;
            c.PassBodyType = b.BodyType;
        }
        s_triggerCount = triggers;
        return moved;
    }

    /// <summary>A body changed type: the next trigger pass looks at every collider's body again.</summary>
    internal static void OnBodyTypeChanged() => s_typeChanged = true;

    private static bool StillMeet(Collider a, Collider b) =>
        !(a.Host!.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static && b.Host!.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static)
        && LayersMeet(a, b) && ShapesOverlap(a, b);

    private static bool TriggerQueryHit(Fixture f)
    {
        var self = s_queryCollider!;
        if (f.Tag is not Collider other || ReferenceEquals(other, self) || !other.Registered || other.Fixture is null) return true;
        if (!self.IsTrigger && !other.IsTrigger) return true;
        // Two colliders that both moved meet from both sides: keep the query of the lower id.
        if (other.Moved && other.Id < self.Id) return true;
        if (ReferenceEquals(other.Host, self.Host)) return true;
        if (self.Host!.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static && other.Host!.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) return true;
        var (a, b) = self.Id < other.Id ? (self, other) : (other, self);
        long key = PairKey(a, b);
        // Pairs already overlapping were tested above.
        if (s_overlaps.ContainsKey(key)) return true;
        if (!LayersMeet(a, b) || !ShapesOverlap(a, b)) return true;
        s_overlaps.Add(key, new OverlapPair(a, b) { Stamp = s_stamp });
        s_triggerEvents.Add(new TriggerEvent(TriggerKind.Enter, a, b, a.HostBody?.Object, b.HostBody?.Object));
        return true;
    }

    /// <summary>A collider leaving the simulation ends its overlaps; the exits go out with the next callbacks.</summary>
    private static void ExitPairsOf(Collider c)
    {
        if (s_overlaps.Count == 0) return;
        foreach (var (key, pair) in s_overlaps)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            s_staleKeys.Add(key);
            s_pendingExits.Add(new TriggerEvent(TriggerKind.Exit, pair.A, pair.B, pair.A.HostBody?.Object, pair.B.HostBody?.Object));
        }
        foreach (var key in s_staleKeys) s_overlaps.Remove(key);
        s_staleKeys.Clear();
    }

    private static void TakePendingExits()
    {
        s_exitsBeforeStep.AddRange(s_pendingExits);
        s_pendingExits.Clear();
    }

    /// <summary>Runs the callbacks of this step in a stable order: exits from colliders disabled before it, contacts, the overlap pass, then exits caused by the handlers themselves.</summary>
    private static void Dispatch()
    {
        if (s_dispatching) return;
        s_dispatching = true;
        try
        {
            foreach (var e in s_exitsBeforeStep) Send(e);
            s_exitsBeforeStep.Clear();

            for (int i = 0; i < s_contacts.Count; i++)
            {
                var r = s_contacts[i];
                if (!r.A.Registered || !r.B.Registered) continue;
                var otherOfA = r.HostB ?? r.B.Object;
                var otherOfB = r.HostA ?? r.A.Object;
                SendCollision(r.A, r.HostA, new Collision(r.A, r.B, otherOfA, -r.Normal, r.Count, r.P0, r.P1));
                if (!r.B.Registered) continue;
                SendCollision(r.B, r.HostB, new Collision(r.B, r.A, otherOfB, r.Normal, r.Count, r.P0, r.P1));
            }
            s_contacts.Clear();

            for (int i = 0; i < s_triggerEvents.Count; i++) Send(s_triggerEvents[i]);
            s_triggerEvents.Clear();

            for (int i = 0; i < s_pendingExits.Count; i++) Send(s_pendingExits[i]);
            s_pendingExits.Clear();
        }
        finally
        {
            s_contacts.Clear();
            s_triggerEvents.Clear();
            s_dispatching = false;
        }
    }

    private static void Send(in TriggerEvent e)
    {
        // A collider disabled by an earlier handler no longer enters or stays; its exit is already queued.
        if (e.Kind != TriggerKind.Exit && (!e.A.Registered || !e.B.Registered)) return;
        SendTrigger(e.Kind, e.A, e.HostA, e.B);
        if (e.Kind != TriggerKind.Exit && (!e.A.Registered || !e.B.Registered)) return;
        SendTrigger(e.Kind, e.B, e.HostB, e.A);
    }

    private static void SendTrigger(TriggerKind kind, Collider self, SceneObject? host, Collider other)
    {
        SendTrigger(kind, self.Object, other);
        if (host is not null && !ReferenceEquals(host, self.Object)) SendTrigger(kind, host, other);
    }

    private static void SendTrigger(TriggerKind kind, SceneObject o, Collider other)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Script { LiveNotified: true, IsDestroyed: false } s) continue;
            switch (kind)
            {
                case TriggerKind.Enter: s.OnTriggerEnter(other); break;
                case TriggerKind.Stay: s.OnTriggerStay(other); break;
                default: s.OnTriggerExit(other); break;
            }
        }
    }

    private static void SendCollision(Collider self, SceneObject? host, Collision collision)
    {
        SendCollision(self.Object, collision);
        if (host is not null && !ReferenceEquals(host, self.Object)) SendCollision(host, collision);
    }

    private static void SendCollision(SceneObject o, Collision collision)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Script { LiveNotified: true, IsDestroyed: false } s) s.OnCollisionEnter(collision);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void ClearEvents()
    {
        s_contacts.Clear();
        s_begun.Clear();
        s_overlaps.Clear();
        s_staleKeys.Clear();
        s_triggerEvents.Clear();
        s_exitsBeforeStep.Clear();
        s_pendingExits.Clear();
        s_effectorTargets.Clear();
        s_dispatching = false;
    }
}
