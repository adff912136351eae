namespace Plinth.Rooms;

/// <summary>Why a screen's connection to the room service ended (or never began).</summary>
public enum RoomDisconnectCause : byte
{
    /// <summary>Still connected, or never tried.</summary>
    None = 0,
    /// <summary>This screen disconnected ("client disconnect").</summary>
    ClientDisconnect = 1,
    /// <summary>The service's concurrent-user limit is reached ("limit reached").</summary>
    LimitReached = 2,
    /// <summary>The service, or the node holding the room, went away ("server lost").</summary>
    ServerLost = 3,
    /// <summary>No connection was made within the connect timeout ("connect timeout").</summary>
    ConnectTimeout = 4,
    /// <summary>The address refused the connection or is not a room service ("connect failed").</summary>
    ConnectFailed = 5,
    /// <summary>The service heard nothing from this screen for too long ("timed out").</summary>
    TimedOut = 6,
    /// <summary>The service dropped this screen for sending bad messages again and again ("kicked").</summary>
    Kicked = 7,
    /// <summary>The service speaks another protocol version or refused the application ("refused").</summary>
    Refused = 8,
}
