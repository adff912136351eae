using Orvik.Utils;
using Plinth;
using Plinth.Graphics;

namespace GameTests.Layering;

/// <summary>
/// The model is engine-free: besides the base library and its own namespaces it touches only the log, the random
/// generator, colours, textures and the timer service. Signatures and method bodies are both read.
/// </summary>
public sealed class ModelReachTests
{
    private static readonly string[] s_modelNamespaces = ["Vantora.GameModel", "Vantora.GameConfig"];

    /// <summary>
    /// Compared by exact type after flattening, so a generic type would have to be listed as its
    /// open definition, and a nested type is covered by listing its outermost type.
    /// </summary>
    private static readonly HashSet<Type> s_allowed =
    [
        typeof(Vantora.GameLib.Model), // the property-change base every model object derives from
        typeof(Log),
        typeof(Rng), typeof(ArrayUtils), typeof(EnumUtils), // random draws, all from the seeded generator
        typeof(Color), typeof(Color32), typeof(Vantora.GameLib.ColorUtils),
        typeof(Texture),
        typeof(TimerUtil), typeof(Delay), typeof(Cycle),
    ];

    /// <summary>
    /// The added dot lets child namespaces in but keeps out a sibling that merely starts with the
    /// same letters.
    /// </summary>
    private static bool IsModel(Type t) => s_modelNamespaces.Any(n => t.Namespace == n || (t.Namespace ?? "").StartsWith(n + ".", StringComparison.Ordinal));

    [Fact]
    public void The_model_reaches_out_only_through_the_log_the_generator_colours_textures_and_timers()
    {
        var game = typeof(Vantora.GameModel.Halvane).Assembly;
        var modelTypes = game.GetTypes().Where(IsModel).ToList();
        Assert.Contains(typeof(Vantora.GameModel.Tower), modelTypes);

        var offences = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in modelTypes)
        {
            foreach (var (used, where, _) in TypeUse.Of(type))
                foreach (var t in TypeUse.Flatten(used).Select(t => t.IsNested && !IsModel(t) ? TypeUse.Outermost(t) : t))
                    if (!IsModel(t) && !IsCompilerMade(t) && !s_allowed.Contains(t) && t.Assembly != typeof(object).Assembly && !IsBaseLibrary(t))
                        offences.Add($"{type.FullName}.{where} uses {t.FullName}");
        }
        Assert.True(offences.Count == 0, "The model reaches outside itself:\n" + string.Join("\n", offences));
    }

    // Array initialisers of constant tables live in a type the compiler adds to the assembly.
    private static bool IsCompilerMade(Type t) => t.FullName?.StartsWith("<PrivateImplementationDetails>", StringComparison.Ordinal) == true;

    /// <summary>
    /// Goes by namespace because the base library is spread over several assemblies; System.Linq,
    /// for one, is not in the assembly that holds object.
    /// </summary>
    private static bool IsBaseLibrary(Type t) => (t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);
}
