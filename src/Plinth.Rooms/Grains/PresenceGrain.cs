namespace Plinth.Rooms.Server;

/// <summary>Sums the nodes' connection counts; a node that stopped reporting drops out after a lease.</summary>
internal sealed class PresenceGrain : Grain, IPresenceGrain
{
    private static readonly TimeSpan s_lease = TimeSpan.FromSeconds(10);
    private readonly Dictionary<string, (int Count, DateTime AtUtc)> _nodes = new(StringComparer.Ordinal);

    public Task<int> Report(string node, int connections)
    {
        var now = DateTime.UtcNow;
        _nodes[node] = (connections, now);
        int others = 0;
        foreach (var (name, entry) in _nodes.ToArray())
        {
            if (now - entry.AtUtc > s_lease) _nodes.Remove(name);
            else if (name != node) others += entry.Count;
        }
        return Task.FromResult(others);
    }
}
