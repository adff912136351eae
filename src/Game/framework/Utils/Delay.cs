/// <summary>A one-shot wait run by <see cref="Orvik.Utils.TimerUtil"/> on scaled game time. Main thread only.</summary>
public class Delay
{
    /// <summary>Called when the wait is over.</summary>
    public delegate void DelayEndedCallback();

    /// <summary>Time to wait, seconds.</summary>
    public float m_duration;

    /// <summary>Factor on frame time.</summary>
    public float m_ts;

    /// <summary>Scaled time waited so far, seconds.</summary>
    public float m_tx;

    /// <summary>Called when the wait is over.</summary>
    public DelayEndedCallback? m_callback;

    // The timer pass that last advanced this delay, so one pass never advances it twice.
    internal long m_pass;

    // The timer pass during which this delay was made, 0 when made outside a pass.
    internal long m_born;

    /// <summary>A wait of <paramref name="duration"/> seconds.</summary>
    public Delay(float duration, DelayEndedCallback? Callback)
    {
        m_callback = Callback;
        m_duration = duration;
        m_ts = 1f;
    }

    /// <summary>Replaces the callback.</summary>
    public void SetCallback(DelayEndedCallback? Callback) => m_callback = Callback;

    /// <summary>Calls the callback, without touching the timer service.</summary>
    public void End() => m_callback?.Invoke();
}
