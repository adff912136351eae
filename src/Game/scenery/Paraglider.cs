using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A paraglider under a wing in a player's colour, gliding sideways and down until it lands out of sight at height 20.</summary>
public class Paraglider : EnvironmentElement
{
    /// <summary>Where it turns round, world units either side of the middle.</summary>
    public const float BOUNDARY = 30f;

    /// <summary>Height lost per unit flown sideways.</summary>
    public const float GLIDE = 0.15f;

    /// <summary>Sideways speed, units per second (negative: to the left).</summary>
    internal float _speed;

    /// <summary>The wing and the pilot's jacket (set on the template).</summary>
    internal SpriteRenderer[] _coloredSprites = [];

    /// <summary>Sideways speed, units per second.</summary>
    public float Speed => _speed;

    /// <inheritdoc />
    public override void Generate()
    {
        _speed = Rng.Range(2f, 4f);
        if (Rng.Value < 0.5f) _speed = -_speed;
        Transform.LocalScale = new Vector3(Sign(_speed), 1f, 1f);
        Ballon.PaintInPlayerColour(_coloredSprites);
    }

    /// <inheritdoc />
    public override void VUpdate()
    {
        base.VUpdate();
        if (Object.IsDestroyed) return;
        var p = Transform.LocalPosition;
        p.X += _speed * Time.DeltaTime;
        p.Y -= MathF.Abs(_speed) * GLIDE * Time.DeltaTime;
        Transform.LocalPosition = p;
        if (p.Y <= Ballon.REMOVE_HEIGHT)
        {
            VDestroyBehaviour();
            return;
        }

        if ((p.X >= BOUNDARY && _speed > 0f) || (p.X <= -BOUNDARY && _speed < 0f))
        {
            _speed = -_speed;
            Transform.LocalScale = new Vector3(Sign(_speed), 1f, 1f);
        }
    }
}
