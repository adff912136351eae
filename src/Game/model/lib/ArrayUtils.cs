using Plinth;

/// <summary>Random helpers on the engine's shared generator.</summary>
public static class ArrayUtils
{
    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RandomInteger(int min, int max) => (int)MathF.Round(Rng.Range(min - 0.4999f, max + 0.4999f));

    /// <summary>Shuffles the list in place.</summary>
    public static void ShuffleList<T>(ref IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            n--;
            int k = RandomInteger(0, n);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Shuffles the array in place.</summary>
    public static void ShuffleArray<T>(ref T[] array)
    {
        for (int i = array.Length - 1; i > 0; i--)
        {
            int k = RandomInteger(0, i);
            (array[k], array[i]) = (array[i], array[k]);
        }
    }
}
