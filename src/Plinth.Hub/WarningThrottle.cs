namespace Plinth.Hub;

/// <summary>
/// A warning that may happen in floods (a refused connection, a silent socket): the first is logged at once, later
/// ones are counted and reported as one line at most every interval. Any thread.
/// </summary>
internal sealed class WarningThrottle(string what, long intervalMs, Func<long> nowMs)
{
    private readonly object _gate = new();
    private long _lastMs = long.MinValue / 2;
    private int _count;

    /// <summary>Counts one occurrence; logs when the interval since the last line has passed.</summary>
    public void Hit()
    {
        int count;
        lock (_gate)
        {
            _count++;
            long now = nowMs();
            if (now - _lastMs < intervalMs) return;
            _lastMs = now;
            count = _count;
            _count = 0;
        }
        Log.Warning(count == 1 ? what + "." : $"{what} ({count.ToString(System.Globalization.CultureInfo.InvariantCulture)} times since the last report).");
    }
}
