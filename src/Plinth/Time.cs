namespace Plinth;

/// <summary>The engine clock. Values are seconds; main thread only.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame (the fixed step inside fixed-step callbacks).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of this frame, after the cap.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float TimeSinceSceneLoad { get; internal set; }

    /// <summary>Multiplies frame time; 0 freezes physics, timers and animators while the loop keeps running.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
    }

    /// <summary>Seconds of one physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// Longest frame the loop accounts for, in unscaled seconds: the one catch-up limit. A stall never runs a burst of
    /// physics; the game time beyond it is dropped and counted in <see cref="DroppedFixedSteps"/>.
    /// </summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames run since the engine started.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>Physics steps skipped since the engine started because frames came later than <see cref="MaximumDeltaTime"/>.</summary>
    public static long DroppedFixedSteps { get; internal set; }

    /// <summary>True while fixed-step callbacks and the physics step run.</summary>
    public static bool InFixedStep { get; internal set; }

    private static float s_timeScale = 1f;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = GameTime = UnscaledTime = TimeSinceSceneLoad = 0f;
        s_timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        DroppedFixedSteps = 0;
        InFixedStep = false;
    }
}
