namespace Plinth;

/// <summary>
/// The frame loop. A host calls <see cref="Tick"/> once per frame on the main thread:
/// queued work, pending starts, fixed steps (fixed-update callbacks, fixed-step animators, physics),
/// per-frame callbacks, animators and particles, late callbacks, audio, drawing, then the end of the frame
/// (destroys, delayed destroys, a pending scene load).
/// </summary>
public static class Engine
{
    private const int MAX_FIXED_STEPS_PER_FRAME = 20;

    private static readonly List<Script> s_live = new();
    private static readonly List<Script> s_pendingStart = new();
    private static Script[] s_walk = new Script[64];
    private static float s_accumulator;

    /// <summary>What draws each frame; null draws nothing (headless).</summary>
    public static IRenderer? Renderer { get; set; }

    /// <summary>Loads <paramref name="scene"/> now: every object is built, then every creation callback, then every start callback.</summary>
    public static void Boot(string scene)
    {
        if (!Scene.IsRegistered(scene)) throw new InvalidOperationException($"Scene \"{scene}\" is not registered; register it with Scene.Register before booting.");
        Scene.LoadNow(scene);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> (capped at <see cref="Time.MaximumDeltaTime"/>).</summary>
    public static void Tick(float unscaledDeltaSeconds)
    {
        float dt = float.IsFinite(unscaledDeltaSeconds) ? Math.Clamp(unscaledDeltaSeconds, 0f, Time.MaximumDeltaTime) : 0f;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        float scaled = dt * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.GameTime += scaled;
        Time.TimeSinceSceneLoad += scaled;
        Time.FrameCount++;

        bool measure = FrameStats.IsEnabled;
        long frameStart = measure ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        long allocatedStart = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long physicsTicks = 0;
        // In the allocation-counting mode the engine's own systems are charged too (what they call back included).
        bool counting = AllocationCounter.IsEnabled;
        var span = counting ? AllocationSpan.Start() : default;

        App.DrainPosted();
        RunPendingStarts();
        if (counting) span = span.Next(typeof(App));

        s_accumulator += scaled;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (step > 0f && s_accumulator >= step - 1e-6f)
        {
            if (steps == MAX_FIXED_STEPS_PER_FRAME) { s_accumulator = 0f; break; }
            s_accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Dispatch(Phase.Fixed);
            if (counting) span = AllocationSpan.Start();
            Graphics.AnimationSystem.FixedStep(step);
            if (counting) span = span.Next(typeof(Graphics.AnimationSystem));
            long physicsStart = measure ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            Physics.PhysicsSystem.Step(step);
            if (counting) span.Next(typeof(Physics.PhysicsSystem));
            if (measure) physicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;
            Time.InFixedStep = false;
            Time.DeltaTime = scaled;
        }
        if (s_accumulator < 0f) s_accumulator = 0f;

        Dispatch(Phase.Update);
        if (counting) span = AllocationSpan.Start();
        Graphics.AnimationSystem.Update(scaled);
        if (counting) span = span.Next(typeof(Graphics.AnimationSystem));
        Graphics.ParticleSimulation.Update(scaled);
        if (counting) span.Next(typeof(Graphics.ParticleSimulation));
        Dispatch(Phase.Late);
        if (counting) span = AllocationSpan.Start();
        Audio.AudioSystem.Update();
        if (counting) span = span.Next(typeof(Audio.AudioSystem));
        long renderStart = measure ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Renderer?.Render();
        long renderTicks = measure ? System.Diagnostics.Stopwatch.GetTimestamp() - renderStart : 0;
        if (counting) span = span.Next(Renderer?.GetType() ?? typeof(IRenderer));

        Scene.EndOfFrame();
        Input.EndFrame();
        if (counting) span.Next(typeof(Scene));
        if (measure)
        {
            FrameStats.Record(System.Diagnostics.Stopwatch.GetTimestamp() - frameStart, physicsTicks, renderTicks,
                GC.GetAllocatedBytesForCurrentThread() - allocatedStart);
        }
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
        App.ClearPosted();
        Input.Reset();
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
