using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A walk between two bounds for 1 to 8 s; each walk sets off the opposite way of the last one.</summary>
public sealed class GuyWalking : IGuyState
{
    /// <summary>The walking pose.</summary>
    public const int STATE = 7;

    private readonly Animator? _animator;
    private readonly Transform _transform;
    private readonly float _boundLeft;
    private readonly float _boundRight;
    private int _direction;
    private float _speed;
    private float _timer;
    private float _maxTime;

    /// <summary>A walk of the nib at <paramref name="transform"/> between two bounds in its parent's local units.</summary>
    public GuyWalking(Transform transform, Animator? animator, float boundLeft, float boundRight)
    {
        _transform = transform;
        _animator = animator;
        _boundLeft = boundLeft;
        _boundRight = boundRight;
    }

    /// <inheritdoc />
    public event EventHandler? ActionEnded;

    /// <summary>−1 left, +1 right, 0 before the first walk; setting it mirrors the nib to face its way.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            var s = _transform.LocalScale;
            _transform.LocalScale = new Vector3(value, s.Y, s.Z);
        }
    }

    /// <summary>Walking speed of this walk, units per second.</summary>
    public float Speed => _speed;

    /// <summary>How long this walk lasts at most, seconds.</summary>
    public float MaxTime => _maxTime;

    /// <inheritdoc />
    public void Enter()
    {
        _speed = Rng.Range(0.5f, 0.75f);
        _maxTime = Rng.Range(1f, 8f);
        _timer = 0f;
        _animator?.SetInteger(Guy.STATE, STATE);
        _animator?.SetFloat(Guy.SPEED_X, _speed);
        Direction = _direction != 0 ? -_direction : (Rng.Value < 0.5f ? -1 : 1);
    }

    /// <inheritdoc />
    public void Update()
    {
        var dt = Time.DeltaTime;
        var p = _transform.LocalPosition;
        p.X += _speed * _direction * dt;
        _transform.LocalPosition = p;
        if ((p.X <= _boundLeft && _direction == -1) || (p.X >= _boundRight && _direction == 1)) ActionEnded?.Invoke(this, EventArgs.Empty);
        _timer += dt;
        if (_timer >= _maxTime) ActionEnded?.Invoke(this, EventArgs.Empty);
    }

    /// <inheritdoc />
    public void Exit() => _animator?.SetFloat(Guy.SPEED_X, 0.1f);
}
