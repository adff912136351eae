using Plinth;

namespace Orvik.Utils;

/// <summary>
/// Random picks among the values of an enumeration (malus, wind direction), from a generator of their own so that the
/// block facades, which restart the engine's shared generator from their seeds, do not decide them. Main thread only.
/// </summary>
public static class EnumUtils
{
    private static Random32? s_random;

    /// <summary>A value of <typeparamref name="T"/> drawn uniformly among its declared values.</summary>
    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> declares no value.</exception>
    public static T ChoseRandomValueInEnum<T>() where T : struct, Enum
    {
        var values = Values<T>.All;
        if (values.Length == 0) throw new InvalidOperationException($"{typeof(T).FullName} declares no value to choose from.");
        s_random ??= new Random32(Environment.TickCount);
        return values[s_random.Range(0, values.Length)];
    }

    /// <summary>Restarts the picks from <paramref name="seed"/>: the same seed draws the same values in the same order.</summary>
    public static void Seed(int seed) => s_random = new Random32(seed);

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
