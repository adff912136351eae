using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace HubTests;

/// <summary>A phone over a real WebSocket: sends text frames and keeps every JSON object the hub sends.</summary>
internal sealed class TestPhone : IAsyncDisposable
{
    private readonly ClientWebSocket _socket;
    private readonly Channel<JsonObject> _inbox = Channel.CreateUnbounded<JsonObject>();
    private readonly List<JsonObject> _seen = new();
    private readonly Task _receiving;

    private TestPhone(ClientWebSocket socket)
    {
        _socket = socket;
        _receiving = ReceiveAsync();
    }

    public WebSocketState State => _socket.State;

    /// <summary>Opens a socket; throws <see cref="WebSocketException"/> when the hub refuses.</summary>
    public static async Task<TestPhone> ConnectAsync(Uri uri, string? origin)
    {
        var socket = new ClientWebSocket();
        if (origin is not null) socket.Options.SetRequestHeader("Origin", origin);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await socket.ConnectAsync(uri, timeout.Token);
        return new TestPhone(socket);
    }

    /// <summary>Opens a socket from another loopback address (127.0.0.2, …): a second machine as far as the hub can tell.</summary>
    public static async Task<TestPhone> ConnectFromAsync(System.Net.IPAddress local, Uri uri, string? origin)
    {
        var socket = new ClientWebSocket();
        if (origin is not null) socket.Options.SetRequestHeader("Origin", origin);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await socket.ConnectAsync(uri, From(local), timeout.Token);
        return new TestPhone(socket);
    }

    /// <summary>An HTTP client whose connections leave from <paramref name="local"/>.</summary>
    public static HttpMessageInvoker From(System.Net.IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var s = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            s.Bind(new System.Net.IPEndPoint(local, 0));
            await s.ConnectAsync(context.DnsEndPoint, cancellation);
            return new System.Net.Sockets.NetworkStream(s, ownsSocket: true);
        },
    });

    /// <summary>
    /// A socket that says hello and then never reads again, like a phone that left the Wi-Fi with its socket open: it
    /// answers no ping. Dispose it to let go.
    /// </summary>
    public static async Task<ClientWebSocket> SilentAsync(Uri uri, string origin, string? helloUid = null, System.Net.IPAddress? local = null)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", origin);
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        if (local is null) await socket.ConnectAsync(uri, timeout.Token);
        else await socket.ConnectAsync(uri, From(local), timeout.Token);
        if (helloUid is not null)
            await socket.SendAsync(Encoding.UTF8.GetBytes($$"""{"hub":"hello","uid":"{{helloUid}}","nickname":"Ghost"}"""), WebSocketMessageType.Text, true, timeout.Token);
        return socket;
    }

    /// <summary>The HTTP status the hub answered an opening handshake with.</summary>
    public static async Task<int> RefusalStatusAsync(Uri uri, string? origin) => (await RefusalAsync(uri, origin)).Status;

    /// <summary>The HTTP status of a refused handshake and whether the hub closed the connection after it.</summary>
    public static async Task<(int Status, bool Closed)> RefusalAsync(Uri uri, string? origin, System.Net.IPAddress? local = null)
    {
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (origin is not null) socket.Options.SetRequestHeader("Origin", origin);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        if (local is null) await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(uri, timeout.Token));
        else await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(uri, From(local), timeout.Token));
        bool closed = socket.HttpResponseHeaders?.TryGetValue("Connection", out var values) == true && values.Any(v => v.Contains("close", StringComparison.OrdinalIgnoreCase));
        return ((int)socket.HttpStatusCode, closed);
    }

    public async Task SendTextAsync(string text)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, timeout.Token);
    }

    public async Task SendBinaryAsync(byte[] data)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _socket.SendAsync(data, WebSocketMessageType.Binary, true, timeout.Token);
    }

    public Task SendAsync(JsonObject message) => SendTextAsync(message.ToJsonString());

    /// <summary>The leave button: the player gives up the seat for good, then the socket closes.</summary>
    public async Task LeaveAsync()
    {
        await SendTextAsync("""{"hub":"leave"}""");
        await ClosedByHubAsync();
        await DisposeAsync();
    }

    public Task RequestAsync(string request, long serverTime = 0) =>
        SendAsync(new JsonObject { ["message"] = request, ["serverTime"] = serverTime });

    /// <summary>Says hello and returns the device id of the welcome.</summary>
    public async Task<int> HelloAsync(string uid, string nickname)
    {
        await SendAsync(new JsonObject { ["hub"] = "hello", ["uid"] = uid, ["nickname"] = nickname });
        var welcome = await NextAsync(m => (string?)m["hub"] == "welcome");
        return (int)welcome["deviceId"]!;
    }

    /// <summary>The next message (after those already taken) that matches, within 5 s.</summary>
    public async Task<JsonObject> NextAsync(Func<JsonObject, bool> match)
    {
        lock (_seen)
        {
            var earlier = _seen.FirstOrDefault(match);
            if (earlier is not null)
            {
                _seen.Remove(earlier);
                return earlier;
            }
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        while (true)
        {
            var m = await _inbox.Reader.ReadAsync(timeout.Token);
            if (match(m)) return m;
            lock (_seen) _seen.Add(m);
        }
    }

    /// <summary>The next message already received (kept ones first), or null when there is none yet.</summary>
    public JsonObject? TryTake()
    {
        lock (_seen)
        {
            if (_seen.Count > 0)
            {
                var m = _seen[0];
                _seen.RemoveAt(0);
                return m;
            }
        }
        return _inbox.Reader.TryRead(out var next) ? next : null;
    }

    /// <summary>Waits until the hub closed this socket (bounded); returns whether it did.</summary>
    public async Task<bool> ClosedByHubAsync()
    {
        var done = await Task.WhenAny(_receiving, Task.Delay(TimeSpan.FromSeconds(5)));
        return done == _receiving;
    }

    private async Task ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (_socket.State == WebSocketState.Open)
            {
                int length = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += r.Count;
                } while (!r.EndOfMessage && length < buffer.Length);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    return;
                }
                if (JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, length)) is JsonObject m) _inbox.Writer.TryWrite(m);
            }
        }
        catch (WebSocketException) { }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        await Task.WhenAny(_receiving, Task.Delay(TimeSpan.FromSeconds(2)));
        _socket.Dispose();
    }
}
