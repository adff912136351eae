using System.Globalization;

namespace Plinth;

/// <summary>
/// Warnings that outside input can cause as often as it likes (a phone sending garbage, say), kept to a few lines: the
/// first warning of each kind in a period is logged as it happens, the others of that period are only counted, and
/// one summary line per kind reports them when the period is over (at the next warning of that kind after it, or at
/// <see cref="Flush"/>, which the owner calls from a timer or when it stops). Any thread.
/// </summary>
public sealed class WarningTally
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _kinds = new(StringComparer.Ordinal);
    private readonly long _periodMs;
    private readonly Func<long> _nowMs;

    /// <summary>A tally over periods of <paramref name="periodMs"/> milliseconds of the clock <paramref name="nowMs"/>.</summary>
    public WarningTally(long periodMs, Func<long> nowMs)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(periodMs, 1);
        ArgumentNullException.ThrowIfNull(nowMs);
        _periodMs = periodMs;
        _nowMs = nowMs;
    }

    /// <summary>
    /// One warning of the kind <paramref name="kind"/>: what happened, said so that it reads after "Phones " or the
    /// like in the summary ("sent a malformed message"). <paramref name="line"/> is the whole warning, logged when it is
    /// the first of its kind in the period. <paramref name="context"/> goes to the log with both lines.
    /// </summary>
    public void Warn(string kind, string line, object? context = null)
    {
        string? summary;
        lock (_gate)
        {
            long now = _nowMs();
            _kinds.TryGetValue(kind, out var e);
            if (e is not null && now - e.StartMs < _periodMs)
            {
                e.Skipped++;
                return;
            }
            summary = e is null ? null : SummaryOf(kind, e);
            _kinds[kind] = new Entry { StartMs = now, Context = context };
        }
        if (summary is not null) Log.Warning(summary, context);
        Log.Warning(line, context);
    }

    /// <summary>Logs the summary of every kind with warnings not yet reported, and starts every kind afresh.</summary>
    public void Flush()
    {
        List<(string Line, object? Context)> lines = new();
        lock (_gate)
        {
            foreach (var (kind, e) in _kinds)
                if (SummaryOf(kind, e) is { } line) lines.Add((line, e.Context));
            _kinds.Clear();
        }
        foreach (var (line, context) in lines) Log.Warning(line, context);
    }

    private string? SummaryOf(string kind, Entry e)
    {
        if (e.Skipped == 0) return null;
        string seconds = (_periodMs / 1000.0).ToString("0.#", CultureInfo.InvariantCulture);
        return $"Also {e.Skipped.ToString(CultureInfo.InvariantCulture)} more time(s) within {seconds} s: {kind}.";
    }

    private sealed class Entry
    {
        public long StartMs;
        public int Skipped;
        public object? Context;
    }
}
