namespace Plinth.Rooms;

/// <summary>
/// A networked object on this screen: remote calls and state updates for its view id are handed to it on the main
/// thread. Register it with <see cref="RoomClient.RegisterView"/>; a call for a view id nobody registered is dropped.
/// </summary>
public interface IRoomView
{
    /// <summary>The view id (owner × 1000 + n; owner 0 is the room).</summary>
    int ViewId { get; }

    /// <summary>A remote call from another member for this view.</summary>
    void OnRemoteCall(RoomCallEventArgs call);

    /// <summary>A state update from this view's owner (mirrors only).</summary>
    void OnRemoteState(RoomStateEventArgs state) { }

    /// <summary>How the owner's state is streamed; <see cref="RoomSyncMode.Off"/> streams nothing.</summary>
    RoomSyncMode SyncMode => RoomSyncMode.Off;

    /// <summary>The owner writes its state, called at <see cref="RoomClient.SERIALIZATION_RATE"/> while streamed.</summary>
    void WriteState(List<RoomValue> values) { }
}
