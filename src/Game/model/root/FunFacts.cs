namespace Vantora.GameModel;

/// <summary>Tally of small events of the current round ("bird_death", "nib_fall"), for the results anecdotes.</summary>
public class FunFacts
{
    private static FunFacts? s_instance;
    private Dictionary<string, int> _values = new();

    /// <summary>The one tally, made on first use.</summary>
    public static FunFacts Instance => s_instance ??= new FunFacts();

    /// <summary>Starts every count from zero.</summary>
    public void Reset() => _values = new Dictionary<string, int>();

    /// <summary>Adds one to <paramref name="key"/>'s count.</summary>
    public void Record(string key) => _values[key] = Get(key) + 1;

    /// <summary>The count of <paramref name="key"/>; 0 when never recorded.</summary>
    public int Get(string key) => _values.TryGetValue(key, out int count) ? count : 0;
}
