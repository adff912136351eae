using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Plinth.Hub;

/// <summary>
/// One phone's WebSocket: a receive loop that enforces the size and rate limits before anything is parsed, and a send
/// loop fed by a bounded queue so a slow phone never holds up the screen. Runs on thread-pool threads only.
/// </summary>
internal sealed class PhoneConnection
{
    private const int OUTBOX_CAPACITY = 256;

    private readonly WebSocket _socket;
    private readonly HubServer _hub;
    private readonly Channel<string> _outbox;
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _hello = new();
    private long _windowStartMs = NowMs();
    private int _windowCount;
    private volatile bool _closeRequested;

    public PhoneConnection(WebSocket socket, HubServer hub, IPAddress? remote)
    {
        _socket = socket;
        _hub = hub;
        if (remote is { IsIPv4MappedToIPv6: true }) remote = remote.MapToIPv4();
        Remote = remote?.ToString() ?? "?";
        AddressKey = JoinGuard.KeyOf(remote);
        _outbox = Channel.CreateBounded<string>(
            new BoundedChannelOptions(OUTBOX_CAPACITY) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            _ => _hub.PhoneWarnings.Warn("a phone read too slowly and an old message to it was dropped", $"Phone {Describe()} reads too slowly; an old message to it was dropped."));
    }

    /// <summary>The device this connection said hello as; null before the hello. Guarded by the hub's lock.</summary>
    public HubDevice? Device { get; set; }

    /// <summary>The phone's network address, for log lines.</summary>
    public string Remote { get; }

    /// <summary>The key the phone's address is counted under (see <see cref="JoinGuard.KeyOf"/>).</summary>
    public string AddressKey { get; }

    /// <summary>True while the connection holds a place among those waiting for their hello. Guarded by the hub's lock.</summary>
    public bool Waiting { get; set; }

    /// <summary>Its place among those waiting, while <see cref="Waiting"/>. Guarded by the hub's lock.</summary>
    public LinkedListNode<PhoneConnection>? WaitingNode { get; set; }

    /// <summary>Cut before its hello to make room for a newer connection. Guarded by the hub's lock.</summary>
    public bool Evicted { get; set; }

    /// <summary>The player asked to leave: the seat is given up at once when the socket closes. Guarded by the hub's lock.</summary>
    public bool Left { get; set; }

    /// <summary>The last hub state this phone was sent (master, paused, pausable). Guarded by the hub's lock.</summary>
    public (bool IsMaster, bool Paused, bool Pausable)? LastState { get; set; }

    /// <summary>Completes once the connection is over.</summary>
    public Task Closed => _closed.Task;

    /// <summary>Queues one text message; never blocks.</summary>
    public void Send(string text) => _outbox.Writer.TryWrite(text);

    /// <summary>Sends what is queued, then closes the socket.</summary>
    public void Close()
    {
        _closeRequested = true;
        _outbox.Writer.TryComplete();
        // A phone that never answers the close frame is cut off.
        _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ =>
        {
            if (_socket.State is not WebSocketState.Closed) _socket.Abort();
        }, TaskScheduler.Default);
    }

    /// <summary>Ends the wait for the hello at once: the connection is cut (see <see cref="Evicted"/>).</summary>
    public void Evict()
    {
        try { _hello.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>A short name for log lines: the device id once known, else the address.</summary>
    public string Describe() => Device is { } d ? d.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"at {Remote}";

    /// <summary>
    /// Serves the phone until it leaves, the hub stops, or it does not say hello within <paramref name="helloTimeout"/>
    /// (<paramref name="crowded"/>: shortened because many connections wait).
    /// </summary>
    public async Task RunAsync(TimeSpan helloTimeout, bool crowded, CancellationToken stopping)
    {
        using var sendCts = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        var sending = SendLoopAsync(sendCts.Token);
        using var helloCts = CancellationTokenSource.CreateLinkedTokenSource(stopping, _hello.Token);
        helloCts.CancelAfter(helloTimeout);
        try
        {
            await ReceiveLoopAsync(helloCts.Token, stopping);
        }
        catch (OperationCanceledException) when (Device is null && !stopping.IsCancellationRequested && !_hello.IsCancellationRequested)
        {
            _hub.OnHelloTimeout(crowded);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The phone went away, missed its pings, or the hub is stopping: the normal ends of a connection.
        }
        finally
        {
            _hub.OnPhoneClosed(this);
            _outbox.Writer.TryComplete();
            sendCts.CancelAfter(TimeSpan.FromSeconds(1));
            try { await sending; } catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException) { }
            if (_socket.State is not WebSocketState.Closed) _socket.Abort();
            _hello.Dispose();
            _closed.TrySetResult();
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken hello, CancellationToken stopping)
    {
        byte[] message = ArrayPool<byte>.Shared.Rent(HubServer.MAX_MESSAGE_BYTES + 1);
        byte[] discard = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            // After our close frame the loop goes on reading until the phone answers with its own, so that the last
            // messages ("full", "bye") reach it before the connection ends; what it sends meanwhile is not read.
            while (true)
            {
                int length = 0;
                bool oversize = false;
                ValueWebSocketReceiveResult r;
                do
                {
                    var token = Device is null ? hello : stopping;
                    var into = oversize ? discard.AsMemory() : message.AsMemory(length, HubServer.MAX_MESSAGE_BYTES + 1 - length);
                    r = await _socket.ReceiveAsync(into, token);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        Close();
                        return;
                    }
                    if (!oversize)
                    {
                        length += r.Count;
                        oversize = length > HubServer.MAX_MESSAGE_BYTES;
                    }
                } while (!r.EndOfMessage);

                if (_closeRequested || !WithinRate()) continue;
                if (oversize)
                {
                    _hub.PhoneWarnings.Warn($"a phone sent a message over {HubServer.MAX_MESSAGE_BYTES} bytes", $"Phone {Describe()} sent a message over {HubServer.MAX_MESSAGE_BYTES} bytes; dropped.");
                    continue;
                }
                if (r.MessageType != WebSocketMessageType.Text)
                {
                    _hub.PhoneWarnings.Warn("a phone sent a binary message", $"Phone {Describe()} sent a binary message; dropped.");
                    continue;
                }
                _hub.OnPhoneText(this, message.AsSpan(0, length));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(message);
            ArrayPool<byte>.Shared.Return(discard);
        }
    }

    // A fixed one-second window: the first drop of each window is reported, the rest pass silently.
    private bool WithinRate()
    {
        long now = NowMs();
        if (now - _windowStartMs >= 1000)
        {
            _windowStartMs = now;
            _windowCount = 0;
        }
        _windowCount++;
        if (_windowCount <= HubServer.MAX_MESSAGES_PER_SECOND) return true;
        if (_windowCount == HubServer.MAX_MESSAGES_PER_SECOND + 1)
            _hub.PhoneWarnings.Warn($"a phone sends more than {HubServer.MAX_MESSAGES_PER_SECOND} messages a second", $"Phone {Describe()} sends more than {HubServer.MAX_MESSAGES_PER_SECOND} messages a second; the excess is dropped.");
        return false;
    }

    private static long NowMs() => Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1000);

    private async Task SendLoopAsync(CancellationToken token)
    {
        await foreach (var text in _outbox.Reader.ReadAllAsync(token))
        {
            if (_socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived)) continue;
            await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, token);
        }
        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            var status = _closeRequested ? WebSocketCloseStatus.NormalClosure : WebSocketCloseStatus.EndpointUnavailable;
            await _socket.CloseOutputAsync(status, null, token);
        }
    }
}
