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
public class ImpostorRoundCtrl : GameBehaviour
{
    /// <summary>Camera depth the level indicators are laid out for, world units.</summary>
    public const float CAMERA_DEPTH = Tuning.CAMERA_DEPTH_TWO_TOWERS;

    internal Template? _towerPrefab;
    internal Template? _botTower;
    internal Template? _levelIndicatorPrefab;
    private List<LevelIndicator> _indicators = new();
    private CameraHandler? _camera;
    private RoundOnline? _round;
    private TowerCtrl? _localTower;
    private TowerCtrl? _botTowerCtrl;

    /// <summary>The followed round.</summary>
    public RoundOnline? Round => _round;

    /// <summary>The controller of this screen's tower, once made.</summary>
    public TowerCtrl? LocalTower => _localTower;

    /// <summary>The controller of the computer's tower, once made.</summary>
    public TowerCtrl? BotTower => _botTowerCtrl;

    /// <summary>The level indicators shown for the round.</summary>
    public IReadOnlyList<LevelIndicator> Indicators => _indicators;

    public override void VAwake()
    {
        base.VAwake();
        _camera = Scene.FindFirst<CameraHandler>();
        _indicators = new List<LevelIndicator>();
    }

    public override void VUpdate()
    {
        base.VUpdate();
        _round?.Update(Time.DeltaTime);
    }

    /// <summary>Follows <paramref name="model"/>, an online round.</summary>
    public void AttachModel(IRound model)
    {
        ArgumentNullException.ThrowIfNull(model);
        UnsubscribeFromRound();
        _round = model as RoundOnline ?? throw new ArgumentException("an impostor round is an online round", nameof(model));
        _round.PropertyChanged += OnRoundPropertyChangedHandler;
        _round.Started += OnRoundStartedHandler;
        _round.Ended += OnRoundEndedHandler;
        _round.Cancelled += OnRoundCancelledHandler;
    }

    /// <summary>Stops following the round.</summary>
    public void UnsubscribeFromRound()
    {
        if (_round == null) return;
        _round.PropertyChanged -= OnRoundPropertyChangedHandler;
        _round.Started -= OnRoundStartedHandler;
        _round.Ended -= OnRoundEndedHandler;
        _round.Cancelled -= OnRoundCancelledHandler;
    }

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

    /// <summary>One indicator per level of <paramref name="tower"/> above the ground, laid out for <paramref name="cameraDepth"/>.</summary>
    public void SetLevelIndicators(Tower tower, float cameraDepth)
    {
        if (_levelIndicatorPrefab == null) return;
        foreach (var level in tower.Levels)
        {
            if (level.RequiredHeight == 0f) continue;
            var o = Scene.Instantiate(_levelIndicatorPrefab, Vector3.Zero);
            GameManager.instance?.RegisterBehaviour(o, true, true, true);
            var indicator = o.GetComponent<LevelIndicator>();
            if (indicator == null) continue;
            indicator.Transform.Position = Vector3.Zero;
            indicator.Transform.Translate(new Vector3(0f, level.RequiredHeight, 0f));
            indicator.Setup(cameraDepth);
            _indicators.Add(indicator);
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribeFromRound();
        base.OnDestroy();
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

    private void OnRoundPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName != nameof(IRound.HeightLevel) || _round == null) return;
        _camera?.SetTarget(_round.HeightLevel);
        foreach (var indicator in _indicators) indicator.UpdateState(_round.HeightLevel);
    }

    private void OnRoundStartedHandler(object? sender, EventArgs e) { }

    private void OnRoundEndedHandler(object? sender, EventArgs e) => _camera?.SetForEnd();

    private void OnRoundCancelledHandler(object? sender, RoundCancelledEventArgs e) => _camera?.SetForEnd();
}
