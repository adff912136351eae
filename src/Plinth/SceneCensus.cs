namespace Plinth;

/// <summary>
/// A census of destroyed scene objects by weak reference: after a full collection none of them should still be
/// reachable (a handler left on a long-lived object keeps a whole destroyed scene alive). Off by default; the
/// headless host turns it on. Only the top of each destroyed subtree is counted: its descendants keep their parent
/// links, so a reachable descendant keeps the top reachable too. Main thread only.
/// </summary>
public static class SceneCensus
{
    private const int MIN_PRUNE_AT = 1024;

    private static readonly List<(WeakReference<SceneObject> Object, string Name)> s_destroyed = new();
    private static int s_pruneAt = MIN_PRUNE_AT;

    /// <summary>Whether destroyed objects are counted.</summary>
    public static bool IsEnabled { get; set; }

    /// <summary>
    /// Runs a full blocking collection and returns the names of the destroyed objects still reachable, with the
    /// scene path of each ("Tower/Stack/Block"). Forgets the ones that were collected.
    /// </summary>
    public static IReadOnlyList<string> FindReachable()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        Prune();
        var names = new List<string>(s_destroyed.Count);
        foreach (var (_, name) in s_destroyed) names.Add(name);
        return names;
    }

    /// <summary>Forgets every counted object.</summary>
    public static void Clear()
    {
        s_destroyed.Clear();
        s_pruneAt = MIN_PRUNE_AT;
    }

    internal static void OnDestroyed(SceneObject o)
    {
        if (!IsEnabled) return;
        s_destroyed.Add((new WeakReference<SceneObject>(o), PathOf(o)));
        if (s_destroyed.Count < s_pruneAt) return;
        Prune();
        s_pruneAt = Math.Max(MIN_PRUNE_AT, s_destroyed.Count * 2);
    }

    private static void Prune() => s_destroyed.RemoveAll(static e => !e.Object.TryGetTarget(out _));

    private static string PathOf(SceneObject o)
    {
        var path = o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent) path = t.Object.Name + "/" + path;
        return path;
    }
}
