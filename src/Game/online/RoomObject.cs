using Plinth;
using Plinth.Rooms;

namespace Vantora.GameLogic.Networking;

/// <summary>
/// Receives the remote calls of a networked object (<see cref="RoomObject"/>) on one of the object's components.
/// Main thread.
/// </summary>
public interface IRemoteCallTarget
{
    /// <summary>A call from the other screen for this object: its method, typed arguments, sender and send time.</summary>
    void OnRemoteCall(RoomCallEventArgs call);
}

/// <summary>
/// The room's handle on a scene object: its view id, calls to the other screen's copy, and the remote calls that arrive
/// for it, handed to the object's <see cref="IRemoteCallTarget"/> components. It leaves the room's registry (and gives
/// its id back when it was this screen's) when the object is destroyed. Main thread.
/// </summary>
public sealed class RoomObject : Component, IRoomView
{
    private RoomClient? _client;

    /// <summary>The view id (owner × 1000 + n; owner 0 is the room); 0 until the room knows the object.</summary>
    public int ViewId { get; private set; }

    /// <summary>Whether this screen owns the object (its own range, or the room's while master).</summary>
    public bool IsMine => _client is { } client && client.IsMine(ViewId);

    /// <summary>The actor number of the object's owner (0: the room).</summary>
    public int Owner => RoomClient.OwnerOf(ViewId);

    internal void Bind(int viewId, RoomClient client)
    {
        ViewId = viewId;
        _client = client;
        client.RegisterView(this);
    }

    /// <summary>A remote call of <paramref name="method"/> on the other screen's copy, reliably and in order.</summary>
    public void CallOthers(string method, params RoomValue[] arguments) => _client?.CallOthers(ViewId, method, arguments);

    /// <inheritdoc />
    public void OnRemoteCall(RoomCallEventArgs call)
    {
        foreach (var target in Object.GetComponents<IRemoteCallTarget>()) target.OnRemoteCall(call);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_client is { } client)
        {
            bool mine = client.IsMine(ViewId);
            client.UnregisterView(this);
            if (mine) client.ReleaseViewId(ViewId);
        }
        _client = null;
        base.OnDestroy();
    }
}
