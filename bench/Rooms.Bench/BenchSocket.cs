using System.Net.WebSockets;
using Plinth.Rooms;

namespace RoomsBench;

/// <summary>A lean protocol client for measurements: raw frames, a receive loop that hands every frame to a callback.</summary>
internal sealed class BenchSocket
{
    private readonly ClientWebSocket _socket = new();
    private readonly SemaphoreSlim _sendGate = new(1, 1);

    public Action<WireMessage>? OnMessage;

    public static async Task<BenchSocket> ConnectAsync(Uri uri)
    {
        var s = new BenchSocket();
        s._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await s._socket.ConnectAsync(uri, CancellationToken.None);
        _ = s.ReadAsync();
        return s;
    }

    /// <summary>Sends one frame; the bytes may be reused once the returned task completes (the socket copies them to mask them).</summary>
    public async Task SendAsync(ReadOnlyMemory<byte> frame)
    {
        await _sendGate.WaitAsync();
        try { await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None); }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException) { }
        finally { _sendGate.Release(); }
    }

    public Task SendAsync(byte[] frame) => SendAsync(frame.AsMemory());

    public Task SendAsync(WireMessage m) => SendAsync(RoomWire.Encode(m));

    /// <summary>Raw bytes to the callback (the bare relay's frames are not protocol frames).</summary>
    public Action<byte[], int>? OnBytes;

    private async Task ReadAsync()
    {
        var buffer = new byte[RoomWire.MAX_FRAME_BYTES];
        try
        {
            while (true)
            {
                var r = await _socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close) return;
                if (OnBytes is { } raw) { raw(buffer, r.Count); continue; }
                if (RoomWire.TryDecode(buffer.AsSpan(0, r.Count), out var m, out _)) OnMessage?.Invoke(m);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException) { }
    }

    public async Task CloseAsync()
    {
        try { await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None); }
        catch (Exception e) when (e is WebSocketException or IOException) { }
        _socket.Dispose();
    }
}
