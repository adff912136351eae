using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A hot-air balloon in a player's colour drifting sideways, slowly rising or sinking; gone once it sinks to height 20.</summary>
public class Ballon : EnvironmentElement
{
    /// <summary>Where it turns round, world units either side of the middle.</summary>
    public const float BOUNDARY = 30f;

    /// <summary>Height at or below which it is removed, world units.</summary>
    public const float REMOVE_HEIGHT = 20f;

    /// <summary>Sideways speed, units per second (negative: to the left).</summary>
    internal float _speed;

    /// <summary>Vertical speed, units per second.</summary>
    internal float _vSpeed;

    /// <summary>The parts painted in the player's colour (set on the template).</summary>
    internal SpriteRenderer[] _coloredSprites = [];

    /// <summary>Sideways speed, units per second.</summary>
    public float Speed => _speed;

    /// <inheritdoc />
    public override void Generate()
    {
        _speed = Rng.Range(1f, 2f);
        if (Rng.Value < 0.5f) _speed = -_speed;
        _vSpeed = Rng.Range(-0.3f, 0.3f);
        Transform.LocalScale = new Vector3(Sign(_speed), 1f, 1f);
        PaintInPlayerColour(_coloredSprites);
    }

    /// <inheritdoc />
    public override void VUpdate()
    {
        base.VUpdate();
        if (Object.IsDestroyed) return;
        var p = Transform.LocalPosition;
        p.X += _speed * Time.DeltaTime;
        p.Y += _vSpeed * Time.DeltaTime;
        Transform.LocalPosition = p;
        if (p.Y <= REMOVE_HEIGHT)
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

    /// <summary>One of the eight player colours, drawn at random, on every renderer given.</summary>
    internal static void PaintInPlayerColour(SpriteRenderer[] renderers)
    {
        var colors = Colors.GetList();
        var c = colors[Rng.Range(0, colors.Count)];
        foreach (var r in renderers) r.Color = c;
    }
}
