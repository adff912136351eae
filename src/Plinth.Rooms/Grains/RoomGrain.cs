using Microsoft.Extensions.Logging;

namespace Plinth.Rooms.Server;

/// <summary>
/// A room of up to two screens. Holds the members, their properties and the room's; numbers actors from 1 in order of
/// arrival (never reused); the creator is master until it leaves, then the lowest remaining actor. Lives only in memory:
/// when its silo dies the room is gone and its members' gateways report "server lost".
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
internal sealed class RoomGrain : Grain, IRoomGrain
{
    /// <summary>
    /// A member whose gateway has not touched it for this long is removed (its gateway touches it every 0.4 s): a screen
    /// whose node died is gone from its room, and the other screen told, within 2 s.
    /// </summary>
    public static readonly TimeSpan MEMBER_LEASE = TimeSpan.FromSeconds(1.5);

    // How often the room's own timer runs: it tells the matchmaker again and keeps an idle room alive. The node's watch
    // looks for lapsed members four times a second without a grain turn, and asks the room only when it finds one.
    private static readonly TimeSpan s_timerPeriod = TimeSpan.FromSeconds(2);

    /// <summary>Keys a property table (a player's or the room's) may hold, so no peer can grow a room without end.</summary>
    public const int MAX_KEYS = 64;

    /// <summary>How long a join waits for the matchmaker to hear of the room before it answers anyway.</summary>
    public static readonly TimeSpan LOBBY_WAIT = TimeSpan.FromSeconds(1);

    private readonly ILogger<RoomGrain> _log;
    private readonly NodeState _node;
    private readonly SortedDictionary<int, Member> _members = new();
    private readonly RoomLine _line;
    private readonly Dictionary<string, RoomValue> _props = new(StringComparer.Ordinal);
    private bool _created;
    private bool _open = true;
    private int _maxPlayers = 2;
    private bool _publishUserId;
    private string _lobby = "";
    private int _nextActor = 1;
    private int _master;
    private bool _lastJoinable;
    private Task? _lobbyWork;
    private bool _lobbyAgain;

    public RoomGrain(ILogger<RoomGrain> log, NodeState node)
    {
        _log = log;
        _node = node;
        _line = new RoomLine(log);
    }

    private sealed class Member
    {
        public required IRoomMember Observer;
        public required int Token;
        public required string UserId;
        public bool StampsLinkLoss;
        public readonly Dictionary<string, RoomValue> Props = new(StringComparer.Ordinal);
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _node.RoomActivated(this.GetPrimaryKeyString(), _line);
        // Members on this node relay and renew their leases through the line, not by calls: the timer keeps the room alive.
        this.RegisterGrainTimer(OnTimer, new GrainTimerCreationOptions(s_timerPeriod, s_timerPeriod) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (_members.Count > 0)
            _log.LogWarning("Room {Room} closed with {Count} member(s): {Reason}", this.GetPrimaryKeyString(), _members.Count, reason.ToString());
        _line.Close();
        _node.RoomDeactivated(this.GetPrimaryKeyString(), _line);
        return Task.CompletedTask;
    }

    public async Task<JoinReply> Join(JoinRequest request)
    {
        if (request.Member is null) return Refuse(RoomErrorCodes.ROOM_NOT_FOUND, "no member");
        if (request.Create)
        {
            if (_created) return Refuse(RoomErrorCodes.ROOM_EXISTS, "A room with this id exists.");
            _created = true;
            _maxPlayers = Math.Clamp(request.MaxPlayers, 1, 2);
            _publishUserId = request.PublishUserId;
            _lobby = request.Lobby;
        }
        else if (!_created)
        {
            DeactivateOnIdle();
            return Refuse(RoomErrorCodes.ROOM_NOT_FOUND, "The room does not exist.");
        }
        else if (!_open) return Refuse(RoomErrorCodes.ROOM_CLOSED, "The room is closed.");
        else if (_members.Count >= _maxPlayers) return Refuse(RoomErrorCodes.ROOM_FULL, "The room is full.");

        int actor = _nextActor++;
        var local = request.Node == _node.Name ? _node.FindLocal(request.Connection) : null;
        var member = new Member { Observer = local ?? request.Member, Token = request.Token, UserId = request.UserId, StampsLinkLoss = request.StampsLinkLoss };
        if (_members.Count == 0) _master = actor;
        _members.Add(actor, member);
        _line.Add(actor, member.Token, member.Observer);

        var entered = Encode(new WireMessage { Op = WireOp.PlayerEntered, Players = { Describe(actor, member) } });
        FanOut(entered, except: actor);
        var snapshot = new WireMessage
        {
            Op = WireOp.Joined,
            Text = this.GetPrimaryKeyString(),
            Actor = actor,
            Number = _master,
            Flag = _open,
            Code = (byte)_maxPlayers,
            Props = _props.ToList(),
        };
        foreach (var (a, m) in _members) snapshot.Players.Add(Describe(a, m));
        // The creator hears of its room once a random join can find it, unless the matchmaker is slow to answer.
        await UpdateLobbyBriefly();
        return new JoinReply { Ok = true, Actor = actor, Snapshot = new Frame(RoomWire.Encode(snapshot)) };
    }

    public Task Leave(int actor, int token, double linkWentAt)
    {
        // The gateway's word is taken only within what the room itself knows: not later than now.
        if (Find(actor, token) is not null) Remove(actor, Math.Min(linkWentAt, _node.Now));
        return Task.CompletedTask;
    }

    public Task<bool> Touch(int actor, int token) => Task.FromResult(Find(actor, token) is not null && _line.Touch(actor, token));

    public Task<bool> SetPlayerProperties(int actor, int token, Frame update) =>
        Task.FromResult(Find(actor, token) is not { } m || Apply(m.Props, update));

    public Task<bool> SetRoomProperties(int actor, int token, Frame update) =>
        Task.FromResult(Find(actor, token) is null || Apply(_props, update));

    /// <summary>Merges an update into a table and fans it out; refuses one that would take the table past its key limit.</summary>
    private bool Apply(Dictionary<string, RoomValue> table, Frame update)
    {
        if (!RoomWire.TryDecode(update.Bytes, out var msg, out _)) return true;
        int added = msg.Props.Select(p => p.Key).Distinct(StringComparer.Ordinal).Count(k => !table.ContainsKey(k));
        if (table.Count + added > MAX_KEYS) return false;
        Merge(table, msg.Props);
        FanOut(update, except: 0);
        return true;
    }

    public async Task SetOpen(int actor, int token, bool open)
    {
        if (Find(actor, token) is null) return;
        _open = open;
        await UpdateLobbyBriefly();
    }

    public Task<bool> Relay(int actor, int token, Frame frame, bool includeSender) =>
        Task.FromResult(Find(actor, token) is not null && _line.TryRelay(actor, token, frame, includeSender));

    private Member? Find(int actor, int token) =>
        _members.TryGetValue(actor, out var m) && m.Token == token ? m : null;

    /// <summary>
    /// Drops a member whose link went at <paramref name="linkWentAt"/> (service clock, seconds). The screens that asked
    /// for it are told that moment with the leave, so both screens can judge the last round by the same instant.
    /// </summary>
    private void Remove(int actor, double linkWentAt)
    {
        _members.Remove(actor);
        _line.Remove(actor);
        if (actor == _master) _master = _members.Count > 0 ? _members.Keys.First() : 0;
        var plain = Encode(new WireMessage { Op = WireOp.PlayerLeft, Actor = actor, Number = _master });
        var stamped = Encode(new WireMessage { Op = WireOp.PlayerLeft, Actor = actor, Number = _master, Flag = true, Time = linkWentAt });
        _line.FanOutEach(a => _members.TryGetValue(a, out var m) && m.StampsLinkLoss ? stamped : plain);
        _ = UpdateLobby();
        if (_members.Count == 0) DeactivateOnIdle();
    }

    private Task OnTimer(CancellationToken cancel)
    {
        if (_members.Count == 0)
        {
            // Only a call for a room that was never made (or is gone) activates an empty grain: let it go.
            DeactivateOnIdle();
            return Task.CompletedTask;
        }
        ExpireLapsed();
        // A waiting room says so again now and then: the matchmaker may have been lost with its node and begun anew.
        _ = UpdateLobby(again: true);
        return Task.CompletedTask;
    }

    public Task ExpireMembers()
    {
        ExpireLapsed();
        return Task.CompletedTask;
    }

    private void ExpireLapsed()
    {
        foreach (int actor in _line.Lapsed(MEMBER_LEASE))
        {
            _log.LogInformation("Room {Room}: actor {Actor} lost its gateway", this.GetPrimaryKeyString(), actor);
            Remove(actor, _node.Now - _line.SecondsSinceHeard(actor));
        }
    }

    private void FanOut(Frame frame, int except) => _line.FanOut(frame, except);

    /// <summary>
    /// Tells the lobby's matchmaker whether the room takes joiners, in the background: no member waits long for a
    /// matchmaker that may be on a node being lost. One update is on its way at a time, and each sends the room's
    /// state as it is then, so the last word is always the current one.
    /// </summary>
    private Task UpdateLobby(bool again = false)
    {
        _lobbyAgain |= again;
        if (_lobbyWork is not null) return _lobbyWork;
        var work = PublishLobbyAsync();
        if (!work.IsCompleted) _lobbyWork = work;
        return work;
    }

    /// <summary>The update, waited for at most <see cref="LOBBY_WAIT"/>.</summary>
    private async Task UpdateLobbyBriefly()
    {
        try
        {
            await UpdateLobby().WaitAsync(LOBBY_WAIT);
        }
        catch (TimeoutException)
        {
            // The update goes on in the background.
        }
    }

    private async Task PublishLobbyAsync()
    {
        try
        {
            while (true)
            {
                bool joinable = _created && _open && _members.Count > 0 && _members.Count < _maxPlayers;
                bool again = _lobbyAgain && joinable;
                _lobbyAgain = false;
                if (_lobby.Length == 0 || (joinable == _lastJoinable && !again)) return;
                try
                {
                    await GrainFactory.GetGrain<IMatchmakerGrain>(_lobby).Update(this.GetPrimaryKeyString(), joinable);
                    _lastJoinable = joinable;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Matchmaking is lost with its node: the room still works, it is only not found by random joins
                    // until the next look (every 2 s) gets through.
                    _log.LogWarning("Room {Room}: the matchmaker could not be told ({Error})", this.GetPrimaryKeyString(), e.Message);
                    return;
                }
            }
        }
        finally
        {
            _lobbyWork = null;
        }
    }

    private WirePlayer Describe(int actor, Member m) => new()
    {
        Actor = actor,
        UserId = _publishUserId ? m.UserId : "",
        Props = m.Props.ToList(),
    };

    private static void Merge(Dictionary<string, RoomValue> into, List<KeyValuePair<string, RoomValue>> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.Kind == RoomValueKind.Null) into.Remove(key);
            else into[key] = value;
        }
    }

    private static Frame Encode(WireMessage m) => new(RoomWire.Encode(m));

    private static JoinReply Refuse(int code, string message) => new() { Ok = false, Code = code, Message = message };
}
