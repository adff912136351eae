using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A small propeller plane towing a banner across the sky, to and fro; the banner always reads forward.</summary>
public class Plane : EnvironmentElement
{
    /// <summary>Where it turns round, world units either side of the middle.</summary>
    public const float BOUNDARY = 25f;

    /// <summary>The banner (set on the template).</summary>
    internal SpriteRenderer? _text;

    /// <summary>Sideways speed, units per second (negative: to the left).</summary>
    internal float _speed;

    /// <summary>Sideways speed, units per second; setting it turns the plane and its banner.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            // The picture faces left; the banner is mirrored back whenever the plane is.
            Transform.LocalScale = new Vector3(-Sign(value), 1f, 1f);
            if (_text != null) _text.FlipX = value > 0f;
        }
    }

    /// <inheritdoc />
    public override void VAwake()
    {
        base.VAwake();
        Speed = 5f;
    }

    /// <inheritdoc />
    public override void Generate() => Speed = Rng.Range(5f, 8f);

    /// <inheritdoc />
    public override void VUpdate()
    {
        base.VUpdate();
        var p = Transform.LocalPosition;
        p.X += _speed * Time.DeltaTime;
        Transform.LocalPosition = p;
        if ((p.X >= BOUNDARY && _speed > 0f) || (p.X <= -BOUNDARY && _speed < 0f)) Speed = -_speed;
    }
}
