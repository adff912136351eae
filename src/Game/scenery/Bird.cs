using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>A bird of a flock: it flies to and fro until a block or a tower base hits it; then it tumbles down and is gone 5 s later.</summary>
public class Bird : GameBehaviour
{
    /// <summary>Where it turns round, in its flock's local units either side of the middle.</summary>
    public const float BOUNDARY = 25f;

    /// <summary>Seconds a dead bird stays before it is removed.</summary>
    public const float REMOVE_AFTER = 5f;

    /// <summary>The fun fact a dead bird counts for.</summary>
    public const string FUN_FACT = "bird_death";

    /// <summary>Sideways speed, units per second.</summary>
    internal float _speed;

    /// <summary>The flap and the tumble (set on the template).</summary>
    internal Animator? _animator;

    /// <summary>False once the bird was hit.</summary>
    public bool IsAlive { get; private set; }

    /// <summary>Sideways speed, units per second; setting it turns the bird to face its way.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            Transform.LocalScale = new Vector3(value >= 0f ? 1f : -1f, 1f, 1f);
        }
    }

    /// <inheritdoc />
    public override void VAwake()
    {
        base.VAwake();
        Speed = _speed;
        IsAlive = true;
    }

    /// <inheritdoc />
    public override void VUpdate()
    {
        base.VUpdate();
        if (!IsAlive) return;
        var p = Transform.LocalPosition;
        p.X += _speed * Time.DeltaTime;
        Transform.LocalPosition = p;
        if ((p.X >= BOUNDARY && _speed > 0f) || (p.X <= -BOUNDARY && _speed < 0f)) Speed = -_speed;
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == Tags.BLOCK || tag == Tags.BASE) Die();
    }

    /// <summary>Kills the bird once: it drops, tumbles, counts as a fun fact and is removed 5 s later.</summary>
    public void Die()
    {
        if (!IsAlive) return;
        IsAlive = false;
        if (Object.GetComponent<CircleCollider>() is { } c) c.Enabled = false;
        if (Object.GetComponent<RigidBody>() is { } body) body.GravityScale = 1f;
        _animator?.SetTrigger("Dead");
        FunFacts.Instance.Record(FUN_FACT);
        if (TimerUtil.instance is { } timers) timers.CreateDelay(REMOVE_AFTER, () => { if (!Object.IsDestroyed) VDestroyBehaviour(); });
        else Scene.Destroy(Object, REMOVE_AFTER);
    }
}
