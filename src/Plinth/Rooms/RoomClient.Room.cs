using System.Numerics;

namespace Plinth.Rooms;

public sealed partial class RoomClient
{
    private readonly List<IRoomCallbacks> _targets = new();
    private readonly SortedDictionary<int, RoomPlayer> _players = new();
    private readonly Dictionary<string, RoomValue> _roomProps = new(StringComparer.Ordinal);

    /// <summary>Registers a callback target (a scene object, while alive). Main thread.</summary>
    public void AddCallbackTarget(IRoomCallbacks target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    /// <summary>Unregisters a callback target. Main thread.</summary>
    public void RemoveCallbackTarget(IRoomCallbacks target) => _targets.Remove(target);

    /// <summary>Whether this screen is in a room.</summary>
    public bool InRoom => _state is RoomClientState.Joined;

    /// <summary>The current room's name, given by the service; empty outside a room.</summary>
    public string RoomName { get; private set; } = "";

    /// <summary>The current room's player limit.</summary>
    public int MaxPlayers { get; private set; }

    /// <summary>Whether the current room takes joiners.</summary>
    public bool IsRoomOpen { get; private set; }

    /// <summary>This screen in the current room; null outside a room.</summary>
    public RoomPlayer? LocalPlayer { get; private set; }

    /// <summary>The room's master client; null outside a room.</summary>
    public RoomPlayer? MasterClient { get; private set; }

    /// <summary>Whether this screen is the room's master client.</summary>
    public bool IsMasterClient => LocalPlayer is { IsMasterClient: true };

    /// <summary>The room's members, by actor number.</summary>
    public IReadOnlyCollection<RoomPlayer> Players => _players.Values;

    /// <summary>The number of members in the room (0 outside a room).</summary>
    public int PlayerCount => _players.Count;

    /// <summary>The room's custom properties.</summary>
    public IReadOnlyDictionary<string, RoomValue> RoomProperties => _roomProps;

    /// <summary>Joins a random open room of this application and version; then joined, or join-random failed.</summary>
    public void JoinRandomRoom() => Join(new WireMessage { Op = WireOp.JoinRandom });

    /// <summary>Creates a room (the service names it) with at most <paramref name="maxPlayers"/> (1 or 2) players.</summary>
    public void CreateRoom(int maxPlayers = 2, bool publishUserId = true)
    {
        if (maxPlayers is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(maxPlayers), maxPlayers, "A room holds 1 or 2 players.");
        Join(new WireMessage { Op = WireOp.CreateRoom, Number = maxPlayers, Flag = publishUserId });
    }

    private void Join(WireMessage request)
    {
        if (_state != RoomClientState.ConnectedToMaster)
        {
            Log.Warning($"Room service: cannot join or create a room while {_state}.");
            return;
        }
        if (Send(request)) _state = RoomClientState.Joining;
    }

    /// <summary>Opens or closes the current room to joiners.</summary>
    public void SetRoomOpen(bool open)
    {
        if (!InRoom) return;
        IsRoomOpen = open;
        Send(new WireMessage { Op = WireOp.SetOpen, Flag = open });
    }

    /// <summary>Leaves the current room; <see cref="IRoomCallbacks.OnLeftRoom"/> follows.</summary>
    public void LeaveRoom()
    {
        if (!InRoom) return;
        if (Send(new WireMessage { Op = WireOp.LeaveRoom })) _state = RoomClientState.Leaving;
    }

    /// <summary>Sets properties of the local player as one update; every member (this one included) is told.</summary>
    public void SetLocalPlayerProperties(IEnumerable<KeyValuePair<string, RoomValue>> properties) =>
        SendProps(WireOp.SetPlayerProps, properties);

    /// <summary>Sets room properties as one update; every member (this one included) is told.</summary>
    public void SetRoomProperties(IEnumerable<KeyValuePair<string, RoomValue>> properties) =>
        SendProps(WireOp.SetRoomProps, properties);

    private void SendProps(WireOp op, IEnumerable<KeyValuePair<string, RoomValue>> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!InRoom) { Log.Warning("Room service: properties can only be set in a room."); return; }
        var list = properties.ToList();
        if (list.Count == 0) return;
        Send(new WireMessage { Op = op, Props = list });
    }

    /// <summary>Raises an event with a one-byte code and no payload to every member, this one included, reliably.</summary>
    public void RaiseEvent(byte code)
    {
        if (!InRoom) return;
        Send(new WireMessage { Op = WireOp.RaiseEvent, Code = code, Time = Time });
    }

    /// <summary>
    /// Tells the other members that this screen created a networked object from <paramref name="templateName"/> with the
    /// view id <paramref name="viewId"/> (from <see cref="TryAllocateViewId"/>); they get <see cref="IRoomCallbacks.OnInstantiate"/>.
    /// </summary>
    public void Instantiate(string templateName, Vector3 position, Quaternion rotation, int viewId, bool roomOwned)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        if (!InRoom) return;
        int owner = roomOwned ? 0 : LocalPlayer!.ActorNumber;
        if (!IsViewIdOf(viewId, owner))
            throw new ArgumentOutOfRangeException(nameof(viewId), viewId, $"A view id of owner {owner} lies in {owner * VIEWS_PER_OWNER + 1}..{owner * VIEWS_PER_OWNER + VIEWS_PER_OWNER - 1}.");
        Send(new WireMessage { Op = WireOp.Instantiate, Text = templateName, Position = position, Rotation = rotation, ViewId = viewId, Flag = roomOwned, Time = Time });
    }

    /// <summary>A remote call on the view <paramref name="viewId"/> for the other members (not this screen), reliably and in order.</summary>
    public void CallOthers(int viewId, string method, params RoomValue[] arguments) => CallOthersAt(Time, viewId, method, arguments);

    /// <summary>
    /// A remote call as <see cref="CallOthers"/>, stamped with <paramref name="sendTime"/> instead of the time now: the
    /// network time at which this screen made the call, for one held back to pace a burst or one that tells of a moment
    /// already stamped here, so both screens read the same time. A time that is not finite or lies ahead is taken as now.
    /// </summary>
    public void CallOthersAt(double sendTime, int viewId, string method, params RoomValue[] arguments)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!InRoom) return;
        double now = Time;
        if (!double.IsFinite(sendTime) || sendTime > now) sendTime = now;
        Send(new WireMessage { Op = WireOp.Call, ViewId = viewId, Text = method, Values = arguments, Time = sendTime });
    }

    /// <summary>A state update of the view <paramref name="viewId"/> for the other members (streamed views send their own).</summary>
    public void SendState(int viewId, RoomValue[] values)
    {
        if (!InRoom) return;
        Send(new WireMessage { Op = WireOp.State, ViewId = viewId, Values = values, Time = Time });
    }

    private void OnWelcome(WireMessage m)
    {
        Region = m.Text;
        PlayersCount = m.Number;
        _state = RoomClientState.ConnectedToMaster;
        _serializeTimer ??= new Timer(_ => App.Post(SerializeViews), null, 1000 / SERIALIZATION_RATE, 1000 / SERIALIZATION_RATE);
        Raise(t => t.OnConnectedToMaster());
    }

    private void OnSessionEnded(Session session, RoomDisconnectCause cause)
    {
        if (cause == RoomDisconnectCause.Refused && !session.IsWelcomed && session.Protocol > RoomWire.OLDEST_PROTOCOL_VERSION)
        {
            // A node of an older build refuses the protocol this screen speaks first: say the one before, and play
            // without what it lacks (a leave without the moment the member's link went).
            _protocol = session.Protocol - 1;
            Log.Info($"Room service: the node speaks an older protocol; connecting again with protocol {_protocol}");
            var retry = new Session(this);
            _session = retry;
            _ = Task.Run(retry.RunAsync);
            return;
        }
        _session = null;
        _serializeTimer?.Dispose();
        _serializeTimer = null;
        ResetRoom();
        _state = RoomClientState.Disconnected;
        _cause = cause;
        Log.Info($"Room service: disconnected ({cause.ToText()})");
        Raise(t => t.OnDisconnected(cause));
    }

    private void ResetRoom()
    {
        _players.Clear();
        _roomProps.Clear();
        _views.Clear();
        _lastStates.Clear();
        LocalPlayer = null;
        MasterClient = null;
        RoomName = "";
        MaxPlayers = 0;
    }

    private void Handle(WireMessage m)
    {
        switch (m.Op)
        {
            case WireOp.Joined:
                ResetRoom();
                RoomName = m.Text;
                MaxPlayers = m.Code;
                IsRoomOpen = m.Flag;
                foreach (var p in m.Players) AddPlayer(p, isLocal: p.Actor == m.Actor);
                SetMaster(m.Number);
                RoomProperties_Merge(m.Props, new List<string>());
                _state = RoomClientState.Joined;
                Raise(t => t.OnJoinedRoom());
                break;
            case WireOp.JoinFailed:
                if (_state == RoomClientState.Joining) _state = RoomClientState.ConnectedToMaster;
                if (m.Flag) Raise(t => t.OnCreateRoomFailed(m.Number, m.Text));
                else Raise(t => t.OnJoinRandomFailed(m.Number, m.Text));
                break;
            case WireOp.Left:
                ResetRoom();
                _state = RoomClientState.ConnectedToMaster;
                Raise(t => t.OnLeftRoom());
                break;
            case WireOp.StatsReply or WireOp.Welcome:
                Region = m.Text;
                PlayersCount = m.Number;
                break;
        }
        if (!InRoom) return;
        switch (m.Op)
        {
            case WireOp.PlayerEntered:
            {
                var player = AddPlayer(m.Players[0], isLocal: false);
                Raise(t => t.OnPlayerEnteredRoom(player));
                break;
            }
            case WireOp.PlayerLeft:
                if (!_players.Remove(m.Actor, out var left)) break;
                if (m.Flag && double.IsFinite(m.Time)) left.LinkLostAt = m.Time;
                bool switched = MasterClient?.ActorNumber != m.Number;
                SetMaster(m.Number);
                if (switched && MasterClient is { } master) Raise(t => t.OnMasterClientSwitched(master));
                Raise(t => t.OnPlayerLeftRoom(left));
                break;
            case WireOp.PlayerProps:
                if (_players.TryGetValue(m.Actor, out var target))
                {
                    var keys = new List<string>();
                    target.Merge(m.Props, keys);
                    Raise(t => t.OnPlayerPropertiesUpdate(target, keys));
                }
                break;
            case WireOp.RoomProps:
            {
                var keys = new List<string>();
                RoomProperties_Merge(m.Props, keys);
                Raise(t => t.OnRoomPropertiesUpdate(keys));
                break;
            }
            case WireOp.Event:
            {
                var e = new RoomEventEventArgs(m.Code, m.Actor, m.Time);
                Raise(t => t.OnEvent(e));
                break;
            }
            case WireOp.Instantiated:
            {
                var e = new RoomInstantiateEventArgs(m.Text, m.Position, m.Rotation, m.ViewId, m.Flag, m.Actor, m.Time);
                Raise(t => t.OnInstantiate(e));
                break;
            }
            case WireOp.Called:
                if (_views.TryGetValue(m.ViewId, out var callee)) callee.OnRemoteCall(new RoomCallEventArgs(m.ViewId, m.Text, m.Values, m.Actor, m.Time));
                break;
            case WireOp.Streamed:
                if (_views.TryGetValue(m.ViewId, out var mirror)) mirror.OnRemoteState(new RoomStateEventArgs(m.ViewId, m.Values, m.Actor, m.Time));
                break;
        }
    }

    private void RoomProperties_Merge(List<KeyValuePair<string, RoomValue>> changes, List<string> keys) =>
        Rooms.RoomProperties.Merge(_roomProps, changes, keys);

    private RoomPlayer AddPlayer(WirePlayer p, bool isLocal)
    {
        var player = new RoomPlayer(p.Actor, p.UserId, isLocal);
        player.Merge(p.Props, new List<string>());
        _players[p.Actor] = player;
        if (isLocal) LocalPlayer = player;
        return player;
    }

    private void SetMaster(int actor)
    {
        foreach (var p in _players.Values) p.IsMasterClient = p.ActorNumber == actor;
        MasterClient = _players.GetValueOrDefault(actor);
    }

    private void Raise(Action<IRoomCallbacks> callback)
    {
        foreach (var target in _targets.ToArray())
        {
            try { callback(target); }
            catch (Exception e) { Log.Error($"A room callback failed: {e}"); }
        }
    }
}
