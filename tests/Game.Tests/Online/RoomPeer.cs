using Plinth.Rooms;

namespace GameTests.Online;

/// <summary>
/// The other screen of a match, scripted by the test: a bare room client in this process that writes down what the
/// room tells it. Its callbacks run on the test's thread when the host's frames drain the engine's queue.
/// </summary>
internal sealed class RoomPeer : IRoomCallbacks, IDisposable
{
    public RoomPeer(Uri service, string appId)
    {
        Client = new RoomClient(new RoomClientOptions { ServiceUri = service, AppId = appId, GameVersion = "1" });
        Client.AddCallbackTarget(this);
    }

    public RoomClient Client { get; }
    public List<string> Lines { get; } = new();
    public List<RoomCallEventArgs> Calls { get; } = new();
    public List<RoomInstantiateEventArgs> Instantiated { get; } = new();

    public int Actor => Client.LocalPlayer!.ActorNumber;

    /// <summary>Listens for calls on <paramref name="viewId"/> (the copy of an object the other screen made).</summary>
    public void Watch(int viewId) => Client.RegisterView(new View(this, viewId));

    /// <summary>The view id of the latest object of <paramref name="template"/> the other screen made.</summary>
    public int ViewOf(string template) => Instantiated.Last(i => i.TemplateName == template).ViewId;

    public void OnConnectedToMaster() => Lines.Add("connected");
    public void OnDisconnected(RoomDisconnectCause cause) => Lines.Add("disconnected");
    public void OnJoinRandomFailed(int returnCode, string message) => Lines.Add("join-random-failed");
    public void OnJoinedRoom() => Lines.Add("joined");
    public void OnLeftRoom() => Lines.Add("left");
    public void OnPlayerEnteredRoom(RoomPlayer player) => Lines.Add("entered");
    public void OnPlayerLeftRoom(RoomPlayer player) => Lines.Add("player-left");
    public void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyList<string> changedKeys) =>
        Lines.Add($"player-props {(player.IsLocal ? "mine" : "theirs")} {string.Join(",", changedKeys)}");
    public void OnRoomPropertiesUpdate(IReadOnlyList<string> changedKeys) => Lines.Add("room-props " + string.Join(",", changedKeys));
    public void OnEvent(RoomEventEventArgs e) => Lines.Add($"event {e.Code}");

    public void OnInstantiate(RoomInstantiateEventArgs e)
    {
        Instantiated.Add(e);
        Lines.Add("instantiate " + e.TemplateName);
        Watch(e.ViewId);
    }

    public void Dispose() => Client.Dispose();

    private sealed class View(RoomPeer peer, int viewId) : IRoomView
    {
        public int ViewId { get; } = viewId;

        public void OnRemoteCall(RoomCallEventArgs call)
        {
            peer.Calls.Add(call);
            peer.Lines.Add("call " + call.Method);
        }
    }
}
