/*
 * Answers a screen's frames: ReceiveLoopAsync passes the calls and states of a greeted screen to
 * RelayFrameAsync and decodes the rest for HandleAsync. A returned string counts as a strike
 * against the screen, while null means the frame was handled or quietly dropped. Hello must come
 * first, because the lobby key and the join request use the identity it stores. Joining installs a
 * membership (room, line, actor, token) under _gate; later frames are checked against it and leave
 * through RelayAsync, until leaving or closing clears it.
 */
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Plinth.Rooms.Server;

internal sealed partial class RoomConnection
{
    private const int JOIN_ATTEMPTS = 5;

    /// <summary>
    /// Handles one well-formed frame; returns why it was refused, or null. Throws only when the service fails. Runs once
    /// per frame, so its state machine comes from a pool rather than the heap.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<string?> HandleAsync(WireMessage m)
    {
        if (!_greeted && m.Op != WireOp.Hello) return $"{m.Op} before Hello";
        switch (m.Op)
        {
            case WireOp.Hello: return Hello(m);
            case WireOp.Ping:
                if (!double.IsFinite(m.Time)) return "a ping's clock reading must be finite";
                Enqueue(RoomWire.Encode(new WireMessage { Op = WireOp.Pong, Time = m.Time, Time2 = _node.Now }));
                return null;
            case WireOp.Stats:
                Enqueue(RoomWire.Encode(new WireMessage { Op = WireOp.StatsReply, Text = _node.Region, Number = _node.ClusterConnections, Time = _node.Now }));
                return null;
            case WireOp.JoinRandom: return await JoinRandomAsync();
            case WireOp.CreateRoom:
                if (m.Number is < 1 or > 2) return "a room holds 1 or 2 players";
                return await CreateAsync(m.Number, m.Flag);
            case WireOp.LeaveRoom: return await LeaveAsync();
        }

        // Read once under the lock, so room, actor and token belong to the same membership even if
        // a close clears the fields meanwhile. The operations above need no room.
        var (room, line, actor, token) = Membership();
        if (room is null)
        {
            // A screen may still send a few messages for the room it has just left: not its fault.
            _log.LogDebug("{Conn}: {Op} outside a room dropped", _id, m.Op);
            return null;
        }
        switch (m.Op)
        {
            case WireOp.SetPlayerProps or WireOp.SetRoomProps:
            {
                if (EdgeRules.CheckProps(m.Props) is { } bad) return bad;
                bool player = m.Op == WireOp.SetPlayerProps;
                // The actor comes from the membership, not from the message, so a screen cannot
                // set properties in another player's name.
                var update = new Frame(RoomWire.Encode(new WireMessage { Op = player ? WireOp.PlayerProps : WireOp.RoomProps, Actor = actor, Props = m.Props }));
                bool accepted = player ? await room.SetPlayerProperties(actor, token, update) : await room.SetRoomProperties(actor, token, update);
                return accepted ? null : $"a property table holds at most {RoomGrain.MAX_KEYS} keys";
            }
            case WireOp.SetOpen:
                await room.SetOpen(actor, token, m.Flag);
                return null;
            case WireOp.RaiseEvent:
                if (EdgeRules.CheckTime(m.Time) is { } badTime) return badTime;
                return await RelayAsync(room, line, actor, token, new Frame(RoomWire.Encode(new WireMessage { Op = WireOp.Event, Actor = actor, Code = m.Code, Time = m.Time })), includeSender: true);
            case WireOp.Instantiate:
            {
                // With Flag false, actor 3 may use view ids 3001 to 3999; with Flag true the
                // object is the room's and the id must be 1 to 999.
                string? bad = EdgeRules.CheckText(m.Text, EdgeRules.MAX_NAME, "a template name")
                    ?? EdgeRules.CheckTime(m.Time)
                    ?? EdgeRules.CheckValues([m.Position, m.Rotation])
                    ?? EdgeRules.CheckOwnView(m.ViewId, actor, m.Flag);
                if (bad is not null) return bad;
                m.Op = WireOp.Instantiated;
                m.Actor = actor;
                return await RelayAsync(room, line, actor, token, new Frame(RoomWire.Encode(m)), includeSender: false);
            }
            default:
                return $"{m.Op} is not a screen's message";
        }
    }

    /// <summary>
    /// The hot path, ten states a second per screen: a call or state checked in place, then stamped by copying its bytes,
    /// without decoding it into a message. Returns why it was refused, or null; throws only when the service fails.
    /// </summary>
    private ValueTask<string?> RelayFrameAsync(ReadOnlyMemory<byte> raw)
    {
        // Shape is checked before membership and ranges after it: a malformed frame is a strike
        // even outside a room, but a well-formed one sent just after leaving is not.
        if (!RoomWire.TryScanRelay(raw.Span, out var scan, out string malformed)) return ValueTask.FromResult<string?>(malformed);
        var (room, line, actor, token) = Membership();
        if (room is null)
        {
            _log.LogDebug("{Conn}: {Op} outside a room dropped", _id, scan.Op);
            return ValueTask.FromResult<string?>(null);
        }
        if (EdgeRules.CheckRelay(scan) is { } bad) return ValueTask.FromResult<string?>(bad);
        // For actor 1, view 2005 gives owner 2 and is dropped without a strike, while view 7 gives
        // owner 0 and passes for any member.
        int owner = EdgeRules.OwnerOf(scan.ViewId);
        if (owner != 0 && owner != actor)
        {
            // Only a view's owner speaks for it; the room's own views answer to every member.
            if (++_warnings <= WARNINGS_PER_CONNECTION)
                _log.LogWarning("{Conn}: dropped a {Op} on view {View}, owned by actor {Owner}", _id, scan.Op, scan.ViewId, owner);
            return ValueTask.FromResult<string?>(null);
        }
        // The frame needs bytes of its own: raw is a slice of the receive buffer, which the next
        // read overwrites.
        var stamped = new Frame(RoomWire.Stamp(raw.Span, scan.Op == WireOp.Call ? WireOp.Called : WireOp.Streamed, actor));
        return RelayAsync(room, line, actor, token, stamped, includeSender: false);
    }

    private string? Hello(WireMessage m)
    {
        if (_greeted) return "a second Hello";
        string? bad = EdgeRules.CheckText(m.Text, EdgeRules.MAX_APP_ID, "the application id")
            ?? EdgeRules.CheckText(m.Text2, EdgeRules.MAX_VERSION, "the game version")
            ?? EdgeRules.CheckText(m.Text3, EdgeRules.MAX_USER_ID, "the user id", allowEmpty: true);
        if (bad is not null) return bad;
        // The close is not awaited, because it waits for the reader to finish and this runs on the
        // reader: awaiting it would stall both until the linger time runs out. Null is returned as
        // the screen is already being told why.
        if (m.Number < RoomWire.OLDEST_PROTOCOL_VERSION || m.Number > _options.NewestProtocol)
        {
            _log.LogInformation("{Conn}: speaks protocol {Version}, this node {Ours}", _id, m.Number, _options.NewestProtocol);
            _ = CloseAsync(RoomDisconnectCause.Refused, tellScreen: true);
            return null;
        }
        // Set only after every check has passed, so a Hello with a bad text leaves the connection
        // ungreeted and may be sent again.
        _greeted = true;
        _protocol = m.Number;
        _appId = m.Text;
        _version = m.Text2;
        _userId = m.Text3;
        Enqueue(RoomWire.Encode(new WireMessage { Op = WireOp.Welcome, Text = _node.Region, Number = _node.ClusterConnections, Time = _node.Now }));
        return null;
    }

    /// <summary>
    /// The lengths keep different pairs apart: app "a|b" with version "c" gives "3:a|b|1:c|…", and
    /// app "a" with version "b|c" gives "1:a|3:b|c|…". Without them both would start "a|b|c|" and
    /// share a matchmaker.
    /// </summary>
    private string Lobby => $"{_appId.Length}:{_appId}|{_version.Length}:{_version}|{_node.Region}";

    private async Task<string?> JoinRandomAsync()
    {
        if (Membership().Room is not null) { JoinFailed(RoomErrorCodes.ALREADY_IN_ROOM, "Already in a room.", create: false); return null; }
        var lobby = _grains.GetGrain<IMatchmakerGrain>(Lobby);
        // Each failed try reports its room as not joinable before asking again. Finding no room
        // ends the loop early, and both ways out answer NO_MATCH_FOUND.
        for (int attempt = 0; attempt < JOIN_ATTEMPTS; attempt++)
        {
            string? roomId;
            try { roomId = await lobby.Find(); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                JoinFailed(RoomErrorCodes.SERVICE_UNAVAILABLE, "Matchmaking is unavailable: " + e.GetType().Name, create: false);
                return null;
            }
            if (roomId is null) break;
            JoinReply reply;
            try { reply = await JoinRoomAsync(roomId, create: false, maxPlayers: 0, publishUserId: false); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The room's node is being lost: forget the room and look again.
                _log.LogInformation("{Conn}: room {Room} unreachable ({Error})", _id, roomId, e.GetType().Name);
                reply = new JoinReply { Ok = false, Code = RoomErrorCodes.ROOM_NOT_FOUND };
            }
            if (reply.Ok) return null;
            try { await lobby.Update(roomId, joinable: false); }
            catch (Exception e) when (e is not OperationCanceledException) { _log.LogDebug(e, "matchmaker update failed"); }
        }
        JoinFailed(RoomErrorCodes.NO_MATCH_FOUND, "No match found", create: false);
        return null;
    }

    private async Task<string?> CreateAsync(int maxPlayers, bool publishUserId)
    {
        if (Membership().Room is not null) { JoinFailed(RoomErrorCodes.ALREADY_IN_ROOM, "Already in a room.", create: true); return null; }
        JoinReply reply;
        // A fresh GUID names the room, so creating one does not depend on the matchmaker finding a
        // free id.
        try { reply = await JoinRoomAsync(Guid.NewGuid().ToString("N"), create: true, maxPlayers, publishUserId); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            reply = new JoinReply { Ok = false, Code = RoomErrorCodes.SERVICE_UNAVAILABLE, Message = "The room could not be created: " + e.GetType().Name };
        }
        if (!reply.Ok) JoinFailed(reply.Code, reply.Message, create: true);
        return null;
    }

    /// <summary>
    /// Joins in three steps: opens a new token with delivery blocked, calls the grain outside the
    /// lock, then installs the membership and releases what arrived meanwhile. Failures other than
    /// an exception come back in the reply, for the caller to report.
    /// </summary>
    private async Task<JoinReply> JoinRoomAsync(string roomId, bool create, int maxPlayers, bool publishUserId)
    {
        var room = _grains.GetGrain<IRoomGrain>(roomId);
        int token;
        lock (_gate)
        {
            // The token is set before the call because the room may deliver frames before the Join
            // reply is handled, and Deliver drops those whose token is not current. Numbers only
            // go up, so frames of an earlier membership do not match; 0 means no membership.
            token = ++_tokens;
            _token = token;
            _nextSeq = 1;
            _blocked = true;
            _pending.Clear();
        }
        JoinReply reply;
        try
        {
            reply = await room.Join(new JoinRequest
            {
                Create = create,
                MaxPlayers = maxPlayers,
                PublishUserId = publishUserId,
                Lobby = Lobby,
                Member = _self,
                Token = token,
                UserId = _userId,
                Node = _node.Name,
                Connection = _number,
                StampsLinkLoss = _protocol >= 2,
            });
        }
        catch
        {
            // Cleared only if still this join's token, since a close may have reset it during the
            // call.
            lock (_gate) if (_token == token) _token = 0;
            throw;
        }
        lock (_gate)
        {
            // A close during the call has zeroed the token; storing the room now would give a
            // closing connection a membership again.
            if (_token != token) return reply;
            if (!reply.Ok || reply.Snapshot is null)
            {
                _token = 0;
                return reply;
            }
            _room = room;
            // Null when the room is active on another node; RelayAsync then uses the grain call.
            _line = _node.FindLine(roomId);
            _actor = reply.Actor;
            _blocked = false;
            // The snapshot must go out before any held frame. If frames 1 and 2 came early, the
            // screen gets snapshot, 1, 2, and _nextSeq becomes 3. Holding _gate keeps Deliver from
            // slipping a frame in between.
            Enqueue(reply.Snapshot.Bytes);
            FlushPendingLocked();
        }
        return reply;
    }

    private async Task<string?> LeaveAsync()
    {
        var (room, _, actor, token) = Membership();
        if (room is null) return null;
        // Cleared before the grain call, so fan-out arriving while the room handles the leave is
        // dropped and no room frame is queued after Left. If the call throws, the close that
        // follows finds no room and does not leave twice.
        lock (_gate) { _token = 0; _room = null; _line = null; }
        await room.Leave(actor, token, _node.Now);
        Enqueue(RoomWire.Encode(new WireMessage { Op = WireOp.Left }));
        return null;
    }

    /// <summary>
    /// Hands a stamped frame to the room. A room on this node takes it through its fan-out, in the room's order, without a
    /// grain call; a frame from a membership the room no longer holds is dropped either way.
    /// </summary>
    private static async ValueTask<string?> RelayAsync(IRoomGrain room, RoomLine? line, int actor, int token, Frame stamped, bool includeSender)
    {
        if (line is not null) line.TryRelay(actor, token, stamped, includeSender);
        else await room.Relay(actor, token, stamped, includeSender);
        return null;
    }

    /// <summary>
    /// Flag tells the screen which request failed: true for CreateRoom, false for JoinRandom.
    /// Callers return null after this, so a failed join is not a strike.
    /// </summary>
    private void JoinFailed(int code, string message, bool create) =>
        Enqueue(RoomWire.Encode(new WireMessage { Op = WireOp.JoinFailed, Number = code, Text = message, Flag = create }));
}
