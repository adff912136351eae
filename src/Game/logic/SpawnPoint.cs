using System.Numerics;
using Orvik;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>
/// The rope's end, where blocks hang: measures how fast it moves each physics step, which gives a dropped block its push.
/// </summary>
public class SpawnPoint : GameBehaviour
{
    /// <summary>A speed bound, in world units per second, that the game does not apply.</summary>
    public const float MAX_VELOCITY = 18f;

    /// <summary>The rope whose rotation is measured (set on the template).</summary>
    internal Transform? _rope;

    private Vector3 _lastPosition;
    private Vector3 _lastRotation;
    private Vector2 _velocity;
    private float _angularVelocity;

    /// <summary>Velocity of the rope's end, in world units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>
    /// The rope's rotation over one physics step, in −1..1, signed by the direction the rope's end travels along x.
    /// </summary>
    public float AngularVelocity
    {
        get
        {
            var s = _velocity.X >= 0 ? 1f : -1f;
            return Math.Clamp(MathF.Abs(_angularVelocity * Time.FixedDeltaTime) * s, -1f, 1f);
        }
    }

    /// <summary>Overwrites both measures (online play replays the other screen's rope).</summary>
    public void SetVelocities(Vector2 velocity, float angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    public override void VStart()
    {
        base.VStart();
        _lastPosition = Transform.Position;
        _lastRotation = RopeEuler();
    }

    public override void VFixedUpdate()
    {
        base.VFixedUpdate();
        var dt = Time.FixedDeltaTime;
        var rotation = RopeEuler();
        var position = Transform.Position;
        // Euler angles wrap at 360: the shortest turn is the rope's real motion over one step.
        _angularVelocity = Mathx.DeltaAngle(_lastRotation.Z, rotation.Z) / dt;
        var delta = (position - _lastPosition) / dt;
        _velocity = new Vector2(delta.X, delta.Y);
        _lastPosition = position;
        _lastRotation = rotation;
    }

    protected override void OnDestroy()
    {
        GameManager.instance?.UnregisterBehaviour(this);
        base.OnDestroy();
    }

    private Vector3 RopeEuler() => (_rope ?? Transform).EulerAngles;
}
