using System.Numerics;
using Plinth;

namespace Vantora.GameScene;

/// <summary>
/// A block's look squashes for a moment when it lands: a little lower and wider, its bottom kept on the block below,
/// then back. Only the look moves; the body and its colliders do not.
/// </summary>
public sealed class LandingSquash : Script
{
    /// <summary>Seconds the squash lasts.</summary>
    public const float SECONDS = 0.12f;

    /// <summary>Share of its height the look loses at the deepest point.</summary>
    public const float DEPTH = 0.1f;

    /// <summary>Share of its width the look gains at the deepest point.</summary>
    public const float WIDEN = 0.06f;

    private float _elapsed = float.PositiveInfinity;

    /// <summary>Half the block's height, world units: the squash keeps the bottom edge in place.</summary>
    public float HalfHeight { get; set; }

    /// <summary>Whether a squash is under way.</summary>
    public bool IsSquashing => _elapsed < SECONDS;

    /// <summary>Starts the squash from its beginning. The squash sleeps (disabled) between landings, so a tall stack costs no frame time.</summary>
    public void Play()
    {
        _elapsed = 0f;
        Enabled = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_elapsed >= SECONDS)
        {
            Enabled = false;
            return;
        }
        _elapsed += Time.DeltaTime;
        var s = _elapsed >= SECONDS ? 0f : MathF.Sin(MathF.PI * _elapsed / SECONDS);
        var y = 1f - DEPTH * s;
        Transform.LocalScale = new Vector3(1f + WIDEN * s, y, 1f);
        Transform.LocalPosition = new Vector3(0f, -HalfHeight * (1f - y), 0f);
    }
}
