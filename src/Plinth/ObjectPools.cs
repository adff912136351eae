using System.Numerics;

namespace Plinth;

/// <summary>
/// Named pools of templates that the facade drawing takes its elements from ("Patterns 1", "Stones",
/// "Windows", "Balconies", "Guys" …). <see cref="Spawn"/> instantiates one of the pool's templates, in
/// turn (round-robin on the pool's own counter). It never draws from the shared <see cref="Rng"/>, so
/// taking an element leaves the facade's random sequence untouched and two screens draw alike.
/// s_pools grow on demand: objects are never handed back, and destroyed ones are simply gone.
/// The definitions are process-wide (they survive scene reloads); spawned objects belong to the
/// current scene. Main thread only.
/// </summary>
public static class ObjectPools
{
    private sealed class Pool(Template[] contents)
    {
        public readonly Template[] Contents = contents;
        public int Next;
    }

    private static readonly Dictionary<string, Pool> s_pools = new(StringComparer.Ordinal);

    /// <summary>
    /// Defines (or redefines, restarting its turn at the first template) the pool named
    /// <paramref name="pool"/> with the templates it hands out.
    /// </summary>
    /// <exception cref="ArgumentException">No templates, or a null one.</exception>
    public static void Define(string pool, params Template[] contents)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(contents);
        if (contents.Length == 0) throw new ArgumentException($"Pool \"{pool}\" needs at least one template.", nameof(contents));
        if (Array.IndexOf(contents, null) >= 0) throw new ArgumentException($"Pool \"{pool}\" was given a null template.", nameof(contents));
        s_pools[pool] = new Pool((Template[])contents.Clone());
    }

    /// <summary>Whether a pool named <paramref name="pool"/> is defined.</summary>
    public static bool IsDefined(string pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        return s_pools.ContainsKey(pool);
    }

    /// <summary>
    /// Instantiates the pool's next template into the current scene at <paramref name="position"/>
    /// (world units) and <paramref name="rotation"/>, as a root object, and returns it.
    /// </summary>
    /// <exception cref="InvalidOperationException">No pool of that name is defined.</exception>
    public static SceneObject Spawn(string pool, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (!s_pools.TryGetValue(pool, out var p))
            throw new InvalidOperationException($"No object pool named \"{pool}\" is defined; define it with ObjectPools.Define before spawning from it.");
        var template = p.Contents[p.Next];
        p.Next = (p.Next + 1) % p.Contents.Length;
        return Scene.Instantiate(template, position, rotation);
    }

    /// <summary>Forgets every pool (tests).</summary>
    public static void Clear() => s_pools.Clear();
}
