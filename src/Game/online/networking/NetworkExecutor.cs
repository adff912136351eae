using Orvik;
using Log = Plinth.Log;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic.Networking;

/// <summary>
/// Runs every command received from the other screen <see cref="REMOTE_DELAY"/> seconds after it was sent, on the
/// room service's shared clock, so both screens play the same events in the same rhythm. A command that arrives later
/// than that runs at once and is told how late it is (its forward, in seconds), after the ones still waiting (sent
/// before it). One per scene; main thread only.
/// </summary>
public class NetworkExecutor : GameBehaviour
{
    /// <summary>Seconds between a command's send time and its execution on the other screen.</summary>
    public const float REMOTE_DELAY = 0.15f;

    private readonly List<ForwardExecution> _executions = new();
    private readonly List<ForwardExecution> _walk = new();
    private readonly List<ForwardExecution> _due = new();
    private readonly List<ForwardExecution> _waitingInOrder = new();
    private readonly List<BlockBodyView> _playing = new();

    /// <summary>The executor of the loaded scene, or none.</summary>
    public static NetworkExecutor? instance { get; set; }

    /// <summary>The commands waiting, newest first.</summary>
    public IReadOnlyList<ForwardExecution> Executions => _executions;

    /// <summary>Runs <paramref name="execution"/> at <paramref name="remoteTime"/> + <see cref="REMOTE_DELAY"/> (network seconds), with no receiver.</summary>
    public static void Execute(Action<float, object?> execution, double remoteTime) => Execute(execution, null, remoteTime);

    /// <summary>
    /// Runs <paramref name="execution"/> on <paramref name="receiver"/> at <paramref name="remoteTime"/> + <see cref="REMOTE_DELAY"/>
    /// (network seconds): queued when that is still ahead, otherwise at once with its lateness as forward.
    /// </summary>
    public static void Execute(Action<float, object?> execution, object? receiver, double remoteTime)
    {
        ArgumentNullException.ThrowIfNull(execution);
        var executeIn = (float)(REMOTE_DELAY - (NetworkClock.Now - remoteTime));
        if (executeIn > 0f)
        {
            AddExecution(executeIn, execution, receiver, inSendOrder: true);
            return;
        }
        // Commands come in the order they were sent: those still waiting were sent before this one and are due by now
        // as well, so they run first (a spawn before the release that follows it, a height before the next).
        if (instance is { IsDestroyed: false } executor) executor.RunWaiting();
        execution(-executeIn, receiver);
    }

    /// <summary>Runs every waiting command now, oldest first (commands they queue wait their own time).</summary>
    private void RunWaiting()
    {
        if (_executions.Count == 0) return;
        _due.Clear();
        _due.AddRange(_executions);
        _executions.Clear();
        for (var i = _due.Count - 1; i >= 0; i--) _due[i].Invoke();
        _due.Clear();
    }

    /// <summary>Queues <paramref name="callback"/> to run in <paramref name="executeIn"/> seconds of scaled game time.</summary>
    public static void AddExecution(float executeIn, Action<float, object?> callback, object? receiver) =>
        AddExecution(executeIn, callback, receiver, inSendOrder: false);

    private static void AddExecution(float executeIn, Action<float, object?> callback, object? receiver, bool inSendOrder)
    {
        if (instance is { IsDestroyed: false } executor)
        {
            executor._executions.Insert(0, new ForwardExecution(executeIn, callback, receiver) { InSendOrder = inSendOrder });
            return;
        }
        Log.Warning("No network executor in the scene: a remote command runs at once.");
        callback(0f, receiver);
    }

    /// <summary>
    /// <paramref name="view"/> has received body states waiting for their due time: they are played at each physics step
    /// until none waits.
    /// </summary>
    public static void PlayStates(BlockBodyView view)
    {
        if (instance is not { IsDestroyed: false } executor)
        {
            Log.Warning("No network executor in the scene: received body states are not played.");
            return;
        }
        if (!executor._playing.Contains(view)) executor._playing.Add(view);
    }

    /// <summary>Plays the body states that are due, at each physics step.</summary>
    public override void VFixedUpdate()
    {
        base.VFixedUpdate();
        if (_playing.Count == 0) return;
        var now = NetworkClock.Now;
        for (var i = _playing.Count - 1; i >= 0; i--)
            if (!_playing[i].PlayDue(now)) _playing.RemoveAt(i);
    }

    /// <summary>Every queued command for <paramref name="src"/> applies to <paramref name="tgt"/> instead.</summary>
    public static void TransferCallbackOwner(object src, object tgt) => instance?._TransferCallbackowner(src, tgt);

    /// <summary>Queues a command on this executor (newest first); <paramref name="inSendOrder"/> for the other screen's commands.</summary>
    public void _AddExecution(float executeIn, Action<float, object?> callback, object? receiver, bool inSendOrder = false) =>
        _executions.Insert(0, new ForwardExecution(executeIn, callback, receiver) { InSendOrder = inSendOrder });

    /// <summary>Re-points the queued commands of <paramref name="src"/> (exactly that object) to <paramref name="tgt"/>.</summary>
    public void _TransferCallbackowner(object src, object tgt)
    {
        foreach (var e in _executions)
            if (e.Receiver is { } r && ReferenceEquals(r, src)) e.SetReceiver(tgt);
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    /// <summary>
    /// Sends this screen's calls that waited for the room service's budget, then counts the frame's scaled time for every
    /// waiting command queued before this frame and runs those whose wait is used up, oldest first; the other screen's
    /// commands queued before one that runs go with it, so none overtakes another.
    /// </summary>
    public override void VUpdate()
    {
        base.VUpdate();
        NetworkObjects.FlushCalls();
        if (_executions.Count == 0) return;
        var dt = Time.DeltaTime;
        // A command may queue others while it runs: walk a copy, so they wait from the next frame on.
        _walk.Clear();
        _walk.AddRange(_executions);
        _waitingInOrder.Clear();
        for (var i = _walk.Count - 1; i >= 0; i--)
        {
            var e = _walk[i];
            if (e.QueuedFrame == Time.FrameCount) continue;
            e.Tx += dt;
            if (e.Tx < e.Duration)
            {
                if (e.InSendOrder) _waitingInOrder.Add(e);
                continue;
            }
            // The other screen's commands that came before this one go first, though their count is a frame short.
            if (e.InSendOrder)
            {
                foreach (var earlier in _waitingInOrder)
                    if (_executions.Remove(earlier)) earlier.Invoke();
                _waitingInOrder.Clear();
            }
            // A command run above may have run the rest already.
            if (_executions.Remove(e)) e.Invoke();
        }
        _waitingInOrder.Clear();
        _walk.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        _executions.Clear();
        _playing.Clear();
        base.OnDestroy();
    }
}
