using Plinth;

namespace Orvik.Utils;

/// <summary>Seeds every generator the game draws from, so that a run given the same seed plays out the same. Main thread only.</summary>
public static class RandomSeed
{
    /// <summary>Restarts the engine's shared generator and the enumeration picks from <paramref name="seed"/>.</summary>
    public static void Apply(int seed)
    {
        Rng.InitState(seed);
        // A different stream for the picks, so they do not repeat the first draws of the shared generator.
        EnumUtils.Seed(unchecked(seed * 31 + 17));
    }
}
