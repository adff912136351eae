namespace Plinth.Rooms.Server;

/// <summary>The count of connected players over the whole cluster, from what each node reports.</summary>
public interface IPresenceGrain : IGrainWithIntegerKey
{
    /// <summary>A node's count of connections; returns the cluster's total of the other live nodes.</summary>
    Task<int> Report(string node, int connections);
}
