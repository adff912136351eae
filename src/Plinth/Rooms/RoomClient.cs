using System.Net.WebSockets;
using System.Threading.Channels;

namespace Plinth.Rooms;

/// <summary>
/// A screen's connection to the room service (BCL only). Call every member from the main thread; every callback and every
/// change of the state it reports happens on the main thread, through the engine's queue (<see cref="App.Post"/>), in the
/// order the service sent it. The network time keeps answering after a disconnect.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    /// <summary>State-stream updates a second for streamed views.</summary>
    public const int SERIALIZATION_RATE = 10;

    private readonly RoomClientOptions _options;
    private readonly RoomClock _clock = new();
    private Session? _session;
    private RoomClientState _state;
    private RoomDisconnectCause _cause;
    private Timer? _serializeTimer;
    private double _lastRoomFrameTime;
    private int _protocol = RoomWire.PROTOCOL_VERSION;

    /// <summary>A client for the service at <paramref name="options"/>; nothing happens before <see cref="Connect"/>.</summary>
    public RoomClient(RoomClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>Where the client stands.</summary>
    public RoomClientState State => _state;

    /// <summary>Connected to the service (in a room or not).</summary>
    public bool IsConnected => _state is RoomClientState.ConnectedToMaster or RoomClientState.Joining or RoomClientState.Joined or RoomClientState.Leaving;

    /// <summary>Connected, clock synchronised, and not in the middle of a join, create or leave.</summary>
    public bool IsConnectedAndReady => _state is RoomClientState.ConnectedToMaster or RoomClientState.Joined;

    /// <summary>Why the last connection ended; <see cref="RoomDisconnectCause.None"/> while it lives.</summary>
    public RoomDisconnectCause DisconnectCause => _cause;

    /// <summary>The region the service says it serves ("none" before the first connection).</summary>
    public string Region { get; private set; } = "none";

    /// <summary>Players connected to the whole service when this screen connected (or last asked).</summary>
    public int PlayersCount { get; private set; }

    /// <summary>Network time in seconds, the same on every screen of the room; monotonic; answers when disconnected.</summary>
    public double Time => _clock.Now;

    /// <summary>
    /// Network time (seconds) at which the last frame from the room (a member's entry, leave, properties, event,
    /// instantiation, call or state) arrived; 0 before any. Once the connection is gone it says when this screen's link
    /// to the room went. Safe from any thread.
    /// </summary>
    public double LastRoomFrameTime => Volatile.Read(ref _lastRoomFrameTime);

    /// <summary>The service's round trip in whole milliseconds; keeps its last value once disconnected.</summary>
    public int PingMs => _clock.PingMs;

    /// <summary>The game version this client is matched by.</summary>
    public string GameVersion => _options.GameVersion;

    /// <summary>Opens the connection; <see cref="IRoomCallbacks.OnConnectedToMaster"/> or <see cref="IRoomCallbacks.OnDisconnected"/> follows.</summary>
    public void Connect()
    {
        if (_state != RoomClientState.Disconnected) return;
        _state = RoomClientState.Connecting;
        _cause = RoomDisconnectCause.None;
        _clock.Restart();
        Volatile.Write(ref _lastRoomFrameTime, 0);
        var session = new Session(this);
        _session = session;
        _ = Task.Run(session.RunAsync);
    }

    /// <summary>Leaves the room and closes the connection; <see cref="IRoomCallbacks.OnDisconnected"/> follows with "client disconnect".</summary>
    public void Disconnect()
    {
        var session = _session;
        if (session is null) return;
        session.Close(RoomDisconnectCause.ClientDisconnect);
    }

    /// <summary>Asks again for the region and the service's player count.</summary>
    public void RefreshStats() => Send(new WireMessage { Op = WireOp.Stats });

    /// <summary>Closes the connection without callbacks.</summary>
    public void Dispose()
    {
        _serializeTimer?.Dispose();
        _serializeTimer = null;
        var session = _session;
        _session = null;
        session?.Close(RoomDisconnectCause.ClientDisconnect);
        ResetRoom();
        _state = RoomClientState.Disconnected;
    }

    private bool Send(WireMessage message)
    {
        var session = _session;
        if (session is null || !IsConnected) return false;
        return session.Send(RoomWire.Encode(message));
    }

    private void Post(Session from, Action work) =>
        App.Post(() =>
        {
            if (ReferenceEquals(_session, from)) work();
        });

    /// <summary>One connection attempt and its life: its own socket, outbox and threads.</summary>
    private sealed class Session
    {
        private readonly RoomClient _owner;
        private readonly ClientWebSocket _socket = new();
        private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource _stop = new();
        private RoomDisconnectCause _closeCause;
        private int _ended;
        private double _lastHeard;
        private readonly byte[] _receiveBuffer = new byte[RoomWire.MAX_FRAME_BYTES];

        public Session(RoomClient owner)
        {
            _owner = owner;
            Protocol = owner._protocol;
        }

        /// <summary>The protocol version this session says in its Hello.</summary>
        public int Protocol { get; }

        /// <summary>Whether the service welcomed this session.</summary>
        public bool IsWelcomed { get; private set; }

        public bool Send(byte[] frame) => _outbox.Writer.TryWrite(frame);

        public void Close(RoomDisconnectCause cause)
        {
            if (_closeCause == RoomDisconnectCause.None) _closeCause = cause;
            _stop.Cancel();
        }

        public async Task RunAsync()
        {
            RoomDisconnectCause cause;
            try
            {
                cause = await LiveAsync();
            }
            catch (OperationCanceledException)
            {
                cause = _closeCause != RoomDisconnectCause.None ? _closeCause : RoomDisconnectCause.ServerLost;
            }
            catch (Exception e) when (e is WebSocketException or IOException or InvalidOperationException)
            {
                cause = _closeCause != RoomDisconnectCause.None ? _closeCause : RoomDisconnectCause.ServerLost;
            }
            await EndAsync(cause);
        }

        private async Task<RoomDisconnectCause> LiveAsync()
        {
            using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                connectTimeout.CancelAfter(TimeSpan.FromSeconds(_owner._options.ConnectTimeoutSeconds));
                try
                {
                    await _socket.ConnectAsync(_owner._options.Endpoint, connectTimeout.Token);
                    _outbox.Writer.TryWrite(RoomWire.Encode(new WireMessage
                    {
                        Op = WireOp.Hello,
                        Text = _owner._options.AppId,
                        Text2 = _owner._options.GameVersion,
                        Text3 = _owner._options.UserId,
                        Number = Protocol,
                    }));
                    _outbox.Writer.TryWrite(PingFrame());
                    _ = SendLoopAsync();
                    // The screen counts as connected once the service welcomed it and the clock has its first answer.
                    var welcome = await ReceiveUntilReadyAsync(connectTimeout.Token);
                    if (welcome.Op == WireOp.Disconnect) return (RoomDisconnectCause)welcome.Code;
                    IsWelcomed = true;
                    _owner.Post(this, () => _owner.OnWelcome(welcome));
                }
                catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
                {
                    return RoomDisconnectCause.ConnectTimeout;
                }
                catch (Exception e) when (e is WebSocketException or IOException or InvalidOperationException)
                {
                    if (_stop.IsCancellationRequested) throw new OperationCanceledException();
                    return _lastHeard > 0 ? RoomDisconnectCause.ServerLost : RoomDisconnectCause.ConnectFailed;
                }
            }
            _ = PingLoopAsync();
            while (true)
            {
                var m = await ReceiveAsync(_stop.Token);
                if (m is null) return _closeCause != RoomDisconnectCause.None ? _closeCause : RoomDisconnectCause.ServerLost;
                if (m.Op == WireOp.Disconnect) return (RoomDisconnectCause)m.Code;
                Dispatch(m);
            }
        }

        private async Task<WireMessage> ReceiveUntilReadyAsync(CancellationToken cancel)
        {
            WireMessage? welcome = null;
            while (welcome is null || !_owner._clock.IsSynced)
            {
                var m = await ReceiveAsync(cancel) ?? throw new WebSocketException("The service closed the connection.");
                if (m.Op == WireOp.Disconnect) return m;
                if (m.Op == WireOp.Welcome) welcome = m;
                else Dispatch(m);
            }
            return welcome;
        }

        private void Dispatch(WireMessage m)
        {
            if (m.Op == WireOp.Pong)
            {
                _owner._clock.AddSample(m.Time, m.Time2, RoomClock.Local);
                return;
            }
            _owner.Post(this, () => _owner.Handle(m));
        }

        /// <summary>One frame, or null when the socket closed. A frame that does not decode is skipped with a warning.</summary>
        private async Task<WireMessage?> ReceiveAsync(CancellationToken cancel)
        {
            var buffer = _receiveBuffer;
            while (true)
            {
                int length = 0;
                bool oversize = false;
                ValueWebSocketReceiveResult r;
                do
                {
                    if (length == buffer.Length) { oversize = true; length = 0; }
                    r = await _socket.ReceiveAsync(buffer.AsMemory(length), cancel);
                    if (r.MessageType == WebSocketMessageType.Close) return null;
                    length += r.Count;
                } while (!r.EndOfMessage);
                Volatile.Write(ref _lastHeard, RoomClock.Local);
                string error = "over 16 KB";
                if (!oversize && RoomWire.TryDecode(buffer.AsSpan(0, length), out var m, out error))
                {
                    // Stamped on arrival, before the main thread handles it, so the stamp is final when the loss is reported.
                    if (m.Op is >= WireOp.PlayerEntered and <= WireOp.Streamed) Volatile.Write(ref _owner._lastRoomFrameTime, _owner._clock.Now);
                    return m;
                }
                Log.Warning("Room service: dropped a frame that does not decode: " + error);
            }
        }

        private static byte[] PingFrame() => RoomWire.Encode(new WireMessage { Op = WireOp.Ping, Time = RoomClock.Local });

        private async Task SendLoopAsync()
        {
            try
            {
                await foreach (var frame in _outbox.Reader.ReadAllAsync(_stop.Token))
                    await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
            {
                // The receiving side sees the same broken socket and ends the session with the frames it still got.
            }
        }

        private async Task PingLoopAsync()
        {
            try
            {
                // A quick burst finds a small round trip early; then one a second keeps the clock and the link alive.
                for (int i = 0; !_stop.IsCancellationRequested; i++)
                {
                    await Task.Delay(i < 5 ? 100 : 1000, _stop.Token);
                    _outbox.Writer.TryWrite(PingFrame());
                    if (RoomClock.Local - Volatile.Read(ref _lastHeard) > _owner._options.ServerSilenceSeconds)
                    {
                        Close(RoomDisconnectCause.ServerLost);
                        return;
                    }
                }
            }
            catch (OperationCanceledException) { }
        }

        private async Task EndAsync(RoomDisconnectCause cause)
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0) return;
            _stop.Cancel();
            _outbox.Writer.TryComplete();
            if (_socket.State == WebSocketState.Open)
            {
                try
                {
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException) { }
            }
            _socket.Dispose();
            _owner.Post(this, () => _owner.OnSessionEnded(this, cause));
        }
    }
}
