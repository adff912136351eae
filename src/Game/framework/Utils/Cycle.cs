namespace Orvik.Utils;

/// <summary>
/// A countdown of a number of equal loops, run by <see cref="TimerUtil"/> on scaled game time. Main thread only.
/// </summary>
public class Cycle
{
    /// <summary>Length of one loop, seconds.</summary>
    public float m_frequency;

    /// <summary>Time left in the current loop, seconds; counts down from <see cref="m_frequency"/> to 0.</summary>
    public float m_time;

    /// <summary>Total number of loops.</summary>
    public int m_maxLoop;

    /// <summary>Number of the loop under way, 1 for the first.</summary>
    public int m_currentLoop;

    /// <summary>Factor on frame time: 1 while running, 0 while stopped.</summary>
    public float m_timeScale;

    /// <summary>Called once, when the cycle is built.</summary>
    public CycleStateChangedCallback? m_CycleStartedCallback;

    /// <summary>Called every frame the cycle advances.</summary>
    public CycleTickedCallback? m_CycleTickedCallback;

    /// <summary>Called when a new loop begins.</summary>
    public CyclePerformedCallback? m_CycleLoopedCallback;

    /// <summary>Called once, when the last loop has run out.</summary>
    public CycleStateChangedCallback? m_CycleEndedCallback;

    // The timer pass that last advanced this cycle, so one pass never advances it twice.
    internal long m_pass;

    /// <summary>Builds a running cycle of <paramref name="loop"/> loops of <paramref name="frequency"/> seconds and calls its started callback.</summary>
    public Cycle(float frequency, int loop, CycleStateChangedCallback? CycleStarted, CycleTickedCallback? CycleTicked,
        CyclePerformedCallback? CycleLooped, CycleStateChangedCallback? CycleEnded)
    {
        m_frequency = frequency;
        m_time = frequency;
        m_maxLoop = loop;
        m_currentLoop = 1;
        m_timeScale = 1f;
        m_CycleStartedCallback = CycleStarted;
        m_CycleTickedCallback = CycleTicked;
        m_CycleLoopedCallback = CycleLooped;
        m_CycleEndedCallback = CycleEnded;
        OnCycleStarted();
    }

    /// <summary>True while stopped.</summary>
    public bool Stoppped => m_timeScale == 0f;

    /// <summary>Stops the cycle where it stands: it neither advances nor ticks.</summary>
    public void Stop() => m_timeScale = 0f;

    /// <summary>Lets a stopped cycle run on.</summary>
    public void Resume() => m_timeScale = 1f;

    /// <summary>Begins the next loop and reports it.</summary>
    public void Loop()
    {
        m_time = m_frequency;
        m_currentLoop += 1;
        OnCycleLooped();
    }

    /// <summary>Reports the time left.</summary>
    public void Tick() => OnCycleTicked();

    /// <summary>Reports the time left.</summary>
    public void OnCycleTicked() => m_CycleTickedCallback?.Invoke(m_time, m_frequency);

    /// <summary>Reports the end.</summary>
    public void End() => OnCycleEnded();

    /// <summary>Reports the end.</summary>
    public void OnCycleEnded() => m_CycleEndedCallback?.Invoke();

    /// <summary>Reports the start.</summary>
    public void OnCycleStarted() => m_CycleStartedCallback?.Invoke();

    /// <summary>Reports the loop under way.</summary>
    public void OnCycleLooped() => m_CycleLoopedCallback?.Invoke(m_currentLoop);
}
