/*
 * Drives a real RoomClient from a test and records what it reports. Connected builds a screen and
 * waits until it is ready, after which Create or JoinRandom brings it into a room and AddView
 * gives it something to receive calls and state. The callbacks run through Note, which adds one
 * line of text, and some also keep the event object for closer checks. Tests wait with
 * Pump.Require until the lines, lists or client state show what they expect.
 */
using System.Collections.Concurrent;
using Plinth;
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>A room client as one screen, writing down every callback it gets (and on which thread) as a line.</summary>
internal sealed class TestScreen : IRoomCallbacks, IDisposable
{
    /// <summary>
    /// Taken at construction, so a screen must be created on the thread where its callbacks are
    /// expected.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public TestScreen(Uri service, string appId, string version = "1", double connectTimeoutSeconds = 10)
    {
        Client = new RoomClient(new RoomClientOptions
        {
            ServiceUri = service,
            AppId = appId,
            GameVersion = version,
            UserId = "user-" + Guid.NewGuid().ToString("N")[..6],
            ConnectTimeoutSeconds = connectTimeoutSeconds,
        });
        // Registered before the caller can reach Connect, so the first callbacks are recorded too.
        Client.AddCallbackTarget(this);
    }

    public RoomClient Client { get; }
    public List<string> Lines { get; } = new();
    public List<RoomCallEventArgs> Calls { get; } = new();
    public List<RoomEventEventArgs> Events { get; } = new();
    public List<RoomInstantiateEventArgs> Instantiated { get; } = new();
    public List<RoomPlayer> LeftPlayers { get; } = new();
    public RoomDisconnectCause? Disconnected { get; private set; }
    public bool OffMainThread { get; private set; }

    /// <summary>
    /// Returns after the client reports itself ready, so the caller can create or join a room at
    /// once.
    /// </summary>
    public static TestScreen Connected(Uri service, string appId, string version = "1")
    {
        var s = new TestScreen(service, appId, version);
        s.Client.Connect();
        Pump.Require(() => s.Client.IsConnectedAndReady, "the connection; got: " + string.Join(", ", s.Lines) + " state " + s.Client.State);
        return s;
    }

    /// <summary>Creates a room and waits until it is joined.</summary>
    public void Create()
    {
        Client.CreateRoom();
        Pump.Require(() => Client.InRoom, "the room to be created");
    }

    /// <summary>Joins a random room and waits until it is joined or refused; returns whether it was joined.</summary>
    public bool JoinRandom()
    {
        // Remembers how many lines exist before the attempt, so an earlier refusal cannot end this
        // wait. With 5 lines already noted, the search starts at the sixth.
        int before = Lines.Count;
        Client.JoinRandomRoom();
        Pump.Require(() => Client.InRoom || Lines.Skip(before).Any(l => l.StartsWith("join-random-failed", StringComparison.Ordinal)), "the join");
        return Client.InRoom;
    }

    /// <summary>
    /// OffMainThread is never reset, so one callback on another thread marks the screen for the
    /// rest of the test.
    /// </summary>
    private void Note(string line)
    {
        if (Environment.CurrentManagedThreadId != _mainThread) OffMainThread = true;
        Lines.Add(line);
    }

    public void OnConnectedToMaster() => Note("connected");
    /// <summary>
    /// The cause is stored before the line is added, so a test that has seen the line can read the
    /// cause.
    /// </summary>
    public void OnDisconnected(RoomDisconnectCause cause) { Disconnected = cause; Note("disconnected " + cause.ToText()); }
    public void OnJoinRandomFailed(int returnCode, string message) => Note($"join-random-failed {returnCode}");
    public void OnCreateRoomFailed(int returnCode, string message) => Note($"create-failed {returnCode}");
    public void OnJoinedRoom() => Note("joined");
    public void OnLeftRoom() => Note("left");
    public void OnPlayerEnteredRoom(RoomPlayer player) => Note($"entered {player.ActorNumber}");
    /// <summary>
    /// The player object is kept as well, so a test can examine it after the player has left the
    /// room.
    /// </summary>
    public void OnPlayerLeftRoom(RoomPlayer player) { LeftPlayers.Add(player); Note($"player-left {player.ActorNumber}"); }
    public void OnMasterClientSwitched(RoomPlayer newMaster) => Note($"master {newMaster.ActorNumber}");
    /// <summary>
    /// Changed keys are joined by commas in the order received, as in "player-props 2
    /// Ready,Loaded".
    /// </summary>
    public void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyList<string> changedKeys) =>
        Note($"player-props {player.ActorNumber} {string.Join(",", changedKeys)}");
    public void OnRoomPropertiesUpdate(IReadOnlyList<string> changedKeys) => Note($"room-props {string.Join(",", changedKeys)}");
    public void OnEvent(RoomEventEventArgs e) { Events.Add(e); Note($"event {e.Code} from {e.Sender}"); }
    public void OnInstantiate(RoomInstantiateEventArgs e) { Instantiated.Add(e); Note($"instantiate {e.TemplateName} {e.ViewId} from {e.Sender}"); }

    /// <summary>A view that records the calls and states it gets.</summary>
    public sealed class View(TestScreen screen, int viewId) : IRoomView
    {
        public int ViewId { get; } = viewId;
        public List<RoomStateEventArgs> States { get; } = new();
        public RoomSyncMode SyncMode { get; set; }
        /// <summary>
        /// The values this view sends when asked for its state; a test sets them, and by default
        /// there are none.
        /// </summary>
        public RoomValue[] State { get; set; } = [];

        public void OnRemoteCall(RoomCallEventArgs call)
        {
            // Calls go to the screen's list, shared by its views, while States belongs to the one
            // view. Calls on different views therefore keep their relative order.
            screen.Calls.Add(call);
            screen.Note($"call {call.Method} on {call.ViewId} from {call.Sender}");
        }

        public void OnRemoteState(RoomStateEventArgs state)
        {
            States.Add(state);
            screen.Note($"state on {state.ViewId} from {state.Sender}");
        }

        /// <summary>
        /// Appends to the list it is handed and leaves earlier entries alone.
        /// </summary>
        public void WriteState(List<RoomValue> values) => values.AddRange(State);
    }

    /// <summary>
    /// Returns the view already registered with this screen's client, so the test can set its State
    /// or read its States.
    /// </summary>
    public View AddView(int viewId)
    {
        var view = new View(this, viewId);
        Client.RegisterView(view);
        return view;
    }

    /// <summary>
    /// The queue is drained after the client is disposed, so that work posted up to then is not
    /// left for the next test.
    /// </summary>
    public void Dispose()
    {
        Client.Dispose();
        App.DrainPosted();
    }
}
