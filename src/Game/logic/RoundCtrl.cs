/*
 * Turns a round model into scene objects and then drives it frame by frame. AttachModel subscribes
 * to the round and picks a layout from its concrete type: one tower in the centre, or two side by
 * side. From then on VUpdate advances the round, and the round's events come back to move the
 * camera, refresh the level indicators and reset the fun facts. VAwake has to run before
 * AttachModel, because it finds the camera and replaces the indicator list; without a camera, the
 * limits and later camera moves are skipped.
 */
using System.ComponentModel;
using System.Numerics;
using Orvik;
using Plinth;
using Vantora.GameConfig;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>Builds the towers, camera limits and level indicators of one round and runs the round's clock.</summary>
public class RoundCtrl : GameBehaviour
{
    internal Template? _towerPrefab;
    internal Template? _levelIndicatorPrefab;
    private List<LevelIndicator> _indicators = new();
    private CameraHandler? _camera;
    private IRound? _round;
    private readonly List<TowerCtrl> _towers = new();

    /// <summary>The followed round.</summary>
    public IRound? Round => _round;

    /// <summary>The tower controllers built for the round, in the round's tower order.</summary>
    public IReadOnlyList<TowerCtrl> Towers => _towers;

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
        // Passes the frame's elapsed time to the round; until a round is attached, nothing
        // advances.
        _round?.Update(Time.DeltaTime);
    }

    /// <summary>Follows <paramref name="round"/> and builds its towers and camera limits.</summary>
    public void AttachModel(IRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        // Detaching first keeps handlers single: attaching the same round twice would otherwise
        // run each of them twice per event.
        Unsubscribe();
        _round = round;
        round.PropertyChanged += OnRoundPropertyChangedHandler;
        round.Started += OnRoundStartedHandler;
        round.Ended += OnRoundEndedHandler;
        PrepareTowers(round);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// A round of any other type gets no tower and no camera limits, though its clock still runs.
    /// </summary>
    private void PrepareTowers(IRound round)
    {
        switch (round)
        {
            case RoundSelfish selfish:
                {
                    var tower = MakeTower(selfish.Tower, round, Vector3.Zero, TowerPosition.Center, float.MinValue);
                    _camera?.SetConstraints(Tuning.CAMERA_MIN_Y_ONE_TOWER, Tuning.CAMERA_END_Y_ONE_TOWER, -Tuning.CAMERA_DEPTH_ONE_TOWER);
                    // Takes the same depth as the camera limits above, since the indicators
                    // compute the screen's half-width from it; change both together.
                    if (tower != null) SetLevelIndicators(tower, Tuning.CAMERA_DEPTH_ONE_TOWER);
                    break;
                }
            case RoundCoop coop:
                MakeTower(coop.Tower, round, Vector3.Zero, TowerPosition.Center, float.MinValue);
                _camera?.SetConstraints(Tuning.CAMERA_MIN_Y_ONE_TOWER, Tuning.CAMERA_END_Y_ONE_TOWER, -Tuning.CAMERA_DEPTH_ONE_TOWER);
                break;
            case RoundNoMercy noMercy:
                {
                    // Both offsets are drawn before the parity test. Round 1 gives the left tower
                    // b plus the lead and the right tower a; round 2 gives left a and right b plus
                    // the lead.
                    var a = Rng.Range(-Tuning.ROPE_PHASE_JITTER, Tuning.ROPE_PHASE_JITTER);
                    var b = Rng.Range(-Tuning.ROPE_PHASE_JITTER, Tuning.ROPE_PHASE_JITTER);
                    // The ropes swing about half a cycle apart, and the tower that leads alternates from round to round.
                    var odd = round.Number % 2 != 0;
                    var left = MakeTower(noMercy.TowerLeft, round, new Vector3(-Tuning.TOWER_SIDE_X, 0f, 0f), TowerPosition.Left, odd ? b + Tuning.ROPE_PHASE_LEAD : a);
                    MakeTower(noMercy.TowerRight, round, new Vector3(Tuning.TOWER_SIDE_X, 0f, 0f), TowerPosition.Right, odd ? a : b + Tuning.ROPE_PHASE_LEAD);
                    _camera?.SetConstraints(Tuning.CAMERA_MIN_Y_TWO_TOWERS, Tuning.CAMERA_END_Y_TWO_TOWERS, -Tuning.CAMERA_DEPTH_TWO_TOWERS);
                    // Indicators stand at x = 0 and span the screen, so one set, taken from the
                    // left tower's levels, covers both towers.
                    if (left != null) SetLevelIndicators(left, Tuning.CAMERA_DEPTH_TWO_TOWERS);
                    break;
                }
        }
    }

    /// <summary>
    /// Returns null when the template is unset or carries no TowerCtrl; only controllers with their
    /// model attached enter the tower list.
    /// </summary>
    private TowerCtrl? MakeTower(Tower tower, IRound round, Vector3 position, TowerPosition towerPosition, float ropeOffset)
    {
        if (_towerPrefab == null) return null;
        var o = Scene.Instantiate(_towerPrefab, position);
        GameManager.instance?.RegisterBehaviour(o, true, true, true);
        var ctrl = o.GetComponent<TowerCtrl>();
        if (ctrl == null) return null;
        ctrl.Transform.Position = position;
        ctrl.AttachModel(tower, round, towerPosition, ropeOffset);
        _towers.Add(ctrl);
        return ctrl;
    }

    private void SetLevelIndicators(TowerCtrl tower, float cameraDepth)
    {
        if (_levelIndicatorPrefab != null && tower.Tower != null) LevelIndicator.CreateFor(_levelIndicatorPrefab, tower.Tower, cameraDepth, _indicators);
    }

    /// <summary>
    /// Leaves the round in place and may run repeatedly, as removing a handler that is not
    /// subscribed does nothing.
    /// </summary>
    private void Unsubscribe()
    {
        if (_round == null) return;
        _round.PropertyChanged -= OnRoundPropertyChangedHandler;
        _round.Started -= OnRoundStartedHandler;
        _round.Ended -= OnRoundEndedHandler;
    }

    private void OnRoundPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        // Other property changes are ignored, so camera target and indicators move only with the
        // height level.
        if (e.PropertyName != nameof(IRound.HeightLevel) || _round == null) return;
        _camera?.SetTarget(_round.HeightLevel);
        foreach (var indicator in _indicators) indicator.UpdateState(_round.HeightLevel);
    }

    private void OnRoundStartedHandler(object? sender, EventArgs e) => FunFacts.Instance.Reset();

    private void OnRoundEndedHandler(object? sender, EventArgs e) => _camera?.SetForEnd();
}
