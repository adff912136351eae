using System.Numerics;
using Plinth;
using Plinth.Physics;

namespace Vantora.GameLogic;

/// <summary>
/// The physical tuning of blocks and tower bases, in one place: the block and base templates read these values.
/// Restitution is always 0 (a bouncing block would knock the stack over). The landed mass (25) and the damping at
/// landing (15 %) are rules of <see cref="BlockCtrl"/>, not tuning.
/// </summary>
public static class BlockPhysics
{
    /// <summary>Mass of a hanging or falling block, in mass units; a landed block weighs <see cref="BlockCtrl.MASS_WHEN_LINKED"/>.</summary>
    public const float BLOCK_MASS = 5f;

    /// <summary>Gravity scale of a block: a little above 1, so a drop reads as crisp and lands before the rope swings far.</summary>
    public const float BLOCK_GRAVITY_SCALE = 1.5f;

    /// <summary>Linear drag of a block, per second.</summary>
    public const float BLOCK_LINEAR_DRAG = 0.1f;

    /// <summary>Angular drag of a block, per second: high enough that a block tilted by its push straightens out on the stack.</summary>
    public const float BLOCK_ANGULAR_DRAG = 2f;

    /// <summary>Friction of a block's collider: high, so landed blocks grip and do not creep off each other.</summary>
    public const float BLOCK_FRICTION = 0.9f;

    /// <summary>Bounciness of every block and base collider.</summary>
    public const float BOUNCINESS = 0f;

    /// <summary>Friction of the tower base's collider.</summary>
    public const float BASE_FRICTION = 1f;

    /// <summary>Friction of the ground.</summary>
    public const float GROUND_FRICTION = 0.6f;

    /// <summary>Gives a block object its body and its solid box of <paramref name="size"/> world units, with the tuning above.</summary>
    public static RigidBody AddBlockBody(SceneObject block, Vector2 size)
    {
        var body = block.AddComponent<RigidBody>();
        body.Mass = BLOCK_MASS;
        body.GravityScale = BLOCK_GRAVITY_SCALE;
        body.LinearDrag = BLOCK_LINEAR_DRAG;
        body.AngularDrag = BLOCK_ANGULAR_DRAG;
        var box = block.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = BLOCK_FRICTION;
        box.Bounciness = BOUNCINESS;
        return body;
    }

    /// <summary>
    /// Gives a block of <paramref name="size"/> its sensor over the lower half, reaching a little below the block: it stops
    /// touching the block underneath when this one slides off, and keeps clear of the top, where the next block sits.
    /// </summary>
    public static BoxCollider AddBlockSensor(SceneObject block, Vector2 size)
    {
        var sensor = block.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = new Vector2(size.X * 0.9f, size.Y * 0.5f + 0.3f);
        sensor.Offset = new Vector2(0f, -(size.Y * 0.5f + 0.3f) * 0.5f);
        return sensor;
    }
}
