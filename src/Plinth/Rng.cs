namespace Plinth;

/// <summary>
/// The engine's shared random generator for game code (process-wide, survives scene reloads). Two screens that seed it
/// alike draw alike, so nothing inside the engine (particles, audio, pools, instantiation) ever draws from it.
/// Main thread only.
/// </summary>
public static class Rng
{
    private static readonly Random32 s_shared = new(Environment.TickCount);

    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => s_shared.InitState(seed);

    /// <summary>The shared generator's state (save and restore to replay draws).</summary>
    public static RngState State { get => s_shared.State; set => s_shared.State = value; }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => s_shared.Value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => s_shared.Range(min, max);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => s_shared.Range(min, maxExclusive);
}
