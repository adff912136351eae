using System.ComponentModel;
using System.Numerics;
using Orvik;
using Plinth;
using Vantora.GameConfig;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// Runs one round against the computer: this screen's tower on the left, the computer's tower on the right, the
/// camera and the level indicators, and the round's clock. Nothing here goes over the network.
/// </summary>
public class ImpostorRoundCtrl : VersusRoundCtrl
{
    /// <summary>Camera depth the level indicators are laid out for, world units.</summary>
    public const float CAMERA_DEPTH = Tuning.CAMERA_DEPTH_TWO_TOWERS;

    internal Template? _towerPrefab;
    internal Template? _botTower;
    private TowerCtrl? _localTower;
    private TowerCtrl? _botTowerCtrl;

    /// <summary>The controller of this screen's tower, once made.</summary>
    public TowerCtrl? LocalTower => _localTower;

    /// <summary>The controller of the computer's tower, once made.</summary>
    public TowerCtrl? BotTower => _botTowerCtrl;

    /// <summary>
    /// Builds this screen's tower at the left and the computer's at the right (their ropes half a swing apart, the lead
    /// changing sides every round), then the camera limits and the level indicators.
    /// </summary>
    public void PrepareTowerAndCamera()
    {
        if (_round == null) return;
        bool odd = _round.Number % 2 != 0;
        _localTower = MakeTower(_towerPrefab, _round.Tower, new Vector3(-Tuning.TOWER_SIDE_X, 0f, 0f), TowerPosition.Left, odd ? Tuning.ROPE_PHASE_LEAD : 0f);
        if (_round.RemoteTower is { } remote)
            _botTowerCtrl = MakeTower(_botTower, remote, new Vector3(Tuning.TOWER_SIDE_X, 0f, 0f), TowerPosition.Right, odd ? 0f : Tuning.ROPE_PHASE_LEAD);
        else
            Plinth.Log.Warning("The computer's team is not set: its tower is left out of the round.");
        _camera?.SetConstraints(Tuning.CAMERA_MIN_Y_TWO_TOWERS, Tuning.CAMERA_END_Y_TWO_TOWERS, -Tuning.CAMERA_DEPTH_TWO_TOWERS);
        SetLevelIndicators(_round.Tower, CAMERA_DEPTH);
    }

    private TowerCtrl? MakeTower(Template? prefab, Tower tower, Vector3 position, TowerPosition side, float ropeOffset)
    {
        if (prefab == null || _round == null) return null;
        var o = Scene.Instantiate(prefab, position);
        GameManager.instance?.RegisterBehaviour(o, true, true, true);
        var ctrl = o.GetComponent<TowerCtrl>();
        if (ctrl == null) return null;
        ctrl.Transform.Position = position;
        ctrl.AttachModel(tower, _round, side, ropeOffset);
        return ctrl;
    }
}
