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

    // The live scripts that have each callback, in the order they became live.
    private static readonly CallList s_fixed = new(), s_update = new(), s_late = new();
    private static readonly List<Script> s_pendingStart = new();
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
        s_fixed.Clear(Phase.Fixed);
        s_update.Clear(Phase.Update);
        s_late.Clear(Phase.Late);
        s_pendingStart.Clear();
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
        var callbacks = ScriptCallbacks.Of(s.GetType());
        if (callbacks.HasFixedUpdate && s.FixedSlot < 0) s.FixedSlot = s_fixed.Add(s);
        if (callbacks.HasUpdate && s.UpdateSlot < 0) s.UpdateSlot = s_update.Add(s);
        if (callbacks.HasLateUpdate && s.LateSlot < 0) s.LateSlot = s_late.Add(s);
        if (callbacks.HearsStays) Physics.PhysicsSystem.OnStayListenerAdded();
        if (!s.Started && !s.StartQueued)
        {
            s.StartQueued = true;
            s_pendingStart.Add(s);
        }
    }

    internal static void RemoveLiveScript(Script s)
    {
        s_fixed.Remove(ref s.FixedSlot);
        s_update.Remove(ref s.UpdateSlot);
        s_late.Remove(ref s.LateSlot);
    }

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
        var list = phase switch { Phase.Fixed => s_fixed, Phase.Update => s_update, _ => s_late };
        list.Compact(phase);
        // Scripts that become live during the walk wait for the next one; those that leave it are skipped.
        int n = list.Count;
        var items = list.Items;
        for (int i = 0; i < n; i++)
        {
            var s = items[i];
            if (s is null || !s.Started || !s.LiveNotified) continue;
            if (AllocationCounter.IsEnabled) { Counted(s, phase); continue; }
            Call(s, phase);
        }
    }

    /// <summary>A list walked without a copy: a script leaving it leaves a hole, closed before the next walk.</summary>
    private sealed class CallList
    {
        public Script?[] Items = new Script?[64];
        public int Count;
        private int _holes;

        public int Add(Script s)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count] = s;
            return Count++;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact(Phase phase)
        {
            if (_holes == 0) return;
            int kept = 0;
            for (int i = 0; i < Count; i++)
            {
                var s = Items[i];
                if (s is null) continue;
                Items[kept] = s;
                SlotOf(s, phase) = kept++;
            }
            Array.Clear(Items, kept, Count - kept);
            Count = kept;
            _holes = 0;
        }

        public void Clear(Phase phase)
        {
            for (int i = 0; i < Count; i++)
                if (Items[i] is { } s) SlotOf(s, phase) = -1;
            Array.Clear(Items, 0, Count);
            Count = 0;
            _holes = 0;
        }

        private static ref int SlotOf(Script s, Phase phase)
        {
            if (phase == Phase.Fixed) return ref s.FixedSlot;
            if (phase == Phase.Update) return ref s.UpdateSlot;
            return ref s.LateSlot;
        }
    }
}
