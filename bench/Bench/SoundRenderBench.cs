using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// Rendering all the music and synthesising every sound, against the time they take to play: the "× real time" column
/// is their total playing time divided by the time to make them (goal: at least 100). "One thread" renders the pieces
/// one after the other; "Start-up" is what the game does at start-up (the pieces side by side).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RealTimeConfig))]
public class SoundRenderBench
{
    /// <summary>Seconds of sound made by one call of either benchmark.</summary>
    public static readonly double PlayingSeconds = MusicBank.Compose().Sum(p => p.SampleCount) / 44100.0
        + SoundBank.Synthesize().Sum(s => s.Samples.Length) / 44100.0;

    [Benchmark(Baseline = true, Description = "One thread")]
    public int OneThread()
    {
        var samples = 0;
        foreach (var piece in MusicBank.Compose()) samples += Sequencer.Render(piece).Length;
        foreach (var (_, s) in SoundBank.Synthesize()) samples += s.Length;
        return samples;
    }

    [Benchmark(Description = "Start-up")]
    public int StartUp()
    {
        var pieces = MusicBank.Compose();
        var lengths = new int[pieces.Length];
        Parallel.For(0, pieces.Length, i => lengths[i] = Sequencer.Render(pieces[i]).Length);
        var samples = lengths.Sum();
        foreach (var (_, s) in SoundBank.Synthesize()) samples += s.Length;
        return samples;
    }

    private sealed class RealTimeConfig : ManualConfig
    {
        public RealTimeConfig() => AddColumn(new RealTimeColumn());
    }

    private sealed class RealTimeColumn : IColumn
    {
        public string Id => "RealTime";
        public string ColumnName => "× real time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Seconds of sound made per second spent making it";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics is not { } stats) return "-";
            return (PlayingSeconds / (stats.Mean / 1e9)).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
