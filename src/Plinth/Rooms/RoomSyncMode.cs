namespace Plinth.Rooms;

/// <summary>How a view's owner streams its state to the other members.</summary>
public enum RoomSyncMode
{
    /// <summary>Nothing is streamed.</summary>
    Off = 0,
    /// <summary>Reliable, in order, and only when the values differ from the last update sent.</summary>
    ReliableDeltaCompressed = 1,
}
