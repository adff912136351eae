namespace Plinth.Rooms;

/// <summary>
/// Receives the room service's callbacks; register with <see cref="RoomClient.AddCallbackTarget"/> while alive. Every
/// method runs on the main thread, in the service's order; each does nothing unless implemented.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>Connected and the clock synchronised: region and player count are readable, rooms can be joined.</summary>
    void OnConnectedToMaster() { }

    /// <summary>The connection ended, or could not be made, for <paramref name="cause"/>.</summary>
    void OnDisconnected(RoomDisconnectCause cause) { }

    /// <summary>No random room could be joined.</summary>
    void OnJoinRandomFailed(int returnCode, string message) { }

    /// <summary>A room could not be created.</summary>
    void OnCreateRoomFailed(int returnCode, string message) { }

    /// <summary>This screen is now in a room (created or joined).</summary>
    void OnJoinedRoom() { }

    /// <summary>This screen left its room.</summary>
    void OnLeftRoom() { }

    /// <summary>Another member entered the room.</summary>
    void OnPlayerEnteredRoom(RoomPlayer player) { }

    /// <summary>A member left the room (the master may have changed just before).</summary>
    void OnPlayerLeftRoom(RoomPlayer player) { }

    /// <summary>The room has a new master client.</summary>
    void OnMasterClientSwitched(RoomPlayer newMaster) { }

    /// <summary>A member's properties changed (one update; the keys it set, the setter included).</summary>
    void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyList<string> changedKeys) { }

    /// <summary>The room's properties changed (one update; the keys it set).</summary>
    void OnRoomPropertiesUpdate(IReadOnlyList<string> changedKeys) { }

    /// <summary>A raised event arrived (sent to every member, the sender included).</summary>
    void OnEvent(RoomEventEventArgs e) { }

    /// <summary>Another member created a networked object.</summary>
    void OnInstantiate(RoomInstantiateEventArgs e) { }
}
