namespace Plinth;

/// <summary>
/// Runs the engine loop with no window, no sound and a manual clock: every frame lasts <see cref="FrameSeconds"/>.
/// Used by tests and simulations; nothing sleeps. Disposing it shuts the engine down.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private const string EMPTY_SCENE = "(empty)";

    /// <summary>Shuts down whatever ran before and prepares a clean engine.</summary>
    /// <param name="frameSeconds">Length of one frame in unscaled seconds.</param>
    /// <param name="dataPath">Data folder to use instead of the user's.</param>
    public HeadlessHost(float frameSeconds = 1f / 60f, string? dataPath = null)
    {
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last more than 0 seconds.");
        Engine.Shutdown();
        // Tests and simulations count destroyed objects, so a leak across scene loads shows up (see SceneCensus).
        SceneCensus.IsEnabled = true;
        App.IsHeadless = true;
        App.SetScreenSize(1920, 1080);
        Engine.Renderer = null;
        if (dataPath is not null) App.SetDataPath(dataPath);
        FrameSeconds = frameSeconds;
        if (!Scene.IsRegistered(EMPTY_SCENE)) Scene.Register(EMPTY_SCENE, static () => { });
    }

    /// <summary>Length of one frame in unscaled seconds (with <see cref="HeadlessTiming.WallClock"/>, the pace of <see cref="RunRealTime"/>).</summary>
    public float FrameSeconds { get; set; }

    /// <summary>How long each frame of <see cref="RunRealTime"/> lasts for the game: a fixed <see cref="FrameSeconds"/> (the default) or the time measured since the last frame.</summary>
    public HeadlessTiming Timing { get; set; } = HeadlessTiming.FixedStep;

    /// <summary>Loads a registered scene now (or an empty one).</summary>
    public void Boot(string? scene = null) => Engine.Boot(scene ?? EMPTY_SCENE);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (checked before each frame) or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.Tick(FrameSeconds);
        }
        return done();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>
    /// Runs frames in real time, one every <see cref="FrameSeconds"/> of wall time, until <see cref="App.Quit"/> is called
    /// or <paramref name="stop"/> is cancelled; for a screen with no window that serves phones. Each frame lasts
    /// <see cref="FrameSeconds"/> for the game with <see cref="HeadlessTiming.FixedStep"/>, or the measured wall time since
    /// the previous frame with <see cref="HeadlessTiming.WallClock"/> (a late frame then catches up, within the engine's
    /// one limit). Stops as well after <paramref name="maxFrames"/> frames. Blocks the calling thread, which becomes the
    /// main thread; returns the frames run.
    /// </summary>
    public long RunRealTime(CancellationToken stop = default, long maxFrames = long.MaxValue)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0, next = 0;
        long frames = 0;
        while (!App.IsQuitRequested && !stop.IsCancellationRequested && frames < maxFrames)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = Timing == HeadlessTiming.WallClock ? (float)(now - last) : FrameSeconds;
            last = now;
            Engine.Tick(frames == 0 && Timing == HeadlessTiming.WallClock ? 0f : dt);
            frames++;
            next += FrameSeconds;
            // Never wait to make up for a frame that came late; never run ahead of the pace either.
            if (next < clock.Elapsed.TotalSeconds) next = clock.Elapsed.TotalSeconds;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0 && stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait))) break;
        }
        return frames;
    }

    /// <inheritdoc />
    public void Dispose() => Engine.Shutdown();
}
