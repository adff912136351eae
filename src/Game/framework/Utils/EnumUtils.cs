// The enum generator is one of the game's own generators, the one place besides Plinth.Rng that makes a Random.
#pragma warning disable RS0030

namespace Orvik.Utils;

/// <summary>Random picks among the values of an enumeration (malus, wind direction). Main thread only.</summary>
public static class EnumUtils
{
    private static Random? _random;

    /// <summary>A value of <typeparamref name="T"/> drawn uniformly among its declared values.</summary>
    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> declares no value.</exception>
    public static T ChoseRandomValueInEnum<T>() where T : struct, Enum
    {
        var values = Values<T>.All;
        if (values.Length == 0) throw new InvalidOperationException($"{typeof(T).FullName} declares no value to choose from.");
        _random ??= new Random();
        return values[_random.Next(values.Length)];
    }

    /// <summary>Uses a generator seeded with <paramref name="seed"/> (tests).</summary>
    internal static void Seed(int seed) => _random = new Random(seed);

    private static class Values<T> where T : struct, Enum
    {
        public static readonly T[] All = Sorted();

        private static T[] Sorted()
        {
            var values = Enum.GetValues<T>();
            Array.Sort(values);
            return values;
        }
    }
}
