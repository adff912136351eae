using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Plinth.Physics;

internal static partial class PhysicsSystem
{
    private enum TriggerKind : byte { Enter, Stay, Exit }

    private readonly record struct ContactRecord(Collider A, Collider B, SceneObject? HostA, SceneObject? HostB, Vector2 Normal, int Count, Vector2 P0, Vector2 P1);

    // A stay goes only to the sides whose scripts hear stays (ToA, ToB); enters and exits go to both.
    private readonly record struct TriggerEvent(TriggerKind Kind, Collider A, Collider B, SceneObject? HostA, SceneObject? HostB, bool ToA = true, bool ToB = true);

    /// <summary>Two colliders overlapping, at least one a trigger; <see cref="Listened"/> when a script on either side hears stays.</summary>
    internal sealed class OverlapPair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Checked;
        public bool Gone;
        public bool Listened, ListenedA, ListenedB;
    }

    private static readonly List<ContactRecord> s_contacts = new();
    private static readonly HashSet<long> s_begun = new();
    private static readonly Dictionary<long, OverlapPair> s_overlaps = new();
    private static readonly Stack<OverlapPair> s_freePairs = new();
    // The pairs whose sides hear stays (most pairs, a block's sensor on its neighbours, have nobody listening).
    private static readonly List<OverlapPair> s_listenedPairs = new();
    private static readonly List<OverlapPair> s_gonePairs = new();
    // Colliders that moved at this pass, and those the pass must look at when nothing was moved by hand.
    private static readonly List<Collider> s_movedColliders = new();
    private static readonly List<Collider> s_candidates = new();
    private static bool s_candidatesStale = true;
    private static bool s_listenersChanged;
    private static readonly List<TriggerEvent> s_triggerEvents = new();
    private static readonly List<TriggerEvent> s_exitsBeforeStep = new();
    private static readonly List<TriggerEvent> s_pendingExits = new();
    private static readonly QueryReportFixtureDelegate s_triggerQuery = TriggerQueryHit;
    private static AetherTransform s_queryTransform;
    private static Collider? s_queryCollider;
    private static Body? s_queryBody;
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
    /// a pair of two colliders that stood still keeps its overlap. Stays go only to pairs a script listens to.
    /// </summary>
    private static void TriggerPass()
    {
        s_stamp++;
        int moved = MarkMovedColliders();
        if (s_listenersChanged) RefreshListened();
        if (moved == 0 && s_listenedPairs.Count == 0) return;

        foreach (var c in s_movedColliders)
        {
            var pairs = c.Pairs;
            for (int i = 0; i < pairs.Count; i++)
            {
                var pair = pairs[i];
                if (pair.Checked == s_stamp) continue;
                pair.Checked = s_stamp;
                if (StillMeet(pair.A, pair.B)) continue;
                pair.Gone = true;
                s_gonePairs.Add(pair);
            }
        }

        foreach (var pair in s_listenedPairs)
            if (!pair.Gone) s_triggerEvents.Add(new TriggerEvent(TriggerKind.Stay, pair.A, pair.B, pair.A.HostBody?.Object, pair.B.HostBody?.Object, pair.ListenedA, pair.ListenedB));

        if (moved > 0 && s_triggerCount > 0)
        {
            var world = World;
            foreach (var c in s_movedColliders)
            {
                if (c.Fixture is not { } f) continue;
                // The moved colliders of one body (a block's box and its sensor) share one query over their bounds.
                if (c.HostBody is { } rb)
                {
                    if (rb.QueryStamp == s_stamp) continue;
                    rb.QueryStamp = s_stamp;
                    s_queryBody = c.Host;
                }
                s_queryCollider = c;
                c.Host!.GetTransform(out s_queryTransform);
                f.Shape.ComputeAABB(out var box, ref s_queryTransform, 0);
                if (s_queryBody is { } body)
                    foreach (var other in body.FixtureList)
                    {
                        if (ReferenceEquals(other, f) || other.Tag is not Collider { Moved: true }) continue;
                        other.Shape.ComputeAABB(out var more, ref s_queryTransform, 0);
                        box.Combine(ref more);
                    }
                world.QueryAABB(s_triggerQuery, ref box);
                s_queryBody = null;
            }
            s_queryCollider = null;
        }

        foreach (var pair in s_gonePairs)
        {
            RemovePair(pair);
            s_triggerEvents.Add(new TriggerEvent(TriggerKind.Exit, pair.A, pair.B, pair.A.HostBody?.Object, pair.B.HostBody?.Object));
            Free(pair);
        }
        s_gonePairs.Clear();
    }

    private static void AddPair(Collider a, Collider b, long key)
    {
        // Pairs come and go every step where nibs walk and blocks settle: they are kept for the next ones.
        var pair = s_freePairs.Count > 0 ? s_freePairs.Pop() : new OverlapPair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.Checked = s_stamp;
        pair.Gone = false;
        SetListened(pair);
        s_overlaps.Add(key, pair);
        a.Pairs.Add(pair);
        b.Pairs.Add(pair);
        if (pair.Listened) s_listenedPairs.Add(pair);
    }

    private static void Free(OverlapPair pair)
    {
        pair.A = pair.B = null!;
        pair.Gone = true;
        s_freePairs.Push(pair);
    }

    private static void RemovePair(OverlapPair pair)
    {
        s_overlaps.Remove(pair.Key);
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
        if (pair.Listened) s_listenedPairs.Remove(pair);
    }

    private static void SetListened(OverlapPair pair)
    {
        pair.ListenedA = Listens(pair.A);
        pair.ListenedB = Listens(pair.B);
        pair.Listened = pair.ListenedA || pair.ListenedB;
    }

    /// <summary>Whether a script on the collider's object, or on its body's, hears stays.</summary>
    private static bool Listens(Collider c) =>
        HearsStays(c.Object) || (c.HostBody is { } rb && !ReferenceEquals(rb.Object, c.Object) && HearsStays(rb.Object));

    private static bool HearsStays(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Script s && ScriptCallbacks.Of(s.GetType()).HearsStays) return true;
        return false;
    }

    /// <summary>A script that hears stays became live: the pairs look again at who listens.</summary>
    internal static void OnStayListenerAdded() => s_listenersChanged = true;

    private static void RefreshListened()
    {
        s_listenersChanged = false;
        s_listenedPairs.Clear();
        foreach (var (_, pair) in s_overlaps)
        {
            SetListened(pair);
            if (pair.Listened) s_listenedPairs.Add(pair);
        }
    }

    /// <summary>
    /// Marks the colliders whose body pose, shape or layer changed since the last pass and lists them; returns how many.
    /// Unless something was moved by hand, retyped or rebuilt, only colliders on bodies that can move are looked at.
    /// </summary>
    private static int MarkMovedColliders()
    {
        foreach (var c in s_movedColliders) c.Moved = false;
        s_movedColliders.Clear();
        bool all = s_recheckAll, teleported = s_teleported, typeChanged = s_typeChanged;
        s_recheckAll = s_teleported = s_typeChanged = false;
        if (all || teleported || typeChanged || s_candidatesStale)
        {
            s_candidatesStale = false;
            s_candidates.Clear();
            int triggers = 0;
            for (int i = 0; i < s_colliders.Count; i++)
            {
                var c = s_colliders[i];
                if (c.IsTrigger) triggers++;
                Mark(c, all, teleported);
                if (c.Host is { } b && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) s_candidates.Add(c);
            }
            s_triggerCount = triggers;
        }
        else
            for (int i = 0; i < s_candidates.Count; i++) Mark(s_candidates[i], false, false);
        return s_movedColliders.Count;
    }

    private static void Mark(Collider c, bool all, bool teleported)
    {
        if (c.Host is not { } b || c.Fixture is not { } f) return;
        bool awake = b.Awake;
        // Only the solver moves a body that was awake at this step or the last; anything else moves by hand.
        bool mayHaveMoved = awake || c.PassAwake || teleported;
        c.PassAwake = awake;
        bool m = all || !ReferenceEquals(f, c.PassFixture) || c.BuiltLayer != c.PassLayer || b.BodyType != c.PassBodyType
            || (mayHaveMoved && (b.Position != c.PassPosition || b.Rotation != c.PassAngle));
        if (!m) return;
        c.Moved = true;
        s_movedColliders.Add(c);
        c.PassFixture = f;
        c.PassLayer = c.BuiltLayer;
        c.PassPosition = b.Position;
        c.PassAngle = b.Rotation;
        c.PassBodyType = b.BodyType;
    }

    /// <summary>A collider was added, removed, rebuilt or moved to another layer: the next pass looks at every collider.</summary>
    internal static void OnCollidersChanged() => s_candidatesStale = true;

    /// <summary>A body changed type: the next trigger pass looks at every collider's body again.</summary>
    internal static void OnBodyTypeChanged() => s_typeChanged = s_bodiesChanged = true;

    private static bool StillMeet(Collider a, Collider b) =>
        !(a.Host!.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static && b.Host!.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static)
        && LayersMeet(a, b) && BoundsMeet(a, b) && ShapesOverlap(a, b);

    /// <summary>Whether the two colliders' tight bounds (with the overlap margin) meet: the cheap test before the exact one.</summary>
    private static bool BoundsMeet(Collider a, Collider b)
    {
        a.Host!.GetTransform(out AetherTransform xa);
        b.Host!.GetTransform(out AetherTransform xb);
        a.Fixture!.Shape.ComputeAABB(out var ba, ref xa, 0);
        b.Fixture!.Shape.ComputeAABB(out var bb, ref xb, 0);
        const float M = OVERLAP_MARGIN;
        return ba.LowerBound.X <= bb.UpperBound.X + M && bb.LowerBound.X <= ba.UpperBound.X + M
            && ba.LowerBound.Y <= bb.UpperBound.Y + M && bb.LowerBound.Y <= ba.UpperBound.Y + M;
    }

    private static bool TriggerQueryHit(Fixture f)
    {
        if (s_queryBody is not { } body) return TriggerQueryHit(f, s_queryCollider!);
        foreach (var mine in body.FixtureList)
            if (mine.Tag is Collider { Moved: true } c) TriggerQueryHit(f, c);
        return true;
    }

    private static bool TriggerQueryHit(Fixture f, Collider self)
    {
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
        if (!LayersMeet(a, b) || !BoundsMeet(a, b) || !ShapesOverlap(a, b)) return true;
        AddPair(a, b, key);
        s_triggerEvents.Add(new TriggerEvent(TriggerKind.Enter, a, b, a.HostBody?.Object, b.HostBody?.Object));
        return true;
    }

    /// <summary>A collider leaving the simulation ends its overlaps; the exits go out with the next callbacks.</summary>
    private static void ExitPairsOf(Collider c)
    {
        var pairs = c.Pairs;
        while (pairs.Count > 0)
        {
            var pair = pairs[0];
            RemovePair(pair);
            // A pair found gone by the pass under way sends its exit from there.
            if (pair.Gone) continue;
            s_pendingExits.Add(new TriggerEvent(TriggerKind.Exit, pair.A, pair.B, pair.A.HostBody?.Object, pair.B.HostBody?.Object));
            Free(pair);
        }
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
        if (e.ToA) SendTrigger(e.Kind, e.A, e.HostA, e.B);
        if (e.Kind != TriggerKind.Exit && (!e.A.Registered || !e.B.Registered)) return;
        if (e.ToB) SendTrigger(e.Kind, e.B, e.HostB, e.A);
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
        foreach (var (_, pair) in s_overlaps) { pair.A.Pairs.Clear(); pair.B.Pairs.Clear(); }
        s_freePairs.Clear();
        s_overlaps.Clear();
        s_listenedPairs.Clear();
        s_gonePairs.Clear();
        foreach (var c in s_movedColliders) c.Moved = false;
        s_movedColliders.Clear();
        s_candidates.Clear();
        s_candidatesStale = true;
        s_listenersChanged = false;
        s_triggerEvents.Clear();
        s_exitsBeforeStep.Clear();
        s_pendingExits.Clear();
        s_effectorTargets.Clear();
        s_dispatching = false;
    }
}
