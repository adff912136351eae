using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// A short shake of the camera (a small one for a perfect drop, a bigger one when a tower falls): a few quick side-to-side and up-and-down nudges that die away
/// within <see cref="SECONDS"/>. It adds its offset after the camera has followed the tower and takes it back the next
/// frame, so the follow is not disturbed.
/// </summary>
public sealed class CameraShake : Script
{
    /// <summary>Seconds a shake lasts.</summary>
    public const float SECONDS = 0.12f;

    /// <summary>Largest offset at the start of a perfect's shake, world units.</summary>
    public const float AMPLITUDE = 0.09f;

    /// <summary>Largest offset at the start of a collapse's shake, world units: the whole tower is going.</summary>
    public const float COLLAPSE_AMPLITUDE = 0.32f;

    /// <summary>Nudges per second.</summary>
    public const float FREQUENCY = 30f;

    private float _elapsed = float.PositiveInfinity;
    private float _amplitude = AMPLITUDE;
    private Vector3 _applied;

    /// <summary>Whether a shake is under way.</summary>
    public bool IsShaking => _elapsed < SECONDS;

    /// <summary>Shakes the main camera, if it carries a shake, by <paramref name="amplitude"/> world units at the start.</summary>
    public static void ShakeMain(float amplitude = AMPLITUDE) => Camera.Main?.Object.GetComponent<CameraShake>()?.Shake(amplitude);

    /// <summary>Starts a shake from its beginning; a shake under way keeps the larger of the two amplitudes.</summary>
    public void Shake(float amplitude = AMPLITUDE)
    {
        _amplitude = IsShaking ? Math.Max(_amplitude, amplitude) : amplitude;
        _elapsed = 0f;
    }

    /// <summary>The offset the shake adds to the camera this frame.</summary>
    public Vector3 Offset => _applied;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
        if (_elapsed >= SECONDS) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= SECONDS) return;
        var fade = 1f - _elapsed / SECONDS;
        var phase = MathF.PI * 2f * FREQUENCY * _elapsed;
        _applied = new Vector3(MathF.Sin(phase), 0.6f * MathF.Cos(phase * 1.3f), 0f) * (_amplitude * fade);
        Transform.Position += _applied;
    }
}
