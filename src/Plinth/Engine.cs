namespace Plinth;

/// <summary>
/// The frame loop. A host calls <see cref="Tick"/> once per frame on the main thread:
/// queued work, pending starts, fixed steps (fixed-update callbacks, fixed-step animators, physics),
/// per-frame callbacks, animators and particles, late callbacks, the UI layout, audio, drawing (which only reads), then the end of the frame
/// (destroys, delayed destroys, a pending scene load).
/// </summary>
public static class Engine
{
    /// <summary>Unscaled seconds between two "cannot keep up" warnings.</summary>
    public const float CANNOT_KEEP_UP_NOTICE_SECONDS = 10f;

    private static readonly List<Script> s_live = new();
    private static readonly List<Script> s_pendingStart = new();
    private static Script[] s_walk = new Script[64];
    private static float s_accumulator;
    private static float s_droppedSeconds;
    private static long s_droppedAtNotice;
    private static float s_lastNoticeTime = float.NegativeInfinity;

    /// <summary>What draws each frame; null draws nothing (headless).</summary>
    public static IRenderer? Renderer { get; set; }

    /// <summary>Loads <paramref name="scene"/> now: every object is built, then every creation callback, then every start callback.</summary>
    public static void Boot(string scene)
    {
        if (!Scene.IsRegistered(scene)) throw new InvalidOperationException($"Scene \"{scene}\" is not registered; register it with Scene.Register before booting.");
        Scene.LoadNow(scene);
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaSeconds"/>. The loop accounts for at most
    /// <see cref="Time.MaximumDeltaTime"/> of it: that one limit bounds both the frame time the callbacks see and how far
    /// the fixed step catches up. Game time beyond it is dropped, counted in <see cref="Time.DroppedFixedSteps"/>, and
    /// reported by a "cannot keep up" warning at most once every <see cref="CANNOT_KEEP_UP_NOTICE_SECONDS"/>.
    /// </summary>
    public static void Tick(float unscaledDeltaSeconds)
    {
        float raw = float.IsFinite(unscaledDeltaSeconds) ? MathF.Max(unscaledDeltaSeconds, 0f) : 0f;
        float dt = MathF.Min(raw, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        float scaled = dt * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.GameTime += scaled;
        Time.TimeSinceSceneLoad += scaled;
        Time.FrameCount++;

        var probe = FrameProbe.Start();

        App.DrainPosted();
        RunPendingStarts();
        probe.Charge(typeof(App));

        s_accumulator += scaled;
        float step = Time.FixedDeltaTime;
        if (raw > dt && step > 0f) CountDropped((raw - dt) * Time.TimeScale, step);
        while (step > 0f && s_accumulator >= step - 1e-6f)
        {
            s_accumulator -= step;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Dispatch(Phase.Fixed);
            probe.Resume();
            Graphics.AnimationSystem.FixedStep(step);
            probe.Charge(typeof(Graphics.AnimationSystem));
            probe.StartClock();
            Physics.PhysicsSystem.Step(step);
            probe.PhysicsDone();
            probe.Charge(typeof(Physics.PhysicsSystem));
            Time.InFixedStep = false;
            Time.DeltaTime = scaled;
        }
        if (s_accumulator < 0f) s_accumulator = 0f;

        Dispatch(Phase.Update);
        probe.Resume();
        Graphics.AnimationSystem.Update(scaled);
        probe.Charge(typeof(Graphics.AnimationSystem));
        Graphics.ParticleSimulation.Update(scaled);
        probe.Charge(typeof(Graphics.ParticleSimulation));
        Dispatch(Phase.Late);
        probe.Resume();
        // Layout belongs to the frame: after the late callbacks (the camera, the views) and before anything draws.
        UI.UiSystem.Update(App.ScreenWidth, App.ScreenHeight);
        probe.Charge(typeof(UI.UiSystem));
        Audio.AudioSystem.Update();
        probe.Charge(typeof(Audio.AudioSystem));
        probe.StartClock();
        Renderer?.Render();
        probe.RenderDone();
        probe.Charge(Renderer?.GetType() ?? typeof(IRenderer));

        Scene.EndOfFrame();
        Input.EndFrame();
        probe.Charge(typeof(Scene));
        probe.End();
    }

    /// <summary>Destroys every object and resets the clock, the queue and the input: a clean engine for the next run or test.</summary>
    public static void Shutdown()
    {
        Scene.Reset();
        SceneCensus.Clear();
        FrameStats.Reset();
        s_live.Clear();
        s_pendingStart.Clear();
        Array.Clear(s_walk);
        s_accumulator = 0f;
        s_droppedSeconds = 0f;
        s_droppedAtNotice = 0;
        s_lastNoticeTime = float.NegativeInfinity;
        App.ClearPosted();
        Input.Reset();
        UI.UiSystem.Reset();
        Audio.AudioSystem.Reset();
        Time.Reset();
        App.IsQuitRequested = false;
    }

    internal static void AddLiveScript(Script s)
    {
        s_live.Add(s);
        if (!s.Started && !s.StartQueued)
        {
            s.StartQueued = true;
            s_pendingStart.Add(s);
        }
    }

    internal static void RemoveLiveScript(Script s) => s_live.Remove(s);

    internal static void RunPendingStarts()
    {
        // Scripts queued by a start callback are reached in the same pass.
        for (int i = 0; i < s_pendingStart.Count; i++)
        {
            var s = s_pendingStart[i];
            if (s.Started) continue;
            if (!s.IsLive) { s.StartQueued = false; continue; }
            s.Started = true;
            s.Start();
        }
        s_pendingStart.Clear();
    }

    private static void CountDropped(float droppedGameSeconds, float step)
    {
        s_droppedSeconds += droppedGameSeconds;
        if (s_droppedSeconds < step - 1e-6f) return;
        long whole = (long)((s_droppedSeconds + 1e-6f) / step);
        s_droppedSeconds = MathF.Max(0f, s_droppedSeconds - whole * step);
        Time.DroppedFixedSteps += whole;
        if (Time.UnscaledTime - s_lastNoticeTime < CANNOT_KEEP_UP_NOTICE_SECONDS) return;
        s_lastNoticeTime = Time.UnscaledTime;
        long since = Time.DroppedFixedSteps - s_droppedAtNotice;
        s_droppedAtNotice = Time.DroppedFixedSteps;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "The game cannot keep up: {0} physics steps dropped ({1:0.00} s of game time); {2} in all.", since, since * step, Time.DroppedFixedSteps));
    }

    private enum Phase { Fixed, Update, Late }

    private static void Call(Script s, Phase phase)
    {
        switch (phase)
        {
            case Phase.Fixed: s.FixedUpdate(); break;
            case Phase.Update: s.Update(); break;
            default: s.LateUpdate(); break;
        }
    }

    private static void Counted(Script s, Phase phase)
    {
        long counted = AllocationCounter.Counted;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Call(s, phase);
        AllocationCounter.AddCall(s, GC.GetAllocatedBytesForCurrentThread() - before, counted);
    }

    private static void Dispatch(Phase phase)
    {
        int n = s_live.Count;
        if (n == 0) return;
        if (s_walk.Length < n) s_walk = new Script[Math.Max(n, s_walk.Length * 2)];
        s_live.CopyTo(s_walk);
        for (int i = 0; i < n; i++)
        {
            var s = s_walk[i];
            s_walk[i] = null!;
            if (!s.Started || !s.LiveNotified) continue;
            if (AllocationCounter.IsEnabled) { Counted(s, phase); continue; }
            Call(s, phase);
        }
    }
}
