namespace Plinth.Rooms;

/// <summary>
/// The first byte of every room-service frame. Codes below 64 travel from a screen to the service, codes from 64 on
/// from the service to a screen; a service never accepts a code of its own direction from a peer.
/// </summary>
internal enum WireOp : byte
{
    /// <summary>Screen: application id, game version, user id, protocol version.</summary>
    Hello = 1,
    /// <summary>Screen: the screen's local clock reading (seconds), echoed in <see cref="Pong"/>.</summary>
    Ping = 2,
    /// <summary>Screen: join a random open room of the same application, version and region.</summary>
    JoinRandom = 3,
    /// <summary>Screen: create a room (maximum players, publish user ids).</summary>
    CreateRoom = 4,
    /// <summary>Screen: leave the current room.</summary>
    LeaveRoom = 5,
    /// <summary>Screen: set properties of the local player.</summary>
    SetPlayerProps = 6,
    /// <summary>Screen: set properties of the room.</summary>
    SetRoomProps = 7,
    /// <summary>Screen: open or close the room to joiners.</summary>
    SetOpen = 8,
    /// <summary>Screen: raise an event (one-byte code) to every member, the sender included.</summary>
    RaiseEvent = 9,
    /// <summary>Screen: a networked object was created (template, position, rotation, view id, owner).</summary>
    Instantiate = 10,
    /// <summary>Screen: a remote call on a view, for the other members.</summary>
    Call = 11,
    /// <summary>Screen: a state-stream update of a view, for the other members.</summary>
    State = 12,
    /// <summary>Screen: asks for the region and the cluster's player count again.</summary>
    Stats = 13,

    /// <summary>Service: accepted; the region and the cluster's player count.</summary>
    Welcome = 64,
    /// <summary>Service: the screen's clock reading echoed, and the service clock (seconds).</summary>
    Pong = 65,
    /// <summary>Service: the room was joined; a snapshot of its members and properties.</summary>
    Joined = 66,
    /// <summary>Service: joining or creating failed (code, message).</summary>
    JoinFailed = 67,
    /// <summary>Service: a player entered the room.</summary>
    PlayerEntered = 68,
    /// <summary>
    /// Service: a player left the room; carries the master actor after it and, to a screen of protocol 2, the service
    /// time its link went (<see cref="WireMessage.Time"/>, with <see cref="WireMessage.Flag"/> set when present).
    /// </summary>
    PlayerLeft = 69,
    /// <summary>Service: a player's properties changed (only the changed keys).</summary>
    PlayerProps = 70,
    /// <summary>Service: the room's properties changed (only the changed keys).</summary>
    RoomProps = 71,
    /// <summary>Service: a raised event, stamped with its sender.</summary>
    Event = 72,
    /// <summary>Service: a networked object created by another member.</summary>
    Instantiated = 73,
    /// <summary>Service: a remote call from another member.</summary>
    Called = 74,
    /// <summary>Service: a state-stream update from another member.</summary>
    Streamed = 75,
    /// <summary>Service: the room was left.</summary>
    Left = 76,
    /// <summary>Service: the connection is closing, with its cause.</summary>
    Disconnect = 77,
    /// <summary>Service: the region and the cluster's player count.</summary>
    StatsReply = 78,
}
