using Orvik.Utils;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>An activity that shows one pose for a while on the timer service, then ends.</summary>
public abstract class GuyTimedState : IGuyState
{
    /// <summary>The nib's animator (may be absent).</summary>
    protected readonly Animator? _animator;

    /// <summary>The nib's transform.</summary>
    protected readonly Transform _transform;

    /// <summary>The pending end of the activity.</summary>
    protected Delay? _delay;

    /// <summary>A state of the nib at <paramref name="transform"/>, posing through <paramref name="animator"/>.</summary>
    protected GuyTimedState(Transform transform, Animator? animator)
    {
        _transform = transform;
        _animator = animator;
    }

    /// <inheritdoc />
    public event EventHandler? ActionEnded;

    /// <summary>The pose ("State" value) and its time in seconds, drawn for this entry.</summary>
    protected abstract (int State, float Seconds) Choose();

    /// <inheritdoc />
    public virtual void Enter()
    {
        var (state, seconds) = Choose();
        _animator?.SetInteger(Guy.STATE, state);
        Cancel();
        _delay = TimerUtil.instance?.CreateDelay(seconds, OnDelayEnded);
    }

    /// <inheritdoc />
    public virtual void Update() { }

    /// <inheritdoc />
    public virtual void Exit() => Cancel();

    private void Cancel()
    {
        if (_delay != null) TimerUtil.instance?.SilentRemoveDelay(_delay);
        _delay = null;
    }

    private void OnDelayEnded()
    {
        _delay = null;
        ActionEnded?.Invoke(this, EventArgs.Empty);
    }
}
