using BenchmarkDotNet.Attributes;
using Vantora.GameView;

namespace Bench;

/// <summary>
/// Fitting a nickname to a player card: a name a party types (cut at the card's edge) against a 16,000-character one,
/// as a hostile phone may send. Goal: the fit stays linear in the name's length, the long name within 1,000× the short
/// one (it is 800 times longer), far from the quadratic re-measure of every shortened string.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class NameFitBench
{
    private static readonly string s_party = "Maximilian-Alexander";
    private static readonly string s_hostile = string.Concat(Enumerable.Repeat("Wilhelmina ", 1455)).Substring(0, 16_000);

    [Benchmark(Baseline = true)]
    public string PartyName() => NameFit.Fit(s_party, 196f, 32).Text;

    [Benchmark]
    public string HostileName() => NameFit.Fit(s_hostile, 196f, 32).Text;
}
