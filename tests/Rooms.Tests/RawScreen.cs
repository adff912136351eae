/*
 * Speaks the room protocol directly over a ClientWebSocket, so that tests can send frames a real
 * client would not. ConnectAsync opens the socket and starts ReadAsync, which queues decoded
 * messages in Received until the link ends. JoinAsync comes next for tests that need a room, and
 * sets Actor. DisposeAsync stops the reader before it releases the socket.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>A hand-driven WebSocket that speaks (or mangles) the room protocol, as a misbehaving peer would.</summary>
internal sealed class RawScreen : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _reading;

    public ConcurrentQueue<WireMessage> Received { get; } = new();
    public bool Closed { get; private set; }

    /// <summary>How the service closed the socket: empty while open or when it was cut without a close frame.</summary>
    public WebSocketCloseStatus? CloseStatus { get; private set; }
    public int Actor { get; private set; }

    public static async Task<RawScreen> ConnectAsync(Uri service)
    {
        var raw = new RawScreen();
        await raw._socket.ConnectAsync(service, CancellationToken.None);
        raw._reading = raw.ReadAsync();
        return raw;
    }

    /// <summary>Says hello, joins a random room of <paramref name="appId"/> and waits for the join.</summary>
    public async Task<RawScreen> JoinAsync(string appId, int protocol = RoomWire.PROTOCOL_VERSION)
    {
        // The hello names the application, version and protocol, so it goes out before the join.
        await SendAsync(new WireMessage { Op = WireOp.Hello, Text = appId, Text2 = "1", Number = protocol });
        await SendAsync(new WireMessage { Op = WireOp.JoinRandom });
        Assert.True(Wait(() => Received.Any(m => m.Op == WireOp.Joined)), "the raw screen did not join");
        Actor = Received.First(m => m.Op == WireOp.Joined).Actor;
        return this;
    }

    public Task SendAsync(WireMessage m) => SendBytesAsync(RoomWire.Encode(m));

    public async Task SendBytesAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        // Sending on a closed socket does nothing, so a test can go on after the service has cut
        // it off and check Closed.
        if (Closed || _socket.State != WebSocketState.Open) return;
        try { await _socket.SendAsync(frame, type, true, _stop.Token); }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException) { Closed = true; }
    }

    /// <summary>
    /// Unlike Pump.Until this does not drain the engine's queue: Received is filled by the read
    /// loop, not by posted callbacks.
    /// </summary>
    public static bool Wait(Func<bool> done, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[RoomWire.MAX_FRAME_BYTES];
        try
        {
            while (true)
            {
                var r = await _socket.ReceiveAsync(buffer, _stop.Token);
                // The status is stored before Closed is set, so a test that has seen the loop end
                // can read it.
                if (r.MessageType == WebSocketMessageType.Close) { CloseStatus = r.CloseStatus; break; }
                // Frames that do not decode are skipped, and the loop goes on.
                if (r.EndOfMessage && RoomWire.TryDecode(buffer.AsSpan(0, r.Count), out var m, out _)) Received.Enqueue(m);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException) { }
        Closed = true;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling the pending receive aborts the socket without a leave message or close frame,
        // so the service sees a lost link. Awaiting the loop next ensures nothing uses the socket
        // when it is disposed.
        _stop.Cancel();
        if (_reading is not null) await _reading;
        _socket.Dispose();
    }
}
