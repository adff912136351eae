namespace Plinth.Rooms;

/// <summary>Where a <see cref="RoomClient"/> stands with the service.</summary>
public enum RoomClientState
{
    /// <summary>No connection.</summary>
    Disconnected,
    /// <summary>Connecting, or waiting for the first clock answer.</summary>
    Connecting,
    /// <summary>Connected, in no room, ready for a join or create.</summary>
    ConnectedToMaster,
    /// <summary>A join or create is on its way.</summary>
    Joining,
    /// <summary>In a room.</summary>
    Joined,
    /// <summary>Leaving the room.</summary>
    Leaving,
}
