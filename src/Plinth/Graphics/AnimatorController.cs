namespace Plinth.Graphics;

/// <summary>
/// A state machine authored in code: named states with their clips on layer 0, parameters and transitions.
/// Build it once (chained calls) and share it between animators; change it only before animators use it.
/// Main thread only.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorState> States = new();
    internal readonly List<AnimatorParam> Params = new();
    internal readonly List<AnimatorTransition> Transitions = new();

    /// <summary>Index of the state an animator starts in: the one marked default, else the first added; −1 when empty.</summary>
    internal int DefaultState { get; private set; } = -1;

    /// <summary>Adds a state playing <paramref name="clip"/>. The first state, or the one marked default, is where animators start.</summary>
    /// <exception cref="ArgumentException">The name is empty or already used, or the clip's length is not above 0.</exception>
    public AnimatorController State(string name, AnimationClip clip, bool isDefault = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (IndexOfState(name) >= 0) throw new ArgumentException($"The controller already has a state \"{name}\".", nameof(name));
        if (!(clip.Length > 0) || float.IsInfinity(clip.Length))
            throw new ArgumentException($"The clip of state \"{name}\" needs a length above 0 seconds (got {clip.Length}).", nameof(clip));
        States.Add(new AnimatorState(name, clip));
        if (isDefault || DefaultState < 0) DefaultState = States.Count - 1;
        return this;
    }

    /// <summary>Declares a parameter animators can set and conditions can read.</summary>
    /// <exception cref="ArgumentException">The name is empty or already declared.</exception>
    public AnimatorController Param(string name, ParamKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOfParam(name) >= 0) throw new ArgumentException($"The controller already has a parameter \"{name}\".", nameof(name));
        Params.Add(new AnimatorParam(name, kind));
        return this;
    }

    /// <summary>
    /// Adds a transition to state <paramref name="to"/>, taken at the next animator update when
    /// <paramref name="when"/> is true. <paramref name="from"/> null means from any state (never from the
    /// target itself, so a held condition does not restart it). Transitions are instant and are tried in the
    /// order added, any-state ones first; the first that holds wins, and consumes the triggers its condition read.
    /// </summary>
    /// <exception cref="ArgumentException">A state named is not declared (declare states first).</exception>
    public AnimatorController Transition(string? from, string to, Func<Animator, bool> when)
    {
        ArgumentNullException.ThrowIfNull(when);
        var fromIndex = -1;
        if (from != null)
        {
            fromIndex = IndexOfState(from);
            if (fromIndex < 0) throw new ArgumentException($"No state \"{from}\" to leave; add it with State first.", nameof(from));
        }
        var toIndex = IndexOfState(to);
        if (toIndex < 0) throw new ArgumentException($"No state \"{to}\" to enter; add it with State first.", nameof(to));
        Transitions.Add(new AnimatorTransition(fromIndex, toIndex, when));
        return this;
    }

    internal int IndexOfState(string name)
    {
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    internal int IndexOfParam(string name)
    {
        for (var i = 0; i < Params.Count; i++)
            if (Params[i].Name == name) return i;
        return -1;
    }
}

internal sealed record AnimatorState(string Name, AnimationClip Clip);

internal readonly record struct AnimatorParam(string Name, ParamKind Kind);

internal sealed record AnimatorTransition(int From, int To, Func<Animator, bool> When);
