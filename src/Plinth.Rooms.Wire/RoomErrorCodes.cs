namespace Plinth.Rooms;

/// <summary>Codes with which the room service refuses a join or a room creation.</summary>
public static class RoomErrorCodes
{
    /// <summary>No open room with a free place.</summary>
    public const int NO_MATCH_FOUND = 32760;
    /// <summary>The room is full.</summary>
    public const int ROOM_FULL = 32765;
    /// <summary>The room is closed to joiners.</summary>
    public const int ROOM_CLOSED = 32764;
    /// <summary>The room does not exist (any more).</summary>
    public const int ROOM_NOT_FOUND = 32758;
    /// <summary>The room id is taken.</summary>
    public const int ROOM_EXISTS = 32766;
    /// <summary>The service could not complete the request (a node is being lost); try again.</summary>
    public const int SERVICE_UNAVAILABLE = 32752;
    /// <summary>The connection is already in a room.</summary>
    public const int ALREADY_IN_ROOM = 32751;
}
