using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Vantora.GameConfig;

namespace Vantora.GameLogic;

/// <summary>
/// Moves the camera with the round's height; at the end of a round it eases back to a fixed height and widens the view
/// to show the whole tower. Sits on the camera's object.
/// </summary>
public class CameraHandler : GameBehaviour
{
    public const float SMOOTH_SPEED = 5f;
    public const float SMOOTH_SPEED_END = 2f;

    private float _targetY;
    internal float _targetZ = -Tuning.CAMERA_DEPTH_ONE_TOWER;
    internal float _minY = Tuning.CAMERA_MIN_Y_ONE_TOWER;
    internal float _targetYOnEnd = Tuning.CAMERA_END_Y_DEFAULT;
    private float _smoothSpeed;
    private bool _endMode;

    public override void VAwake()
    {
        base.VAwake();
        _smoothSpeed = SMOOTH_SPEED;
        _endMode = false;
    }

    /// <summary>The lowest height the camera looks at, the height it goes to at the end, and its depth.</summary>
    public void SetConstraints(float minY, float targetYOnEnd, float zPos)
    {
        _minY = minY;
        _targetYOnEnd = targetYOnEnd;
        _targetZ = zPos;
    }

    /// <summary>The height to follow, in world units.</summary>
    public void SetTarget(float targetY) => _targetY = targetY;

    /// <summary>Eases slower to the end height and widens the view.</summary>
    public void SetForEnd()
    {
        _smoothSpeed = SMOOTH_SPEED_END;
        _endMode = true;
    }

    public override void VLateUpdate()
    {
        base.VLateUpdate();
        var y = _endMode ? _targetYOnEnd : MathF.Max(_targetY, _minY);
        var target = new Vector3(Transform.Position.X, y, _targetZ);
        var t = _smoothSpeed * Time.DeltaTime;
        Transform.Position = Mathx.Lerp(Transform.Position, target, t);
        if (_endMode && Camera.Main is { } camera)
            camera.FieldOfView = Mathx.Lerp(camera.FieldOfView, Tuning.CAMERA_END_FIELD_OF_VIEW, t);
    }
}
