using System.Numerics;

namespace Plinth.Physics;

/// <summary>
/// World-wide physics settings: gravity, the named layers and which layers collide. Main thread only.
/// Values survive scene loads. The game names its layers once at start-up with <see cref="SetLayerNames"/>.
/// </summary>
public static class Physics2D
{
    /// <summary>Number of layers (indices 0 … 30). An object whose layer is outside that range is treated as "Default".</summary>
    public const int LAYER_COUNT = 31;

    /// <summary>The name of layer 0 until the game names its layers.</summary>
    public const string DEFAULT_LAYER_NAME = "Default";

    /// <summary>Substeps of a step in which only debris is awake (see <see cref="RigidBody.IsDebris"/>); a full step runs 4.</summary>
    public const int DEBRIS_SUBSTEPS = 2;

    /// <summary>Velocity iterations of a step in which only debris is awake (see <see cref="RigidBody.IsDebris"/>); a full step runs 20.</summary>
    public const int DEBRIS_VELOCITY_ITERATIONS = 6;

    /// <summary>Position iterations of a step in which only debris is awake; a full step runs 6.</summary>
    public const int DEBRIS_POSITION_ITERATIONS = 3;

    private static string[] s_layerNames = [DEFAULT_LAYER_NAME];
    private static readonly int[] s_collidesWith = CreateFullMatrix();

    /// <summary>Earth's gravity, straight down, in world units (metres) per second squared. Declared before <see cref="Gravity"/>, which starts from it.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Gravity in world units per second squared; read at every physics step.</summary>
    public static Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>
    /// Names the layers: <paramref name="names"/>[i] becomes the name of layer i (at most <see cref="LAYER_COUNT"/>
    /// names, none empty or repeated). Replaces the names given before; which layers collide is kept.
    /// </summary>
    /// <exception cref="ArgumentException">No names, too many, an empty one or a repeated one.</exception>
    public static void SetLayerNames(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Count is 0 or > LAYER_COUNT)
            throw new ArgumentException($"Give between 1 and {LAYER_COUNT} layer names, got {names.Count}.", nameof(names));
        if (names.Any(string.IsNullOrEmpty)) throw new ArgumentException("A layer name cannot be empty.", nameof(names));
        if (names.Distinct(StringComparer.Ordinal).Count() != names.Count)
            throw new ArgumentException($"Layer names must differ: {string.Join(", ", names)}.", nameof(names));
        s_layerNames = [.. names];
    }

    /// <summary>The index of a named layer (see <see cref="SetLayerNames"/>), or −1 for an unknown name.</summary>
    public static int LayerFromName(string name) => Array.IndexOf(s_layerNames, name);

    /// <summary>The name of layer <paramref name="layer"/>, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < (uint)s_layerNames.Length ? s_layerNames[layer] : "";

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide and see each other as triggers (both ways).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer outside 0 … 30.</exception>
    public static void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide) { s_collidesWith[a] |= 1 << b; s_collidesWith[b] |= 1 << a; }
        else { s_collidesWith[a] &= ~(1 << b); s_collidesWith[b] &= ~(1 << a); }
        PhysicsSystem.OnLayerMatrixChanged();
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer outside 0 … 30.</exception>
    public static bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (s_collidesWith[a] & (1 << b)) != 0;
    }

    /// <summary>Makes every layer collide with every other again (tests and fresh runs).</summary>
    public static void ResetLayerCollisions()
    {
        Array.Fill(s_collidesWith, int.MaxValue);
        PhysicsSystem.OnLayerMatrixChanged();
    }

    /// <summary>Back to a fresh process: default gravity, one layer named "Default", every layer colliding with every other.</summary>
    internal static void Reset()
    {
        Gravity = DefaultGravity;
        s_layerNames = [DEFAULT_LAYER_NAME];
        ResetLayerCollisions();
    }

    internal static int Sanitize(int layer) => (uint)layer < LAYER_COUNT ? layer : 0;

    internal static int MaskOf(int layer) => s_collidesWith[layer];

    private static int[] CreateFullMatrix()
    {
        var m = new int[LAYER_COUNT];
        Array.Fill(m, int.MaxValue);
        return m;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LAYER_COUNT)
            throw new ArgumentOutOfRangeException(name, layer, $"A physics layer is an index from 0 to {LAYER_COUNT - 1}; use Physics2D.LayerFromName.");
    }
}
