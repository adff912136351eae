using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Plinth.Physics;

/// <summary>
/// A convex polygon collider of 3 to 8 points in its object's local space (a concave outline is replaced by its
/// convex hull). Main thread only.
/// </summary>
public sealed class PolygonCollider : Collider
{
    /// <summary>Most points a polygon may have.</summary>
    public const int MAX_POINTS = 8;

    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>The outline in world units before scaling (a copy is kept; 3 to 8 finite points).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length is < 3 or > MAX_POINTS)
                throw new ArgumentException($"A polygon collider needs 3 to {MAX_POINTS} points, not {value.Length}.", nameof(value));
            foreach (var p in value)
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("Polygon points must be finite.", nameof(value));
            _points = (Vector2[])value.Clone();
            Changed();
        }
    }

    internal override Shape? CreateShape(in Matrix3x2 toBody)
    {
        var pts = new Vector2[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = _points[i] + Offset;
        return PhysicsSystem.CreatePolygon(pts, toBody);
    }
}
