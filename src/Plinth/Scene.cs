using System.Numerics;

namespace Plinth;

/// <summary>
/// The loaded scene: its objects, loading by name, instantiation and destruction. Main thread only.
/// Loads and destroys requested during a frame take effect at the end of that frame.
/// </summary>
public static class Scene
{
    private static readonly Dictionary<string, Action> s_builders = new(StringComparer.Ordinal);
    private static readonly List<SceneObject> s_roots = new();
    private static readonly List<SceneObject> s_all = new();
    private static readonly List<Component> s_pendingInit = new();
    private static readonly List<SceneObject> s_pendingDestroy = new();
    private static readonly List<(SceneObject obj, float due)> s_delayedDestroy = new();
    private static int s_buildDepth;
    private static bool s_destroyedSinceCompact;
    private static string? s_pendingLoad;

    /// <summary>The name of the loaded scene ("" before the first load).</summary>
    public static string ActiveName { get; private set; } = "";

    /// <summary>Load count: how many scenes were built since the engine started (1 after the first boot).</summary>
    public static int LoadCount { get; private set; }

    /// <summary>Top-level objects of the scene.</summary>
    public static IReadOnlyList<SceneObject> Roots => s_roots;

    /// <summary>Registers the builder of a scene: it creates every object of the scene.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        s_builders[name] = build;
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Asks for the scene to be loaded at the end of the current frame (every object of the old one is destroyed first).</summary>
    public static void Load(string name)
    {
        if (!s_builders.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" is not registered; the request to load it is ignored.");
            return;
        }
        s_pendingLoad = name;
    }

    /// <summary>Whether a scene load is waiting for the end of the frame.</summary>
    public static bool IsLoadPending => s_pendingLoad is not null;

    /// <summary>
    /// Builds a fresh copy of <paramref name="template"/>, under <paramref name="parent"/> when given (keeping the
    /// template's local pose, or its world pose with <paramref name="keepWorld"/>), then at the world
    /// <paramref name="position"/> and <paramref name="rotation"/> when given. The copy's scripts are awoken once the whole copy is built
    /// and placed; their start callbacks run before their first update.
    /// </summary>
    public static SceneObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null, bool keepWorld = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        s_buildDepth++;
        SceneObject root;
        try
        {
            root = template.Build() ?? throw new InvalidOperationException($"Template \"{template.Name}\" built nothing.");
            root.Source ??= template;
            var t = root.Transform;
            if (parent is not null) t.SetParent(parent, keepWorld);
            if (position is { } p) t.Position = p;
            if (rotation is { } r) t.Rotation = r;
        }
        finally
        {
            s_buildDepth--;
        }
        FlushInit();
        return root;
    }

    /// <summary>A copy of a live object, built again from the template it came from.</summary>
    public static SceneObject Instantiate(SceneObject liveCopySource)
    {
        ArgumentNullException.ThrowIfNull(liveCopySource);
        var template = liveCopySource.Source ?? throw new InvalidOperationException($"\"{liveCopySource.Name}\" was not made from a template and cannot be copied.");
        var t = liveCopySource.Transform;
        return Instantiate(template, t.Position, t.Rotation);
    }

    /// <summary>Destroys the object and its whole subtree at the end of the frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds > 0f) s_delayedDestroy.Add((obj, Time.GameTime + delaySeconds));
        else if (!s_pendingDestroy.Contains(obj)) s_pendingDestroy.Add(obj);
    }

    /// <summary>Every component of type T in the scene (class or interface); by default only live ones on active objects.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in s_all)
        {
            if (o.IsDestroyed) continue;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed || c is not T t) continue;
                if (!includeInactive && !c.Enabled) continue;
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>The first live component of type T in the scene, or null.</summary>
    public static T? FindFirst<T>() where T : class
    {
        foreach (var o in s_all)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (!c.IsDestroyed && c.Enabled && c is T t) return t;
        }
        return null;
    }

    // ---- engine side ------------------------------------------------------------------------------

    internal static void Track(SceneObject o)
    {
        s_all.Add(o);
        s_roots.Add(o);
    }

    internal static void AddRoot(SceneObject o)
    {
        if (!o.IsDestroyed) s_roots.Add(o);
    }

    internal static void RemoveRoot(SceneObject o) => s_roots.Remove(o);

    internal static void InitializeComponent(Component c)
    {
        if (s_buildDepth > 0) { s_pendingInit.Add(c); return; }
        c.Initialized = true;
        RefreshLive(c);
    }

    /// <summary>Delivers Awake / OnEnable / OnDisable to match the component's live state.</summary>
    internal static void RefreshLive(Component c)
    {
        if (!c.Initialized) return;
        bool live = c.IsLive;
        if (live == c.LiveNotified) return;
        if (live)
        {
            if (c is Script s && !s.Awoken)
            {
                s.Awoken = true;
                s.Awake();
                if (!c.IsLive || c.LiveNotified) return; // Awake may deactivate its own object.
            }
            c.LiveNotified = true;
            if (c is Script sc) Engine.AddLiveScript(sc);
            c.OnEnable();
        }
        else
        {
            c.LiveNotified = false;
            if (c is Script sc) Engine.RemoveLiveScript(sc);
            c.OnDisable();
        }
    }

    internal static void RefreshLiveTree(SceneObject o)
    {
        if (s_buildDepth > 0) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) RefreshLiveTree(t.GetChild(i).Object);
    }

    private static void FlushInit()
    {
        if (s_buildDepth > 0) return;
        // Components added by callbacks during this walk are appended and reached in the same pass.
        for (int i = 0; i < s_pendingInit.Count; i++)
        {
            var c = s_pendingInit[i];
            if (c.IsDestroyed) continue;
            c.Initialized = true;
            RefreshLive(c);
        }
        s_pendingInit.Clear();
    }

    internal static void LoadNow(string name)
    {
        UnloadAll();
        ActiveName = name;
        Time.TimeSinceSceneLoad = 0f;
        s_buildDepth++;
        try { s_builders[name](); }
        finally { s_buildDepth--; }
        FlushInit();
        Engine.RunPendingStarts();
        LoadCount++;
    }

    internal static void EndOfFrame()
    {
        if (s_delayedDestroy.Count > 0)
        {
            for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, due) = s_delayedDestroy[i];
                if (obj.IsDestroyed) { s_delayedDestroy.RemoveAt(i); continue; }
                if (due <= Time.GameTime)
                {
                    s_delayedDestroy.RemoveAt(i);
                    if (!s_pendingDestroy.Contains(obj)) s_pendingDestroy.Add(obj);
                }
            }
        }
        // Destruction callbacks may destroy more objects; those go in the same pass.
        for (int i = 0; i < s_pendingDestroy.Count; i++) DestroyNow(s_pendingDestroy[i]);
        s_pendingDestroy.Clear();
        if (s_destroyedSinceCompact)
        {
            s_destroyedSinceCompact = false;
            s_all.RemoveAll(static o => o.IsDestroyed);
        }

        if (s_pendingLoad is { } load)
        {
            s_pendingLoad = null;
            LoadNow(load);
        }
    }

    internal static void UnloadAll()
    {
        var roots = s_roots.ToArray();
        foreach (var r in roots) DestroyNow(r);
        s_roots.Clear();
        s_all.Clear();
        s_pendingInit.Clear();
        s_pendingDestroy.Clear();
        s_delayedDestroy.Clear();
        Physics.PhysicsSystem.OnSceneUnloaded();
    }

    internal static void Reset()
    {
        UnloadAll();
        s_pendingLoad = null;
        ActiveName = "";
        LoadCount = 0;
    }

    private static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        NotifyDestroy(o);
        var t = o.Transform;
        SceneCensus.OnDestroyed(o);
        if (t.Parent is { } p) p.DetachChildForDestroy(t); else s_roots.Remove(o);
        t.ClearParentForDestroy();
        MarkDestroyed(o);
    }

    private static void NotifyDestroy(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.LiveNotified)
            {
                c.LiveNotified = false;
                if (c is Script s) Engine.RemoveLiveScript(s);
                c.OnDisable();
            }
            if (c.Initialized && (c is not Script sc || sc.Awoken)) c.OnDestroy();
            c.ReleaseBindings();
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) NotifyDestroy(t.GetChild(i).Object);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        s_destroyedSinceCompact = true;
        foreach (var c in o.Components) c.IsDestroyed = true;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).Object);
    }
}
