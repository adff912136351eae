using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Plinth.Physics;

/// <summary>A rectangle collider, axis-aligned in its object's local space. Main thread only.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in world units before scaling (each greater than 0).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            CheckPositive(value.X, "Size.X");
            CheckPositive(value.Y, "Size.Y");
            _size = value;
            Changed();
        }
    }

    internal override Shape? CreateShape(in Matrix3x2 toBody)
    {
        var h = _size * 0.5f;
        var o = Offset;
        return PhysicsSystem.CreatePolygon([o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)], toBody);
    }
}
