using System.Numerics;
using Plinth;

namespace Vantora.GameLogic;

public partial class TowerCtrl
{
    /// <summary>Cycles of the rope's swing per second of rewind: one swing cycle takes 4 seconds.</summary>
    private const float ROPE_CYCLES_PER_SECOND = 0.25f;

    /// <summary>
    /// Moves the rope's swing by <paramref name="seconds"/> (negative rewinds it, to make up for a player's network delay)
    /// and takes the hanging block along at once.
    /// </summary>
    public void OffsetRopeAnimationBy(float seconds)
    {
        if (_ropeAnimator == null) return;
        var t = _ropeAnimator.GetCurrentState(0).NormalizedTime;
        _ropeAnimator.Play(ROPE_STATE, 0, t + seconds * ROPE_CYCLES_PER_SECOND);
        _ropeAnimator.Update(-Time.FixedDeltaTime);
        if (_spawnPoint != null)
        {
            // The measured velocity would see the jump of the rewind: give the block the swing's own direction instead.
            var s = (t - MathF.Floor(t)) - 0.5f >= 0 ? 1f : -1f;
            _spawnPoint.SetVelocities(new Vector2(-DEFAULT_OFFSET_ROPE_X_VELOCITY * s, _spawnPoint.Velocity.Y), 0f);
            if (BlockCtrl.GetCtrlOf(_currentBlock) is { } ctrl) ctrl.Transform.Position = _spawnPoint.Transform.Position;
        }
    }
}
