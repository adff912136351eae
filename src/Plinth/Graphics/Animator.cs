namespace Plinth.Graphics;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object. The engine advances every live
/// animator once a frame by scaled time, or once a physics step when <see cref="UpdateInFixedStep"/> is set;
/// at time scale 0 it stands still. Only layer 0 exists. Main thread only.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private int _state = -1;
    private float _time;
    private bool _posePending;
    private double[] _values = [];
    private readonly List<int> _triggersRead = new();
    private bool _evaluating;
    // Direction (+1 / -1) of the step after which the animator came to rest: a non-looping clip held at its end
    // that took no transition and whose time no longer moves. Until a parameter, the state, the controller or the
    // speed changes, a further step that way would check the same conditions on the same values and sample the
    // same pose, so it is skipped. 0 while the animator is in motion.
    private int _restingSign;

    /// <summary>
    /// The state machine played. Setting it starts its default state at time 0 with every parameter
    /// at its default; the pose is applied at the next update.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = value?.DefaultState ?? -1;
            _time = 0;
            _values = value == null ? [] : new double[value.Params.Count];
            _posePending = _state >= 0;
            _restingSign = 0;
        }
    }

    /// <summary>Playback speed multiplier (1 = as authored, 0 = frozen, negative plays backwards).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (value != _speed) _restingSign = 0;
            _speed = value;
        }
    }

    private float _speed = 1f;

    /// <summary>True while the animator rests on the held end of a non-looping clip and skips its steps (diagnostics, tests).</summary>
    internal bool IsResting => _restingSign != 0;

    /// <summary>
    /// When set, the engine advances this animator once per physics step, before the step, by the fixed
    /// time step; otherwise once a frame by the scaled frame time.
    /// </summary>
    public bool UpdateInFixedStep { get; set; }

    /// <summary>
    /// Switches layer 0 to <paramref name="state"/> at <paramref name="normalizedTime"/> (clip passes; values
    /// past 1 or below 0 wrap on a looping clip, and clamp to 0..1 on a non-looping one). The pose follows at
    /// the next update: call <see cref="Update"/> to apply it at once.
    /// </summary>
    /// <exception cref="InvalidOperationException">No controller is set.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The layer is not 0.</exception>
    /// <exception cref="ArgumentException">The state is unknown or the time is not a finite number.</exception>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        var controller = RequireController();
        CheckLayer(layer);
        if (!float.IsFinite(normalizedTime))
            throw new ArgumentException($"Normalized time must be a finite number (got {normalizedTime}).", nameof(normalizedTime));
        var index = controller.IndexOfState(state);
        if (index < 0) throw new ArgumentException($"The controller has no state \"{state}\".", nameof(state));
        _state = index;
        _time = controller.States[index].Clip.Loop ? normalizedTime : Math.Clamp(normalizedTime, 0f, 1f);
        _posePending = true;
        _restingSign = 0;
    }

    /// <summary>The state playing on <paramref name="layer"/> and its normalized time (see <see cref="StateInfo"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is not 0.</exception>
    public StateInfo GetCurrentState(int layer = 0)
    {
        CheckLayer(layer);
        if (_controller == null || _state < 0) return new StateInfo("", 0, 0, false);
        var s = _controller.States[_state];
        return new StateInfo(s.Name, _time, s.Clip.Length, s.Clip.Loop);
    }

    /// <summary>
    /// Advances the animator by <paramref name="dt"/> seconds × <see cref="Speed"/> (negative goes back) and
    /// applies the pose at once: transitions whose condition holds are taken first, then the time moves, then
    /// the clip samples. A step of 0 changes nothing, except that a pending <see cref="Play"/> is posed.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="dt"/> is not a finite number.</exception>
    public void Update(float dt)
    {
        if (!float.IsFinite(dt)) throw new ArgumentException($"The step must be a finite number of seconds (got {dt}).", nameof(dt));
        Advance(dt);
    }

    /// <summary>Sets a Bool parameter.</summary>
    /// <exception cref="ArgumentException">No Bool parameter of that name is declared.</exception>
    public void SetBool(string name, bool value) => SetValue(Param(name, ParamKind.Bool), value ? 1 : 0);

    /// <summary>Sets an Int parameter.</summary>
    /// <exception cref="ArgumentException">No Int parameter of that name is declared.</exception>
    public void SetInteger(string name, int value) => SetValue(Param(name, ParamKind.Int), value);

    /// <summary>Sets a Float parameter.</summary>
    /// <exception cref="ArgumentException">No Float parameter of that name is declared.</exception>
    public void SetFloat(string name, float value) => SetValue(Param(name, ParamKind.Float), value);

    /// <summary>Sets a trigger; it stays set until a transition reading it fires or <see cref="ResetTrigger"/>.</summary>
    /// <exception cref="ArgumentException">No Trigger parameter of that name is declared.</exception>
    public void SetTrigger(string name) => SetValue(Param(name, ParamKind.Trigger), 1);

    /// <summary>Clears a trigger.</summary>
    /// <exception cref="ArgumentException">No Trigger parameter of that name is declared.</exception>
    public void ResetTrigger(string name) => SetValue(Param(name, ParamKind.Trigger), 0);

    /// <summary>Reads a Bool parameter.</summary>
    /// <exception cref="ArgumentException">No Bool parameter of that name is declared.</exception>
    public bool GetBool(string name) => _values[Param(name, ParamKind.Bool)] != 0;

    /// <summary>Reads an Int parameter.</summary>
    /// <exception cref="ArgumentException">No Int parameter of that name is declared.</exception>
    public int GetInteger(string name) => (int)_values[Param(name, ParamKind.Int)];

    /// <summary>Reads a Float parameter.</summary>
    /// <exception cref="ArgumentException">No Float parameter of that name is declared.</exception>
    public float GetFloat(string name) => (float)_values[Param(name, ParamKind.Float)];

    /// <summary>
    /// Reads a trigger. Read inside a transition condition, a set trigger is consumed when that transition fires.
    /// </summary>
    /// <exception cref="ArgumentException">No Trigger parameter of that name is declared.</exception>
    public bool GetTrigger(string name)
    {
        var i = Param(name, ParamKind.Trigger);
        var set = _values[i] != 0;
        if (set && _evaluating) _triggersRead.Add(i);
        return set;
    }

    /// <summary>Engine step: the same as <see cref="Update"/> for a frame or physics step.</summary>
    internal void Advance(float dt)
    {
        if (_controller == null || _state < 0 || IsDestroyed) return;
        var step = dt * Speed;
        if (step == 0 && !_posePending) return;
        if (!_posePending && _restingSign != 0 && _restingSign == Math.Sign(step)) return;

        var took = step != 0 && TakeTransition();
        var state = _controller.States[_state];
        var clip = state.Clip;
        var before = _time;
        _time += step / clip.Length;
        if (!clip.Loop) _time = Math.Clamp(_time, 0f, 1f);
        _posePending = false;
        _restingSign = !took && !clip.Loop && step != 0 && _time == before ? Math.Sign(step) : 0;

        var pass = clip.Loop ? _time - MathF.Floor(_time) : _time;
        clip.Sample(Object, Math.Clamp(pass * clip.Length, 0f, clip.Length));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => AnimationSystem.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => AnimationSystem.Unregister(this);

    private void SetValue(int index, double value)
    {
        if (_values[index] != value) _restingSign = 0;
        _values[index] = value;
    }

    private bool TakeTransition()
    {
        var transitions = _controller!.Transitions;
        // Any-state transitions first, then those leaving the current state.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                var fromAny = t.From < 0;
                if (pass == 0 ? !fromAny || t.To == _state : t.From != _state) continue;
                if (!Holds(t)) continue;
                _state = t.To;
                _time = 0;
                return true;
            }
        }
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        _triggersRead.Clear();
        _evaluating = true;
        bool holds;
        try
        {
            holds = t.When(this);
        }
        finally
        {
            _evaluating = false;
        }
        if (holds)
            foreach (var i in _triggersRead) _values[i] = 0;
        _triggersRead.Clear();
        return holds;
    }

    private int Param(string name, ParamKind kind)
    {
        var controller = RequireController();
        var i = controller.IndexOfParam(name);
        if (i < 0 || controller.Params[i].Kind != kind)
            throw new ArgumentException($"The controller has no {kind} parameter \"{name}\"; declare it with Param.", nameof(name));
        // A parameter declared after this animator took the controller.
        if (_values.Length < controller.Params.Count) Array.Resize(ref _values, controller.Params.Count);
        return i;
    }

    private AnimatorController RequireController() =>
        _controller ?? throw new InvalidOperationException($"Animator on \"{Object.Name}\" has no controller; set Controller first.");

    private static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Only layer 0 exists.");
    }
}
