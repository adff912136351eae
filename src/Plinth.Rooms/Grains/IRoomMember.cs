using Orleans.Concurrency;

namespace Plinth.Rooms.Server;

/// <summary>
/// A gateway connection seen from a room grain. Deliveries are one-way; <c>seq</c> counts up from 1 per membership so the
/// gateway writes them in the room's order whatever order they arrive in.
/// </summary>
public interface IRoomMember : IGrainObserver
{
    /// <summary>A frame for this member; <paramref name="token"/> names the membership it belongs to.</summary>
    [OneWay] Task Deliver(int token, long seq, Frame frame);
}
