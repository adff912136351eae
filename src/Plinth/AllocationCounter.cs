namespace Plinth;

/// <summary>
/// A diagnostic mode of the frame loop: while <see cref="IsEnabled"/>, the managed bytes that each script's per-frame,
/// per-physics-step and late callbacks allocate on the main thread are summed per script type, and what the engine's
/// own systems allocate per system type (the physics step with the collision and trigger callbacks it runs, animators,
/// particles, audio, the renderer, the end of the frame with its destroys and loads). A script that calls
/// others (the game's manager calls its behaviours) may count each callee itself with <see cref="Add"/>; the engine
/// then counts only the rest against the caller. Off by default (each measured call costs a few nanoseconds).
/// Main thread only.
/// </summary>
public static class AllocationCounter
{
    private static readonly Dictionary<Type, long> s_bytes = new();
    private static long s_counted;

    /// <summary>Whether callbacks are measured.</summary>
    public static bool IsEnabled { get; set; }

    /// <summary>Bytes allocated per type since the last <see cref="Reset"/>, largest first; types that allocated nothing are left out.</summary>
    public static IReadOnlyList<(Type Type, long Bytes)> Totals =>
        s_bytes.Where(e => e.Value > 0).OrderByDescending(e => e.Value).Select(e => (e.Key, e.Value)).ToArray();

    /// <summary>Forgets the totals.</summary>
    public static void Reset() => s_bytes.Clear();

    /// <summary>Counts <paramref name="bytes"/> allocated by one call into an object of <paramref name="type"/>.</summary>
    public static void Add(Type type, long bytes)
    {
        s_counted += bytes;
        if (bytes != 0) s_bytes[type] = s_bytes.GetValueOrDefault(type) + bytes;
    }

    /// <summary>Bytes allocated on this thread so far, for <see cref="Add"/>.</summary>
    public static long ThreadBytes => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Counts one callback of <paramref name="script"/> that allocated <paramref name="bytes"/>, less what it counted itself meanwhile (<paramref name="countedBefore"/> is <see cref="Counted"/> before the call).</summary>
    internal static void AddCall(Script script, long bytes, long countedBefore) => Add(script.GetType(), bytes - (s_counted - countedBefore));

    /// <summary>Every byte counted so far (it only grows).</summary>
    internal static long Counted => s_counted;
}

/// <summary>The bytes allocated and counted since a point of the frame: <see cref="Next"/> charges them to a type and starts again.</summary>
internal readonly struct AllocationSpan
{
    private readonly long _bytes;
    private readonly long _counted;

    private AllocationSpan(long bytes, long counted)
    {
        _bytes = bytes;
        _counted = counted;
    }

    public static AllocationSpan Start() => new(GC.GetAllocatedBytesForCurrentThread(), AllocationCounter.Counted);

    /// <summary>Charges what was allocated since the start (less what was counted meanwhile) to <paramref name="type"/>; a new span from now.</summary>
    public AllocationSpan Next(Type type)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        AllocationCounter.Add(type, now - _bytes - (AllocationCounter.Counted - _counted));
        return Start();
    }
}
