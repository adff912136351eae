using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;

namespace Plinth.Rooms.Server;

/// <summary>
/// One screen's WebSocket on this node. Reads, validates and stamps the screen's frames and hands them to its room in the
/// order they came; writes the room's fan-out back in the room's order. Nothing the screen sends can throw out of here:
/// a bad frame is dropped with a warning, a screen that keeps sending them is disconnected.
/// </summary>
internal sealed partial class RoomConnection : IRoomMember
{
    /// <summary>Messages a second a screen may send.</summary>
    public const int MAX_MESSAGES_PER_SECOND = 200;

    /// <summary>Bad messages within <see cref="STRIKE_WINDOW_SECONDS"/> after which the screen is disconnected.</summary>
    public const int MAX_STRIKES = 50;

    public const double STRIKE_WINDOW_SECONDS = 10;

    /// <summary>
    /// How often a member's gateway tells its room it still holds the member, in seconds: often enough that a room drops
    /// the members of a dead gateway within <see cref="RoomGrain.MEMBER_LEASE"/>, before the other screen's round goes far.
    /// </summary>
    public const double TOUCH_SECONDS = 0.4;

    private const int MAX_QUEUED_FRAMES = 8192;

    /// <summary>How long a closing connection waits for the screen to answer its close, in seconds.</summary>
    private const double LINGER_SECONDS = 2;
    private const int WARNINGS_PER_CONNECTION = 5;

    private readonly WebSocket _socket;
    private readonly IGrainFactory _grains;
    private readonly NodeState _node;
    private readonly RoomServerOptions _options;
    private readonly ILogger _log;
    private readonly ConcurrentQueue<byte[]> _outbox = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RateLimit _rate;
    private readonly object _gate = new();
    private readonly SortedDictionary<long, Frame> _pending = new();
    private readonly string _id;
    private IRoomMember? _self;
    private int _queued;
    private int _sending;
    private volatile bool _outboxClosed;
    private CancellationToken _sendCancel;
    private long _lastHeardTicks;
    private long _lastTouchTicks;
    private bool _touching;

    // Membership; written under _gate.
    private int _token;
    private int _tokens;
    private long _nextSeq;
    private bool _blocked;
    private IRoomGrain? _room;
    private RoomLine? _line;
    private int _actor;

    // Reader-side state (one thread at a time).
    private string _appId = "";
    private string _version = "";
    private string _userId = "";
    private bool _greeted;
    private int _protocol;
    private int _strikes;
    private long _strikeWindowStart;
    private int _warnings;
    private int _closing;
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _readerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RoomDisconnectCause _cause;

    private readonly long _number;

    public RoomConnection(WebSocket socket, IGrainFactory grains, NodeState node, RoomServerOptions options, ILogger log, long number, string id)
    {
        _number = number;
        _socket = socket;
        _grains = grains;
        _node = node;
        _options = options;
        _log = log;
        _id = id;
        _rate = new RateLimit(MAX_MESSAGES_PER_SECOND, _clock.Elapsed.Ticks);
    }

    private long NowTicks => _clock.Elapsed.Ticks;

    /// <summary>
    /// When the screen's link went, on the service clock (seconds), for a connection ending with <paramref name="cause"/>:
    /// a screen gone silent went when it was last heard from; any other ending (a closed or broken socket, a kick) is now.
    /// </summary>
    private double LinkWentAt(RoomDisconnectCause cause) => cause == RoomDisconnectCause.TimedOut
        ? _node.Now - TimeSpan.FromTicks(NowTicks - Volatile.Read(ref _lastHeardTicks)).TotalSeconds
        : _node.Now;

    public async Task RunAsync(CancellationToken aborted)
    {
        if (!_node.TryAddConnection())
        {
            _log.LogInformation("{Conn}: refused, the concurrent-user limit of {Max} is reached", _id, _node.MaxUsers);
            await RefuseAsync(RoomDisconnectCause.LimitReached);
            return;
        }
        using var link = CancellationTokenSource.CreateLinkedTokenSource(aborted, _stop.Token);
        _self = _grains.CreateObjectReference<IRoomMember>(this);
        Volatile.Write(ref _lastHeardTicks, NowTicks);
        _lastTouchTicks = NowTicks;
        _sendCancel = link.Token;
        _node.AddLocal(_number, this);
        try
        {
            await ReceiveLoopAsync(link.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The screen went away or we are closing.
        }
        catch (Exception e)
        {
            _log.LogError(e, "{Conn}: the connection failed", _id);
        }
        finally
        {
            _readerDone.TrySetResult();
            await CloseAsync(RoomDisconnectCause.ClientDisconnect, tellScreen: false);
            _node.RemoveLocal(_number);
            _grains.DeleteObjectReference<IRoomMember>(_self);
            _node.RemoveConnection();
            if (_strikes > 0 || _warnings > WARNINGS_PER_CONNECTION)
                _log.LogInformation("{Conn}: closed ({Cause}) after {Warnings} bad messages", _id, _cause.ToText(), _warnings);
        }
    }

    private async Task RefuseAsync(RoomDisconnectCause cause)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.SendAsync(RoomWire.Encode(new WireMessage { Op = WireOp.Disconnect, Code = (byte)cause }),
                WebSocketMessageType.Binary, true, timeout.Token);
            await _socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, cause.ToText(), timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException) { }
    }

    private async Task ReceiveLoopAsync(CancellationToken cancel)
    {
        // Game frames are small: a connection holds 1 KB and grows to the 16 KB limit only when a frame needs it.
        var buffer = new byte[1024];
        while (!cancel.IsCancellationRequested)
        {
            int length = 0;
            bool oversize = false;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length < RoomWire.MAX_FRAME_BYTES) Array.Resize(ref buffer, RoomWire.MAX_FRAME_BYTES);
                    else { oversize = true; length = 0; }
                }
                result = await _socket.ReceiveAsync(buffer.AsMemory(length), cancel);
                if (result.MessageType == WebSocketMessageType.Close) return;
                length += result.Count;
            } while (!result.EndOfMessage);

            // Once closing, what the screen still sends is read and dropped until its own close arrives: a socket torn
            // down with unread bytes resets the line, and the screen would lose the frame that tells it why.
            if (Volatile.Read(ref _closing) != 0) continue;
            long now = NowTicks;
            Volatile.Write(ref _lastHeardTicks, now);
            if (oversize) { Strike($"a frame over {RoomWire.MAX_FRAME_BYTES} bytes"); continue; }
            if (result.MessageType != WebSocketMessageType.Binary) { Strike("a text frame"); continue; }
            if (!_rate.TryTake(now)) { Strike($"over {MAX_MESSAGES_PER_SECOND} messages a second"); continue; }
            var frame = buffer.AsMemory(0, length);
            string? refusal;
            try
            {
                if (_greeted && length > 0 && (WireOp)buffer[0] is WireOp.Call or WireOp.State) refusal = await RelayFrameAsync(frame);
                else refusal = RoomWire.TryDecode(frame.Span, out var message, out string malformed) ? await HandleAsync(message) : malformed;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Only the service side can fail here (a node lost mid-call): the room is gone for this screen.
                _log.LogWarning("{Conn}: the room could not be reached ({Error})", _id, e.GetType().Name + ": " + e.Message);
                _ = CloseAsync(RoomDisconnectCause.ServerLost, tellScreen: true);
                continue;
            }
            if (refusal is not null) Strike(refusal);
        }
    }

    private void Strike(string why)
    {
        long now = NowTicks;
        if (now - _strikeWindowStart > TimeSpan.FromSeconds(STRIKE_WINDOW_SECONDS).Ticks)
        {
            _strikeWindowStart = now;
            _strikes = 0;
        }
        _strikes++;
        if (++_warnings <= WARNINGS_PER_CONNECTION)
            _log.LogWarning("{Conn}: dropped a bad message: {Why}", _id, why);
        if (_strikes > MAX_STRIKES)
        {
            _log.LogWarning("{Conn}: disconnected after {Strikes} bad messages within {Window} s", _id, _strikes, STRIKE_WINDOW_SECONDS);
            _ = CloseAsync(RoomDisconnectCause.Kicked, tellScreen: true);
        }
    }

    /// <summary>
    /// Writes queued frames in order until the queue is empty; one drain at a time. The first writes run on the thread
    /// that queued them (a relaying screen's reader, or the room's turn), as a plain relay would, and only a write
    /// that must wait for the socket moves the rest to the thread pool.
    /// </summary>
    private async Task DrainAsync()
    {
        try
        {
            while (true)
            {
                while (_outbox.TryDequeue(out var frame))
                {
                    // Counted until written: the close waits for the count to reach zero before it ends the socket.
                    try { await _socket.SendAsync(frame.AsMemory(), WebSocketMessageType.Binary, true, _sendCancel).ConfigureAwait(false); }
                    finally { Interlocked.Decrement(ref _queued); }
                }
                Volatile.Write(ref _sending, 0);
                // A frame queued after the last dequeue but before the flag cleared found a drain running: take it now.
                if (_outbox.IsEmpty || Interlocked.CompareExchange(ref _sending, 1, 0) != 0) return;
            }
        }
        catch (Exception e)
        {
            if (e is not (WebSocketException or OperationCanceledException or IOException or ObjectDisposedException))
                _log.LogDebug(e, "{Conn}: a write failed", _id);
            _stop.Cancel();
        }
    }

    /// <summary>
    /// One look at the connection by the node's watch (<see cref="ConnectionWatch"/>, one thread, a few times a second):
    /// drops a screen silent for too long, and every <see cref="TOUCH_SECONDS"/> tells the room it still holds the member.
    /// </summary>
    internal void Watch()
    {
        if (Volatile.Read(ref _closing) != 0) return;
        long now = NowTicks;
        if (now - Volatile.Read(ref _lastHeardTicks) > TimeSpan.FromSeconds(_options.SilenceSeconds).Ticks)
        {
            _log.LogInformation("{Conn}: silent for {Seconds} s, dropped", _id, _options.SilenceSeconds);
            _ = CloseAsync(RoomDisconnectCause.TimedOut, tellScreen: true);
            return;
        }
        if (now - _lastTouchTicks < TimeSpan.FromSeconds(TOUCH_SECONDS).Ticks || Volatile.Read(ref _touching)) return;
        _lastTouchTicks = now;
        var (room, line, actor, token) = Membership();
        if (room is null) return;
        if (line is null)
        {
            Volatile.Write(ref _touching, true);
            _ = TouchAsync(room, actor, token);
        }
        else if (!line.Touch(actor, token)) _ = CloseAsync(RoomDisconnectCause.ServerLost, tellScreen: true);
    }

    private async Task TouchAsync(IRoomGrain room, int actor, int token)
    {
        bool known;
        try
        {
            known = await room.Touch(actor, token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogInformation("{Conn}: the room's node is lost ({Error})", _id, e.GetType().Name);
            known = false;
        }
        Volatile.Write(ref _touching, false);
        if (!known && Membership().Token == token) await CloseAsync(RoomDisconnectCause.ServerLost, tellScreen: true);
    }

    /// <summary>
    /// Ends the connection once: tells the screen why, leaves the room, stops the loops. Every caller waits for the one
    /// close, so the connection is not torn down while the frame that says why is still on its way.
    /// </summary>
    private Task CloseAsync(RoomDisconnectCause cause, bool tellScreen)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return _closed.Task;
        return CloseOnceAsync(cause, tellScreen);
    }

    private async Task CloseOnceAsync(RoomDisconnectCause cause, bool tellScreen)
    {
        try { await EndAsync(cause, tellScreen); }
        finally { _closed.TrySetResult(); }
    }

    private async Task EndAsync(RoomDisconnectCause cause, bool tellScreen)
    {
        _cause = cause;
        var (room, _, actor, token) = Membership();
        lock (_gate) { _token = 0; _room = null; _line = null; }
        if (tellScreen) Enqueue(RoomWire.Encode(new WireMessage { Op = WireOp.Disconnect, Code = (byte)cause }));
        _outboxClosed = true;
        if (room is not null && cause != RoomDisconnectCause.ServerLost)
        {
            try { await room.Leave(actor, token, LinkWentAt(cause)); }
            catch (Exception e) when (e is not OutOfMemoryException) { _log.LogDebug(e, "{Conn}: leaving the room failed", _id); }
        }
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            while (Volatile.Read(ref _queued) > 0 && !timeout.IsCancellationRequested && _socket.State == WebSocketState.Open)
                await Task.Delay(10, timeout.Token);
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, cause.ToText(), timeout.Token);
            // Give the screen the moment to read the close and answer it; the reader drops what it still sends.
            await _readerDone.Task.WaitAsync(TimeSpan.FromSeconds(LINGER_SECONDS));
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException or TimeoutException) { }
        _stop.Cancel();
    }

    /// <summary>The current membership: the room, its fan-out when the room lives on this node, the actor and token.</summary>
    private (IRoomGrain? Room, RoomLine? Line, int Actor, int Token) Membership()
    {
        lock (_gate) return (_room, _line, _actor, _token);
    }

    /// <summary>Queues a frame for the screen and starts a drain when none runs; frames after the close are dropped.</summary>
    private void Enqueue(byte[] frame)
    {
        if (_outboxClosed) return;
        if (Interlocked.Increment(ref _queued) > MAX_QUEUED_FRAMES)
        {
            Interlocked.Decrement(ref _queued);
            // A screen that reads nothing while its room keeps talking would hold memory without end.
            _log.LogWarning("{Conn}: dropped, it stopped reading ({Count} frames queued)", _id, MAX_QUEUED_FRAMES);
            _ = CloseAsync(RoomDisconnectCause.TimedOut, tellScreen: false);
            return;
        }
        _outbox.Enqueue(frame);
        if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0) _ = DrainAsync();
    }

    /// <summary>A frame of the room's fan-out; written in sequence order, held while earlier ones are on their way.</summary>
    public Task Deliver(int token, long seq, Frame frame)
    {
        lock (_gate)
        {
            if (token != _token || token == 0 || seq < _nextSeq) return Task.CompletedTask;
            if (_blocked || seq != _nextSeq)
            {
                if (_pending.Count < MAX_QUEUED_FRAMES) _pending[seq] = frame;
                return Task.CompletedTask;
            }
            Enqueue(frame.Bytes);
            _nextSeq++;
            FlushPendingLocked();
        }
        return Task.CompletedTask;
    }

    private void FlushPendingLocked()
    {
        while (_pending.Remove(_nextSeq, out var next))
        {
            Enqueue(next.Bytes);
            _nextSeq++;
        }
    }
}
