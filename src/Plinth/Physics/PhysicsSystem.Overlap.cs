/*
 * Decides whether two colliders' shapes touch at their bodies' current poses, for the trigger pass
 * and for the effector query. ShapesOverlap picks a test by shape pair; the polygon tests first
 * turn vertices and normals into world space in stack buffers. They then look for a separating
 * edge normal, which settles clear hits and clear misses, and measure exact distances only for the
 * narrow band between. Nothing here writes shared state, so calls may come in any order.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Plinth.Physics;

internal static partial class PhysicsSystem
{
    // The same margin as Aether's own overlap test: shapes closer than this count as overlapping.
    private const float OVERLAP_MARGIN = 10f * Settings.Epsilon;

    /// <summary>
    /// Whether the two colliders' shapes overlap at their bodies' current poses, counting the polygons' skin as Aether
    /// does. Boxes, polygons and circles are tested here without allocating; any other shape goes to Aether's test.
    /// </summary>
    private static bool ShapesOverlap(Collider a, Collider b)
    {
        // Precondition: both colliders have a fixture and a host body.
        var sa = a.Fixture!.Shape;
        var sb = b.Fixture!.Shape;
        var ba = a.Host!;
        var bb = b.Host!;
        switch (sa, sb)
        {
            case (PolygonShape pa, PolygonShape pb):
            {
                Span<Vector2> va = stackalloc Vector2[pa.Vertices.Count];
                Span<Vector2> na = stackalloc Vector2[pa.Vertices.Count];
                Span<Vector2> vb = stackalloc Vector2[pb.Vertices.Count];
                Span<Vector2> nb = stackalloc Vector2[pb.Vertices.Count];
                ToWorld(pa, ba, va, na);
                ToWorld(pb, bb, vb, nb);
                return PolygonsOverlap(va, na, vb, nb, pa.Radius + pb.Radius + OVERLAP_MARGIN);
            }
            case (PolygonShape pa, CircleShape cb):
                return PolygonCircleOverlap(pa, ba, cb, bb);
            // Overlap is symmetric, so the arguments are swapped to reuse the polygon-first test.
            case (CircleShape ca, PolygonShape pb):
                return PolygonCircleOverlap(pb, bb, ca, ba);
            case (CircleShape ca, CircleShape cb):
            {
                // Circles touch when their centres are closer than the summed radii plus the
                // margin; both sides are squared to spare a square root.
                float reach = ca.Radius + cb.Radius + OVERLAP_MARGIN;
                return Vector2.DistanceSquared(ToWorld(ca.Position, ba), ToWorld(cb.Position, bb)) < reach * reach;
            }
            default:
            {
                ba.GetTransform(out AetherTransform xa);
                bb.GetTransform(out AetherTransform xb);
                return AetherCollision.TestOverlap(sa, 0, sb, 0, ref xa, ref xb);
            }
        }
    }

    /// <summary>
    /// The largest signed distance from the circle's centre to an edge line decides most cases; a
    /// centre near a corner needs the exact distance.
    /// </summary>
    private static bool PolygonCircleOverlap(PolygonShape p, Body pb, CircleShape c, Body cb)
    {
        Span<Vector2> v = stackalloc Vector2[p.Vertices.Count];
        Span<Vector2> n = stackalloc Vector2[p.Vertices.Count];
        ToWorld(p, pb, v, n);
        var centre = ToWorld(c.Position, cb);
        float reach = p.Radius + c.Radius + OVERLAP_MARGIN;
        float separation = float.NegativeInfinity;
        for (int i = 0; i < v.Length; i++) separation = MathF.Max(separation, Vector2.Dot(n[i], centre - v[i]));
        // Zero or less means the centre lies behind all edges, so inside the polygon.
        if (separation <= 0f) return true;
        if (separation >= reach) return false;
        // Past a corner the edge distance is too short. With a corner at (1, 1) and the centre at
        // (1.3, 1.4) the separation is 0.4 but the distance is 0.5, so a reach of 0.45 gets here
        // and is rejected: 0.25 is not below 0.2025.
        float best = float.PositiveInfinity;
        for (int i = 0; i < v.Length; i++) best = MathF.Min(best, SegmentDistanceSquared(centre, v[i], v[(i + 1) % v.Length]));
        return best < reach * reach;
    }

    /// <summary>Convex polygons (counter-clockwise, outward normals) closer than <paramref name="reach"/>.</summary>
    private static bool PolygonsOverlap(ReadOnlySpan<Vector2> va, ReadOnlySpan<Vector2> na, ReadOnlySpan<Vector2> vb, ReadOnlySpan<Vector2> nb, float reach)
    {
        // Either polygon may own the separating edge, so both sets of normals are tried.
        float separation = MathF.Max(MaxSeparation(va, na, vb), MaxSeparation(vb, nb, va));
        if (separation <= 0f) return true;
        // A separating axis is a lower bound of the distance; only a near miss needs the exact distance.
        if (separation >= reach) return false;
        // Two disjoint convex polygons are nearest at a vertex of one and an edge of the other, so
        // vertex–edge pairs in both directions cover edge–edge gaps too.
        float best = float.PositiveInfinity;
        for (int i = 0; i < va.Length; i++)
        for (int j = 0; j < vb.Length; j++)
        {
            best = MathF.Min(best, SegmentDistanceSquared(va[i], vb[j], vb[(j + 1) % vb.Length]));
            best = MathF.Min(best, SegmentDistanceSquared(vb[j], va[i], va[(i + 1) % va.Length]));
        }
        return best < reach * reach;
    }

    /// <summary>
    /// For each edge of the first polygon, takes the second's vertex lying least far along the
    /// normal, then keeps the widest such gap. A right edge at x = 1 against a box starting at x =
    /// 1.5 gives 0.5; a negative result means no edge of the first separates them.
    /// </summary>
    private static float MaxSeparation(ReadOnlySpan<Vector2> v1, ReadOnlySpan<Vector2> n1, ReadOnlySpan<Vector2> v2)
    {
        float max = float.NegativeInfinity;
        for (int i = 0; i < v1.Length; i++)
        {
            float min = float.PositiveInfinity;
            for (int j = 0; j < v2.Length; j++) min = MathF.Min(min, Vector2.Dot(n1[i], v2[j] - v1[i]));
            max = MathF.Max(max, min);
        }
        return max;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (3, 4) and a segment from (0, 0)
        // to (2, 0), t = 6 / 4 becomes 1 and the result is 17. A zero-length segment uses its
        // start, which avoids dividing by zero.
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// Both spans must be no longer than the polygon's vertex list, since their length drives the
    /// loop.
    /// </summary>
    private static void ToWorld(PolygonShape p, Body b, Span<Vector2> vertices, Span<Vector2> normals)
    {
        float c = MathF.Cos(b.Rotation), s = MathF.Sin(b.Rotation);
        var origin = FromAether(b.Position);
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = p.Vertices[i];
            var n = p.Normals[i];
            vertices[i] = origin + new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
            // Normals are directions, so they turn with the body but take no offset.
            normals[i] = new Vector2(c * n.X - s * n.Y, s * n.X + c * n.Y);
        }
    }

    private static Vector2 ToWorld(nkast.Aether.Physics2D.Common.Vector2 local, Body b)
    {
        float c = MathF.Cos(b.Rotation), s = MathF.Sin(b.Rotation);
        return FromAether(b.Position) + new Vector2(c * local.X - s * local.Y, s * local.X + c * local.Y);
    }
}
