using System.Numerics;
using Orvik;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>A sailboat cruising to and fro between two limits either side of where it was put.</summary>
public class Sailboat : GameBehaviour
{
    /// <summary>Sideways speed, units per second (set on the object; negative: to the left).</summary>
    internal float _speed = 0.8f;

    /// <summary>How far either side of its start it sails, world units (set on the object).</summary>
    internal float _boundary = 12f;

    /// <summary>x = left limit, y = right limit, in its parent's units.</summary>
    internal Vector2 _absoluteBoundary;

    /// <summary>Its size as set on the object.</summary>
    internal float _baseScale = 1f;

    /// <summary>The limits: x is the left one, y the right one.</summary>
    public Vector2 Limits => _absoluteBoundary;

    /// <summary>Sideways speed, units per second; setting it turns the boat.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            ApplyScale();
        }
    }

    /// <inheritdoc />
    public override void VAwake()
    {
        base.VAwake();
        _baseScale = Transform.LocalScale.X;
        var x = Transform.LocalPosition.X;
        _absoluteBoundary = new Vector2(x - _boundary, x + _boundary);
        ApplyScale();
    }

    /// <inheritdoc />
    public override void VUpdate()
    {
        base.VUpdate();
        Transform.LocalPosition += Transform.Right * (_speed * Time.DeltaTime);
        var x = Transform.LocalPosition.X;
        if ((x >= _absoluteBoundary.Y && _speed > 0f) || (x <= _absoluteBoundary.X && _speed < 0f)) _speed = -_speed;
        ApplyScale();
    }

    private void ApplyScale() => Transform.LocalScale = new Vector3((_speed >= 0f ? 1f : -1f) * _baseScale, _baseScale, _baseScale);
}
