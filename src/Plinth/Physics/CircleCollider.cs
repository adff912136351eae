using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Plinth.Physics;

/// <summary>A circle collider. Under a non-uniform scale the radius follows the larger axis. Main thread only.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in world units before scaling (greater than 0).</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = CheckPositive(value, nameof(Radius)); Changed(); }
    }

    internal override Shape? CreateShape(in Matrix3x2 toBody)
    {
        float sx = new Vector2(toBody.M11, toBody.M12).Length();
        float sy = new Vector2(toBody.M21, toBody.M22).Length();
        float r = _radius * MathF.Max(sx, sy);
        if (!(r > 1e-4f)) return null;
        return new CircleShape(r, 1f) { Position = PhysicsSystem.ToAether(Vector2.Transform(Offset, toBody)) };
    }
}
