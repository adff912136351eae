using Plinth;

namespace Orvik.Utils;

/// <summary>
/// The game's one timer service: every <see cref="Delay"/> and <see cref="Cycle"/> advances here, once per frame, on
/// the engine's scaled frame time (so a time scale of 0 freezes them, as does pausing the service's layer).
/// Cycles advance before delays; cycles newest first, delays oldest first. Main thread only.
/// </summary>
public class TimerUtil : PausableBehaviour
{
    private List<Cycle> m_cycles = new();
    private List<Delay> m_delays = new();

    // Bumped whenever a list changes, so a pass notices what its callbacks did.
    private int m_cyclesVersion;
    private int m_delaysVersion;
    private long m_cyclePass;
    private long m_delayPass;
    private bool m_inCyclePass;
    private bool m_inDelayPass;
    private bool m_firingBornInPass;

    /// <summary>The live service, set when its scene object is created.</summary>
    public static TimerUtil? instance { get; set; }

    /// <summary>Running cycles, oldest first.</summary>
    internal IReadOnlyList<Cycle> Cycles => m_cycles;

    /// <summary>Running delays, newest first.</summary>
    internal IReadOnlyList<Delay> Delays => m_delays;

    /// <summary>Creation callback: this becomes the live service.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Gathers references and starts with no entry.</summary>
    public override void VAwake()
    {
        base.VAwake();
        m_cycles = new List<Cycle>();
        m_delays = new List<Delay>();
        m_cyclesVersion++;
        m_delaysVersion++;
    }

    /// <summary>Advances the cycles, then the delays.</summary>
    public override void VUpdate()
    {
        ProcessCycles();
        ProcessDelays();
    }

    /// <summary>A delay calling <paramref name="Callback"/> after <paramref name="time"/> seconds of scaled time.</summary>
    public Delay CreateDelay(float time, Delay.DelayEndedCallback? Callback = null)
    {
        var delay = new Delay(time, Callback);
        if (m_inDelayPass)
        {
            delay.m_born = m_delayPass;
            // A delay made by one that was itself made in this pass waits for the next pass: a chain of zero-length
            // delays moves on one link per frame instead of never ending the pass.
            if (m_firingBornInPass) delay.m_pass = m_delayPass;
        }
        m_delays.Insert(0, delay);
        m_delaysVersion++;
        return delay;
    }

    /// <summary>A cycle of <paramref name="loop"/> loops (at least one) of <paramref name="frequency"/> seconds; its started callback runs before this returns.</summary>
    public Cycle CreateCycle(float frequency, int loop, CycleStateChangedCallback? CycleStarted = null, CycleTickedCallback? CycleTicked = null,
        CyclePerformedCallback? CycleLooped = null, CycleStateChangedCallback? CycleEnded = null)
    {
        var cycle = new Cycle(frequency, loop, CycleStarted, CycleTicked, CycleLooped, CycleEnded);
        // A cycle made during the cycles' pass first advances next frame.
        if (m_inCyclePass) cycle.m_pass = m_cyclePass;
        m_cycles.Add(cycle);
        m_cyclesVersion++;
        return cycle;
    }

    /// <summary>Calls the cycle's ended callback, then removes it. Use <see cref="SilentRemoveCycle"/> to cancel one.</summary>
    public void RemoveCycle(Cycle cycle)
    {
        cycle?.End();
        SilentRemoveCycle(cycle!);
    }

    /// <summary>Calls the delay's callback, then removes it. Use <see cref="SilentRemoveDelay"/> to cancel one.</summary>
    public void RemoveDelay(Delay delay)
    {
        delay?.End();
        SilentRemoveDelay(delay!);
    }

    /// <summary>Removes the cycle if it runs here; no callback.</summary>
    public void SilentRemoveCycle(Cycle cycle)
    {
        if (cycle is not null && m_cycles.Remove(cycle)) m_cyclesVersion++;
    }

    /// <summary>Removes the delay if it runs here; no callback.</summary>
    public void SilentRemoveDelay(Delay delay)
    {
        if (delay is not null && m_delays.Remove(delay)) m_delaysVersion++;
    }

    /// <summary>Advances every cycle by this frame's scaled time, newest first.</summary>
    public void ProcessCycles()
    {
        float dt = Time.DeltaTime;
        long pass = ++m_cyclePass;
        int version = m_cyclesVersion;
        m_inCyclePass = true;
        try
        {
            // In place, from the back. When a callback changes the list the walk starts again from the back,
            // skipping what this pass already advanced, so each cycle advances exactly once.
            for (int i = m_cycles.Count - 1; i >= 0; i--)
            {
                if (i >= m_cycles.Count) { i = m_cycles.Count; continue; }
                var cycle = m_cycles[i];
                if (cycle.m_pass == pass) continue;
                cycle.m_pass = pass;
                Advance(cycle, dt);
                if (version != m_cyclesVersion)
                {
                    version = m_cyclesVersion;
                    i = m_cycles.Count;
                }
            }
        }
        finally
        {
            m_inCyclePass = false;
        }
    }

    /// <summary>Advances every delay by this frame's scaled time, oldest first, and fires those whose time has come.</summary>
    public void ProcessDelays()
    {
        float dt = Time.DeltaTime;
        long pass = ++m_delayPass;
        int version = m_delaysVersion;
        m_inDelayPass = true;
        try
        {
            // As for cycles; a delay made by a callback of this pass is unvisited and so still advances in it.
            for (int i = m_delays.Count - 1; i >= 0; i--)
            {
                if (i >= m_delays.Count) { i = m_delays.Count; continue; }
                var delay = m_delays[i];
                if (delay.m_pass == pass) continue;
                delay.m_pass = pass;
                delay.m_tx += dt * delay.m_ts;
                if (delay.m_tx >= delay.m_duration)
                {
                    m_firingBornInPass = delay.m_born == pass;
                    RemoveDelay(delay);
                    m_firingBornInPass = false;
                }
                if (version != m_delaysVersion)
                {
                    version = m_delaysVersion;
                    i = m_delays.Count;
                }
            }
        }
        finally
        {
            m_inDelayPass = false;
            m_firingBornInPass = false;
        }
    }

    private void Advance(Cycle cycle, float dt)
    {
        if (cycle.Stoppped) return;
        cycle.m_time -= dt * cycle.m_timeScale;
        if (cycle.m_time <= 0f)
        {
            cycle.m_time = 0f;
            cycle.OnCycleTicked();
            // The overshoot of this frame is dropped: the next loop starts full.
            if (cycle.m_currentLoop < cycle.m_maxLoop) cycle.Loop();
            else RemoveCycle(cycle);
        }
        else if (cycle.m_timeScale != 0f)
        {
            cycle.OnCycleTicked();
        }
    }
}
