using Plinth;
using Plinth.Rooms;

namespace Vantora.GameLogic.Networking;

/// <summary>
/// The networked-object component: gives its object a view id on the room service, hands the remote calls for that id
/// to the object's <see cref="INetworkCallTarget"/> components and streams its observed components' state. The owner of
/// the view is the member whose id range it lies in (0: the room). Main thread only.
/// </summary>
public sealed class NetworkView : Component, IRoomView
{
    private RoomClient? _client;
    private bool _registered;
    private bool _holdsId;

    /// <summary>The view id (owner × 1000 + n); 0 until given.</summary>
    public int ViewId { get; set; }

    /// <summary>How the owner streams the observed components (off: nothing is streamed).</summary>
    public RoomSyncMode Synchronization { get; set; } = RoomSyncMode.Off;

    /// <summary>The components whose state is streamed, in order.</summary>
    public List<INetworkObserved> ObservedComponents { get; set; } = new();

    /// <summary>The room client this view talks through: its own when given, else the game's.</summary>
    public RoomClient? Client
    {
        get => _client ?? NetworkObjects.Client;
        set => _client = value;
    }

    /// <summary>The actor number of the view's owner (0: the room).</summary>
    public int OwnerActor => RoomClient.OwnerOf(ViewId);

    /// <summary>Whether this screen owns the view (false with no client or no room).</summary>
    public bool IsMine => Client is { } c && ViewId > 0 && c.IsMine(ViewId);

    /// <summary>Whether the view is in its client's registry (calls and states reach it).</summary>
    public bool IsRegistered => _registered;

    RoomSyncMode IRoomView.SyncMode
    {
        get
        {
            if (Synchronization == RoomSyncMode.Off || IsDestroyed) return RoomSyncMode.Off;
            foreach (var o in ObservedComponents)
                if (o.IsStreaming) return Synchronization;
            return RoomSyncMode.Off;
        }
    }

    /// <summary>Gives the view <paramref name="viewId"/> on <paramref name="client"/> and registers it; <paramref name="holdsId"/>: the id goes back to the client when the view is destroyed.</summary>
    public void Assign(RoomClient client, int viewId, bool holdsId)
    {
        ArgumentNullException.ThrowIfNull(client);
        Unregister();
        _client = client;
        ViewId = viewId;
        _holdsId = holdsId;
        Register();
    }

    /// <summary>Takes over the view id of <paramref name="other"/>, which leaves the registry (a replacement object).</summary>
    public void TakeOver(NetworkView other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.Unregister();
        _client = other._client;
        ViewId = other.ViewId;
        _holdsId = other._holdsId;
        other._holdsId = false;
        Synchronization = other.Synchronization;
        Register();
    }

    /// <summary>Puts the view in its client's registry under <see cref="ViewId"/>.</summary>
    public void Register()
    {
        if (Client is not { } client || ViewId <= 0) return;
        client.RegisterView(this);
        _registered = true;
    }

    /// <summary>Takes the view out of its client's registry without telling the other screen.</summary>
    public void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        Client?.UnregisterView(this);
    }

    /// <summary>
    /// A remote call on this view for the other screen, reliably and in order (nothing outside a room); a burst beyond what
    /// the room service takes goes out over the next frames.
    /// </summary>
    public void Rpc(string method, params RoomValue[] arguments)
    {
        if (Client is not { InRoom: true } client || ViewId <= 0) return;
        NetworkObjects.Call(client, ViewId, method, arguments);
    }

    /// <summary>As <see cref="Rpc"/>, for something that happened at the network time <paramref name="time"/>: the other screen reads that time.</summary>
    public void RpcAt(double time, string method, params RoomValue[] arguments)
    {
        if (Client is not { InRoom: true } client || ViewId <= 0) return;
        NetworkObjects.CallAt(client, time, ViewId, method, arguments);
    }

    /// <summary>Whether <paramref name="call"/> was made by the owner of this view.</summary>
    public bool IsFromOwner(RoomCallEventArgs call) => call.Sender == OwnerActor;

    /// <summary>
    /// Whether <paramref name="call"/> carries exactly arguments of <paramref name="kinds"/>, in order, with every float
    /// finite; a call from another screen is checked with this before it is read.
    /// </summary>
    public static bool HasArguments(RoomCallEventArgs call, params RoomValueKind[] kinds) => HasValues(call.Arguments, kinds);

    /// <summary>Whether <paramref name="values"/> are exactly of <paramref name="kinds"/>, in order, with every float finite.</summary>
    public static bool HasValues(IReadOnlyList<RoomValue> values, params RoomValueKind[] kinds)
    {
        if (values.Count != kinds.Length) return false;
        for (var i = 0; i < kinds.Length; i++)
        {
            var v = values[i];
            if (v.Kind != kinds[i]) return false;
            var finite = v.Kind switch
            {
                RoomValueKind.Float => float.IsFinite(v.AsFloat),
                RoomValueKind.Vector2 => IsFinite(v.AsVector2.X, v.AsVector2.Y),
                RoomValueKind.Vector3 => IsFinite(v.AsVector3.X, v.AsVector3.Y, v.AsVector3.Z),
                RoomValueKind.Quaternion => IsFinite(v.AsQuaternion.X, v.AsQuaternion.Y, v.AsQuaternion.Z, v.AsQuaternion.W) && v.AsQuaternion.LengthSquared() > 0f,
                _ => true,
            };
            if (!finite) return false;
        }
        return true;
    }

    void IRoomView.OnRemoteCall(RoomCallEventArgs call)
    {
        if (IsDestroyed) return;
        foreach (var target in Object.GetComponents<INetworkCallTarget>())
            if (target.OnRemoteCall(this, call)) return;
        Log.Warning($"Dropped the remote call \"{call.Method}\" for view {ViewId}: nothing on \"{Object.Name}\" answers it.");
    }

    void IRoomView.OnRemoteState(RoomStateEventArgs state)
    {
        if (IsDestroyed) return;
        if (state.Sender != OwnerActor || IsMine)
        {
            Log.Warning($"Dropped a state for view {ViewId} from actor {state.Sender}, who does not own it.");
            return;
        }
        foreach (var o in ObservedComponents) o.OnReadState(state);
    }

    void IRoomView.WriteState(List<RoomValue> values)
    {
        foreach (var o in ObservedComponents) o.OnWriteState(values);
    }

    protected override void OnDestroy()
    {
        Unregister();
        if (_holdsId && Client is { } client) client.ReleaseViewId(ViewId);
        _holdsId = false;
        base.OnDestroy();
    }

    private static bool IsFinite(params float[] values)
    {
        foreach (var f in values)
            if (!float.IsFinite(f)) return false;
        return true;
    }
}
