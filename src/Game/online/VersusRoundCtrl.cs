using System.ComponentModel;
using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// What the two round controllers of an online match share, against another screen or the computer: following the
/// online round (its clock each frame), the level indicators, and the camera following the round's height and going to
/// its end view when the round ends or is cancelled. Main thread only.
/// </summary>
public abstract class VersusRoundCtrl : GameBehaviour
{
    internal Template? _levelIndicatorPrefab;
    private List<LevelIndicator> _indicators = new();
    private protected CameraHandler? _camera;
    private protected RoundOnline? _round;

    /// <summary>The attached round.</summary>
    public RoundOnline? Round => _round;

    /// <summary>The level indicators shown for the round.</summary>
    public IReadOnlyList<LevelIndicator> Indicators => _indicators;

    /// <summary>Follows <paramref name="model"/>, an online round; any other round is refused with a warning.</summary>
    public void AttachModel(IRound model)
    {
        UnsubscribeFromRound();
        _round = model as RoundOnline;
        if (_round == null)
        {
            Plinth.Log.Warning("An online round controller needs an online round.", this);
            return;
        }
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

    /// <summary>An indicator at the height of every level of <paramref name="tower"/> above the ground, laid out for <paramref name="cameraDepth"/>.</summary>
    public void SetLevelIndicators(Tower tower, float cameraDepth)
    {
        if (_levelIndicatorPrefab != null) LevelIndicator.CreateFor(_levelIndicatorPrefab, tower, cameraDepth, _indicators);
    }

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

    protected override void OnDestroy()
    {
        UnsubscribeFromRound();
        base.OnDestroy();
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
