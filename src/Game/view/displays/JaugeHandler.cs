using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Audio;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The Coop gauge at the screen's edge: the bar's height follows the round's gauge level, particles ride its top, and
/// when it fills it bursts with a chime, stays full for a moment, then falls back with the level.
/// </summary>
public class JaugeHandler : GameBehaviour
{
    public const float JAUGE_MIN = 3.0f;
    public const float JAUGE_MAX = 94.0f;
    public const float LERP = 5.0f;
    public const float WAITING_TIME_WHEN_FILLED = 1.5f;

    /// <summary>Local height of the bar's base, canvas units: the filling particles sit at (rectangle height × scale) above it.</summary>
    public const float PARTICLES_BASE = -460f;

    internal UiRect? _jauge;
    internal Transform? _fillingParticles;
    internal SceneObject? _fullParticles;
    internal AudioSource? _fullSound;
    private float _targetSize;
    private bool _updateJauge;
    private Delay? _delay;
    private RoundCoop? _round;
    private Binding? _filled;

    /// <summary>The vertical scale the bar moves toward.</summary>
    public float TargetSize => _targetSize;

    /// <summary>The round whose gauge is shown.</summary>
    public RoundCoop? Round
    {
        get => _round;
        set
        {
            _filled?.Dispose();
            _round = value;
            if (value != null) _filled = this.OnEvent(h => value.JaugeHasBeenFilled += h, h => value.JaugeHasBeenFilled -= h, OnRoundJaugeHasBeenFilledHandler);
        }
    }

    public override void VAwake()
    {
        base.VAwake();
        _updateJauge = true;
        _targetSize = JAUGE_MIN;
        if (_fullParticles != null) _fullParticles.SetActive(false);
    }

    public override void VUpdate()
    {
        base.VUpdate();
        if (_round == null || _jauge == null) return;
        if (_updateJauge) _targetSize = JAUGE_MIN + _round.JaugeLevel * JAUGE_MAX;
        var scale = _jauge.LocalScale;
        var y = scale.Y + (_targetSize - scale.Y) * (Time.DeltaTime * LERP);
        if (y != scale.Y || scale.Z != 0f) _jauge.LocalScale = new Vector3(scale.X, y, 0f);
        if (_fillingParticles != null)
        {
            var p = _fillingParticles.LocalPosition;
            var height = _jauge.Rect.Height * y + PARTICLES_BASE;
            if (p.Y != height) _fillingParticles.LocalPosition = new Vector3(p.X, height, p.Z);
        }
    }

    /// <summary>The gauge filled: burst and chime, held full for <see cref="WAITING_TIME_WHEN_FILLED"/> seconds.</summary>
    public void HandleJaugeHasBeenFilled()
    {
        _fullParticles?.SetActive(true);
        _fullSound?.Play();
        _fillingParticles?.Object.SetActive(false);
        _targetSize = JAUGE_MIN + JAUGE_MAX;
        _updateJauge = false;
        if (_delay != null) TimerUtil.instance?.SilentRemoveDelay(_delay);
        _delay = TimerUtil.instance?.CreateDelay(WAITING_TIME_WHEN_FILLED, () =>
        {
            _delay = null;
            _updateJauge = true;
            _fillingParticles?.Object.SetActive(true);
            _fullParticles?.SetActive(false);
        });
    }

    private void OnRoundJaugeHasBeenFilledHandler(object? sender, EventArgs e) => HandleJaugeHasBeenFilled();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_delay != null) TimerUtil.instance?.SilentRemoveDelay(_delay);
        _delay = null;
    }
}
