namespace Plinth.Hub;

/// <summary>Counts requests per network address in fixed windows and says when an address asks too much. Any thread.</summary>
internal sealed class AddressRate(int perWindow, long windowMs, Func<long> nowMs)
{
    private const int MAX_TRACKED = 4096;

    private readonly object _gate = new();
    private readonly Dictionary<string, (long Start, int Count)> _byAddress = new(StringComparer.Ordinal);

    /// <summary>Counts one request of <paramref name="address"/>; false when it is over its allowance for this window.</summary>
    public bool TryTake(string address)
    {
        lock (_gate)
        {
            long now = nowMs();
            if (!_byAddress.TryGetValue(address, out var e) || now - e.Start >= windowMs)
            {
                if (_byAddress.Count >= MAX_TRACKED) PruneOlderThan(now - windowMs);
                e = (now, 0);
            }
            e.Count++;
            _byAddress[address] = e;
            return e.Count <= perWindow;
        }
    }

    private void PruneOlderThan(long start)
    {
        foreach (var key in _byAddress.Where(p => p.Value.Start < start).Select(p => p.Key).ToArray()) _byAddress.Remove(key);
        if (_byAddress.Count >= MAX_TRACKED) _byAddress.Clear();
    }
}
