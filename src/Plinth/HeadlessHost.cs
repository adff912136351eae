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

    /// <summary>Length of one frame in unscaled seconds.</summary>
    public float FrameSeconds { get; set; }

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

    /// <inheritdoc />
    public void Dispose() => Engine.Shutdown();
}
