using System.Collections.Concurrent;
using System.Diagnostics;

namespace Plinth.Rooms.Server;

/// <summary>What one node knows of itself: its name, region, limit, connection and room counts, and the service clock.</summary>
public sealed class NodeState
{
    private static readonly DateTime s_epochUtc = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly double _startSeconds = (DateTime.UtcNow - s_epochUtc).TotalSeconds;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _connections;
    private int _rooms;

    internal NodeState(RoomServerOptions options)
    {
        Region = options.Region;
        MaxUsers = options.MaxUsers;
        Name = options.NodeName ?? $"{Environment.MachineName}-{Environment.ProcessId}-{Guid.NewGuid():N}";
    }

    /// <summary>This node's name in the cluster's user count.</summary>
    public string Name { get; }

    /// <summary>The region name screens are told.</summary>
    public string Region { get; }

    /// <summary>Concurrent users the cluster accepts, as this node counts them (0: no limit).</summary>
    public int MaxUsers { get; }

    /// <summary>
    /// The service clock: seconds since 2020-01-01 UTC, steady within a process (a stopwatch from the wall clock at start),
    /// so nodes on synchronised machines agree.
    /// </summary>
    public double Now => _startSeconds + _clock.Elapsed.TotalSeconds;

    /// <summary>Open screen connections on this node.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Connections on the other live nodes, as last reported.</summary>
    public int OtherNodesConnections { get; internal set; }

    /// <summary>Connected players over the whole cluster.</summary>
    public int ClusterConnections => Connections + OtherNodesConnections;

    /// <summary>Room grains active on this node.</summary>
    public int Rooms => Volatile.Read(ref _rooms);

    internal bool TryAddConnection()
    {
        while (true)
        {
            int current = Volatile.Read(ref _connections);
            if (MaxUsers > 0 && current + OtherNodesConnections >= MaxUsers) return false;
            if (Interlocked.CompareExchange(ref _connections, current + 1, current) == current) return true;
        }
    }

    internal void RemoveConnection() => Interlocked.Decrement(ref _connections);

    private readonly ConcurrentDictionary<long, RoomConnection> _local = new();

    /// <summary>
    /// A connection of this node, by number: a room on this node hands its fan-out straight to it instead of through an
    /// observer reference (whose calls all pass one pump per silo).
    /// </summary>
    internal IRoomMember? FindLocal(long connection) => _local.GetValueOrDefault(connection);

    internal void AddLocal(long connection, RoomConnection member) => _local[connection] = member;

    /// <summary>This node's open connections, for the watch that looks at each a few times a second.</summary>
    internal IEnumerable<RoomConnection> LocalConnections => _local.Select(kv => kv.Value);

    internal void RemoveLocal(long connection) => _local.TryRemove(connection, out _);

    private readonly ConcurrentDictionary<string, RoomLine> _lines = new(StringComparer.Ordinal);

    /// <summary>
    /// The fan-out of a room whose grain is active on this node, by room id: this node's members of it relay their
    /// frames through it without a grain call. Null when the room lives elsewhere.
    /// </summary>
    internal RoomLine? FindLine(string roomId) => _lines.GetValueOrDefault(roomId);

    /// <summary>The fan-outs of the rooms living on this node, by room id.</summary>
    internal IEnumerable<KeyValuePair<string, RoomLine>> Lines => _lines;

    internal void RoomActivated(string roomId, RoomLine line)
    {
        _lines[roomId] = line;
        Interlocked.Increment(ref _rooms);
    }

    internal void RoomDeactivated(string roomId, RoomLine line)
    {
        _lines.TryRemove(new KeyValuePair<string, RoomLine>(roomId, line));
        Interlocked.Decrement(ref _rooms);
    }
}
