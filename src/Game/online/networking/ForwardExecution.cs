namespace Vantora.GameLogic.Networking;

/// <summary>
/// One remote command waiting for its due time: the command, the controller it applies to (re-pointed when that
/// controller is replaced, e.g. a block by its totem), and how long it has waited. Main thread only.
/// </summary>
public class ForwardExecution
{
    private readonly Action<float, object?> _callback;
    private object? _receiver;

    /// <summary>A command to run after <paramref name="delay"/> seconds of scaled game time, on <paramref name="receiver"/>.</summary>
    public ForwardExecution(float delay, Action<float, object?> callback, object? receiver)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
        _receiver = receiver;
        Tx = 0f;
        Duration = delay;
        QueuedFrame = Plinth.Time.FrameCount;
    }

    /// <summary>The frame it was queued in: that frame's time step had passed before it came, so it does not count.</summary>
    public long QueuedFrame { get; }

    /// <summary>Seconds waited so far.</summary>
    public float Tx { get; set; }

    /// <summary>Seconds to wait before running.</summary>
    public float Duration { get; }

    /// <summary>
    /// A command from the other screen, which sent its commands in order: it never runs before one of these queued
    /// before it (their due times differ by less than a frame's rounding).
    /// </summary>
    public bool InSendOrder { get; init; }

    /// <summary>What the command is handed when it runs (may be none).</summary>
    public object? Receiver => _receiver;

    /// <summary>Points the command at another receiver.</summary>
    public void SetReceiver(object? receiver) => _receiver = receiver;

    /// <summary>Runs the command now, on time: forward 0 and the current receiver.</summary>
    public void Invoke() => _callback(0f, _receiver);
}
