using Plinth.Imaging;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Plinth.Hubs;

namespace Plinth.Hub;

/// <summary>
/// The controller hub: a small web server inside the screen app (Kestrel) that serves the phone page, speaks WebSocket
/// with up to <see cref="MAX_PHONES"/> phones, hands out device ids, keeps the server clock, draws identicons and keeps
/// the high scores. Hand it to <see cref="ControllerHub.Service"/> once started.
/// Thread rules: every member may be called from any thread. Device events (connect, disconnect, message, pause,
/// resume) are raised on network threads, in the order they happened, while the hub holds its lock: handlers must be
/// quick (<see cref="ControllerHub"/> only queues them for the main thread). High-score events come from a storage thread.
/// </summary>
public sealed partial class HubServer : IHubService, IAsyncDisposable
{
    /// <summary>Most phones seated at once (said hello, away ones included); the next hello is answered "full".</summary>
    public const int MAX_PHONES = 16;

    /// <summary>Largest message a phone may send, in bytes; a larger one is dropped.</summary>
    public const int MAX_MESSAGE_BYTES = 4096;

    /// <summary>Most messages a phone may send in one second; the excess is dropped.</summary>
    public const int MAX_MESSAGES_PER_SECOND = 30;

    /// <summary>Most connections one network address may hold open before their hello; the next is answered 503.</summary>
    public const int MAX_WAITING_PER_ADDRESS = 4;

    /// <summary>
    /// Most connections all addresses together may hold open before their hello. When they are all taken, a new
    /// connection takes the place of the oldest silent one of the address holding the most, so a door full of
    /// silent sockets never turns a real phone away.
    /// </summary>
    public const int MAX_WAITING = 256;

    /// <summary>Seconds a new connection has to say hello while more than half of <see cref="MAX_WAITING"/> wait (a real phone says it at once).</summary>
    public const double CROWDED_HELLO_SECONDS = 1;

    /// <summary>Devices that left the hub still remembers (by uid, for their device id); past that the oldest is forgotten.</summary>
    public const int MAX_DEPARTED = 1024;

    /// <summary>Identicons one network address may ask for in a second; the excess is answered 429.</summary>
    public const int IDENTICONS_PER_SECOND = 20;

    private const long REPORT_INTERVAL_MS = 10_000;

    /// <summary>Period of the tally of phones' bad messages: one summary line per kind and period.</summary>
    private const long PHONE_WARNINGS_PERIOD_MS = 60_000;

    private readonly object _gate = new();
    private readonly Dictionary<string, HubDevice> _byUid = new(StringComparer.Ordinal);
    private readonly Dictionary<int, HubDevice> _byId = new();
    private readonly List<HubDevice> _connected = new();
    private readonly Dictionary<string, int> _waitingByAddress = new(StringComparer.Ordinal);
    private readonly LinkedList<PhoneConnection> _waitingPhones = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource _stopping = new();
    private readonly WebAssets _assets = WebAssets.Load();
    private readonly HighScoreStore _scores;
    private readonly List<Task> _storing = new();
    private readonly HubOptions _options;
    private readonly JoinGuard _guard;
    private readonly IdenticonCache _identicons = new();
    private readonly AddressRate _identiconRate;
    private readonly WarningThrottle _busyRefusals;
    private readonly WarningThrottle _silentCuts;
    private readonly WarningThrottle _evictions;
    private readonly WarningThrottle _crowdedCuts;
    private readonly WarningThrottle _fullRefusals;
    private readonly Timer _phoneWarningsFlush;
    private readonly string _host;
    private HashSet<string> _servedHosts = new(StringComparer.OrdinalIgnoreCase);
    private WebApplication? _web;
    private bool[,] _qr = new bool[0, 0];
    private int _lastDeviceId;
    private int _waiting;
    private bool _paused;
    private bool _pauseAllowed = true;
    private volatile bool _ready;

    private HubServer(HubOptions options)
    {
        if (options.JoinCode is not null && !Hub.JoinCode.IsValid(options.JoinCode))
            throw new ArgumentException($"Join code \"{options.JoinCode}\" must be 4 to 8 characters of {Hub.JoinCode.ALPHABET}.", nameof(options));
        if (options.Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "Port must be 0 (any free port) to 65535.");
        _options = options;
        JoinCode = options.JoinCode ?? Hub.JoinCode.Create();
        _guard = new JoinGuard(options.FailedJoinsPerAddress, options.FailedJoinsTotal, TimeSpan.FromSeconds(Math.Max(0.001, options.JoinWindowSeconds)), GetServerTime);
        _identiconRate = new AddressRate(IDENTICONS_PER_SECOND, 1000, GetServerTime);
        _busyRefusals = new WarningThrottle($"A connection was refused: too many connections have not said hello yet (at most {MAX_WAITING_PER_ADDRESS} per address, {MAX_WAITING} in all)", REPORT_INTERVAL_MS, GetServerTime);
        _silentCuts = new WarningThrottle($"A connection was cut: it did not say hello within {options.HelloTimeoutSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s", REPORT_INTERVAL_MS, GetServerTime);
        _crowdedCuts = new WarningThrottle($"A connection was cut: it did not say hello within {CROWDED_HELLO_SECONDS.ToString("0.#", CultureInfo.InvariantCulture)} s, the time a connection has while more than {MAX_WAITING / 2} wait", REPORT_INTERVAL_MS, GetServerTime);
        _evictions = new WarningThrottle($"A silent connection was cut to make room: {MAX_WAITING} connections were waiting for their hello", REPORT_INTERVAL_MS, GetServerTime);
        _fullRefusals = new WarningThrottle($"A phone was refused: {MAX_PHONES} phones are already seated", REPORT_INTERVAL_MS, GetServerTime);
        PhoneWarnings = new WarningTally(PHONE_WARNINGS_PERIOD_MS, GetServerTime);
        var period = TimeSpan.FromMilliseconds(PHONE_WARNINGS_PERIOD_MS);
        _phoneWarningsFlush = new Timer(_ => PhoneWarnings.Flush(), null, period, period);
        // On loopback the hub always listens on 127.0.0.1 (and ::1 beside it where there is one).
        _host = options.PublicHost ?? (IPAddress.IsLoopback(options.BindAddress) ? IPAddress.Loopback.ToString() : LanAddress.Find());
        string folder = options.DataFolder ?? App.PersistentDataPath;
        _scores = new HighScoreStore(Path.Combine(folder, "highscores.db"), options.CountryCode, options.CountryName);
    }

    /// <summary>Starts the hub and returns once it listens; prints the join address on the console.</summary>
    public static async Task<HubServer> StartAsync(HubOptions? options = null, CancellationToken cancellation = default)
    {
        options ??= new HubOptions();
        var hub = new HubServer(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(HubServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            if (options.BindAddress.Equals(IPAddress.Any) || options.BindAddress.Equals(IPAddress.IPv6Any))
                // Both stacks on one socket (IPv4 phones arrive as mapped addresses); IPv4 alone where IPv6 is off.
                k.ListenAnyIP(options.Port);
            else if (IPAddress.IsLoopback(options.BindAddress))
                foreach (var endPoint in LoopbackEndPoints(options.Port)) k.Listen(endPoint);
            else
                k.Listen(options.BindAddress, options.Port);
        });
        var web = builder.Build();
        // Browsers answer the protocol's pings by themselves, even on a page in the background: a phone that misses them
        // has left the network (or its socket is dead) and is held away.
        var ping = TimeSpan.FromSeconds(Math.Max(0.2, options.PingIntervalSeconds));
        web.UseWebSockets(new WebSocketOptions { KeepAliveInterval = ping, KeepAliveTimeout = ping * 1.5 });
        web.Run(hub.HandleRequestAsync);
        await web.StartAsync(cancellation);
        hub._web = web;

        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        hub.Port = addresses?.Select(a => new Uri(a.Replace("://+", "://localhost", StringComparison.Ordinal).Replace("://*", "://localhost", StringComparison.Ordinal)).Port).FirstOrDefault() ?? options.Port;
        hub.BaseAddress = $"http://{hub._host}:{hub.Port.ToString(CultureInfo.InvariantCulture)}";
        hub.JoinAddress = $"{hub.BaseAddress}/?code={hub.JoinCode}";
        hub._qr = JoinQr.Modules(hub.JoinAddress);
        hub._servedHosts = ServedHosts(hub._host, hub.Port);
        hub._ready = true;
        Log.Info($"Join at {hub.JoinAddress}");
        hub.Ready?.Invoke(hub.JoinCode);
        return hub;
    }

    /// <summary>The tally of what phones send wrong (malformed, oversize, too many...), shared by every connection.</summary>
    internal WarningTally PhoneWarnings { get; }

    /// <summary>The port the hub listens on (the chosen one when started with port 0).</summary>
    public int Port { get; private set; }

    /// <summary>The hub's address without a path ("http://192.168.1.20:7777").</summary>
    public string BaseAddress { get; private set; } = "";

    /// <inheritdoc />
    public string JoinCode { get; }

    /// <inheritdoc />
    public string JoinAddress { get; private set; } = "";

    /// <inheritdoc />
    public bool[,] JoinQrModules => (bool[,])_qr.Clone();

    /// <summary>The QR code of the join address as a PNG, <paramref name="pixelsPerModule"/> pixels per module.</summary>
    public byte[] JoinQrPng(int pixelsPerModule = 10) => JoinQr.Png(JoinAddress, pixelsPerModule);

    /// <summary>Where the high scores are kept.</summary>
    public string HighScorePath => _scores.Path;

    /// <inheritdoc />
    public bool IsPluginReady => _ready;

    /// <summary>True while the master phone has play paused.</summary>
    public bool IsPaused { get { lock (_gate) return _paused; } }

    /// <inheritdoc />
    public bool IsPauseAllowed { get { lock (_gate) return _pauseAllowed; } }

    /// <inheritdoc />
    public void SetPauseAllowed(bool allowed)
    {
        lock (_gate)
        {
            if (_pauseAllowed == allowed) return;
            _pauseAllowed = allowed;
            if (!allowed && _paused)
            {
                _paused = false;
                Resumed?.Invoke();
            }
            SendStateLocked();
        }
    }

    /// <inheritdoc />
    public long GetServerTime() => _clock.ElapsedMilliseconds;

    /// <summary>The server clock with its fraction, in milliseconds (what the phones synchronise to).</summary>
    public double GetServerTimePrecise() => _clock.Elapsed.TotalMilliseconds;

    /// <inheritdoc />
    public void SendMessage(int deviceId, string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (!_ready) throw new HubNotReadyException();
        lock (_gate)
            if (_byId.TryGetValue(deviceId, out var device)) device.Phone?.Send(payload);
    }

    /// <inheritdoc />
    public void Broadcast(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (!_ready) throw new HubNotReadyException();
        lock (_gate)
            foreach (var device in _connected) device.Phone?.Send(payload);
    }

    /// <inheritdoc />
    public string? GetNickname(int deviceId)
    {
        lock (_gate)
            return _byId.TryGetValue(deviceId, out var d) && d.Nickname.Length > 0 ? d.Nickname : null;
    }

    /// <inheritdoc />
    public string? GetProfilePicture(int deviceId, int sizePixels)
    {
        string nickname;
        lock (_gate)
        {
            if (!_byId.TryGetValue(deviceId, out var d)) return null;
            nickname = d.Nickname;
        }
        return IdenticonAddress(nickname, sizePixels);
    }

    /// <summary>Address of the identicon of <paramref name="nickname"/> at <paramref name="sizePixels"/> (the name escaped).</summary>
    public string IdenticonAddress(string nickname, int sizePixels) =>
        $"{BaseAddress}/identicon?={Uri.EscapeDataString(nickname)}&size={Identicon.ClampSize(sizePixels).ToString(CultureInfo.InvariantCulture)}";

    /// <inheritdoc />
    public int GetMasterControllerDeviceId()
    {
        lock (_gate) return MasterIdLocked();
    }

    /// <inheritdoc />
    public IReadOnlyList<int> GetControllerDeviceIds()
    {
        lock (_gate) return _connected.Select(d => d.Id).ToArray();
    }

    /// <inheritdoc />
    public bool IsDeviceAway(int deviceId)
    {
        lock (_gate) return _byId.TryGetValue(deviceId, out var d) && d.IsAway;
    }

    /// <inheritdoc />
    public void RefuseDevice(int deviceId)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(deviceId, out var d) || !d.Seated || d.Refused) return;
            d.Refused = true;
            SendStateLocked();
        }
    }

    /// <inheritdoc />
    public void AcceptDevice(int deviceId)
    {
        lock (_gate)
        {
            if (!_byId.TryGetValue(deviceId, out var d) || !d.Seated || !d.Refused) return;
            d.Refused = false;
            // Seated only now: it joins the end of the order the master is taken from.
            _connected.Remove(d);
            _connected.Add(d);
            SendStateLocked();
        }
    }

    /// <inheritdoc />
    public string? GetUid(int deviceId)
    {
        lock (_gate) return _byId.TryGetValue(deviceId, out var d) ? d.Uid : null;
    }

    /// <inheritdoc />
    public void ShowAd() => AdCompleted?.Invoke(false);

    /// <summary>Tells the game the hub is ending it (raises <see cref="GameEnded"/>); a hook for hosts and tests.</summary>
    public void EndGame() => GameEnded?.Invoke();

    /// <inheritdoc />
    public void StoreHighScore(string levelName, string levelVersion, float score, IReadOnlyList<string> uids, JsonObject data, string scoreString)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The caller keeps its objects: copy them here, on its thread, before the storage thread runs.
        var dataCopy = (JsonObject)data.DeepClone();
        var uidsCopy = (uids ?? []).ToArray();
        Track(Task.Run(() =>
        {
            try
            {
                var record = _scores.Store(levelName, levelVersion, score, uidsCopy, dataCopy, scoreString);
                HighScoreStored?.Invoke(record);
            }
            catch (Exception e)
            {
                Log.Error($"Storing a high score failed: {e.Message}");
            }
        }));
    }

    /// <inheritdoc />
    public void RequestHighScores(string levelName, string levelVersion, IReadOnlyList<string> uids, IReadOnlyList<string> ranks, int total, int top)
    {
        var uidsCopy = (uids ?? []).ToArray();
        _ = Task.Run(() =>
        {
            try
            {
                HighScoresReceived?.Invoke(_scores.Request(levelName, levelVersion, uidsCopy, total, top));
            }
            catch (Exception e)
            {
                Log.Error($"Reading the high scores failed: {e.Message}");
            }
        });
    }

    /// <summary>
    /// Tells every phone the screen is closing ({"hub":"bye"}), finishes the high scores being stored, disconnects
    /// every phone and stops listening; within about a second.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        _ready = false;
        PhoneConnection[] phones;
        Task[] storing;
        lock (_gate)
        {
            phones = _connected.Select(d => d.Phone).OfType<PhoneConnection>().ToArray();
            storing = _storing.ToArray();
        }
        foreach (var phone in phones)
        {
            phone.Send("""{"hub":"bye"}""");
            phone.Close();
        }
        await Task.WhenAny(Task.WhenAll(phones.Select(p => p.Closed).Concat(storing)), Task.Delay(TimeSpan.FromMilliseconds(800)));
        _stopping.Cancel();
        if (_web is not null)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(500));
            try { await _web.StopAsync(timeout.Token); } catch (OperationCanceledException) { }
            await _web.DisposeAsync();
        }
        _guard.Dispose();
        await _phoneWarningsFlush.DisposeAsync();
        PhoneWarnings.Flush();
        _stopping.Dispose();
    }

    private void Track(Task task)
    {
        lock (_gate)
        {
            _storing.RemoveAll(t => t.IsCompleted);
            _storing.Add(task);
        }
    }

    /// <inheritdoc />
    public event Action<int, ControllerMessage>? MessageReceived;

    /// <inheritdoc />
    public event Action<int>? DeviceConnected;

    /// <inheritdoc />
    public event Action<int>? DeviceDisconnected;

    /// <inheritdoc />
    public event Action<int, bool>? DeviceAwayChanged;

    /// <inheritdoc />
    public event Action<int>? NicknameChanged;

    /// <inheritdoc />
    public event Action<string>? Ready;

    /// <inheritdoc />
    public event Action? GameEnded;

    /// <inheritdoc />
    public event Action? Paused;

    /// <inheritdoc />
    public event Action? Resumed;

    /// <summary>Never raised: this hub shows no advertisements (<see cref="ShowAd"/> completes at once).</summary>
    public event Action? AdShown { add { } remove { } }

    /// <inheritdoc />
    public event Action<bool>? AdCompleted;

    /// <inheritdoc />
    public event Action<JsonObject>? HighScoreStored;

    /// <inheritdoc />
    public event Action<JsonArray>? HighScoresReceived;

    // The longest-seated phone the game took in leads (the order is that of the seats, not of the connections); a phone
    // the game refused never does.
    private int MasterIdLocked() => _connected.FirstOrDefault(d => !d.Refused)?.Id ?? 0;

    // This machine only, on both stacks: 127.0.0.1 and ::1 on one port (a free one for port 0), or 127.0.0.1 alone where
    // the machine has no IPv6 loopback.
    private static IPEndPoint[] LoopbackEndPoints(int port)
    {
        static IPEndPoint V4(int p) => new(IPAddress.Loopback, p);
        static IPEndPoint V6(int p) => new(IPAddress.IPv6Loopback, p);
        for (int attempt = 0; attempt < 20; attempt++)
        {
            Socket v6;
            try
            {
                v6 = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp);
                v6.Bind(V6(0));
            }
            catch (SocketException)
            {
                return [V4(port)];
            }
            using (v6)
            {
                if (port != 0) return [V4(port), V6(port)];
                int chosen = ((IPEndPoint)v6.LocalEndPoint!).Port;
                using var v4 = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    v4.Bind(V4(chosen));
                    return [V4(chosen), V6(chosen)];
                }
                catch (SocketException)
                {
                    // Free on ::1 but taken on 127.0.0.1: draw another.
                }
            }
        }
        return [V4(port)];
    }

    // The names a browser may have asked for: this machine's addresses, localhost and the join address's host, on our port.
    private static HashSet<string> ServedHosts(string publicHost, int port)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "localhost", "127.0.0.1", "[::1]", publicHost };
        names.UnionWith(LanAddress.HostNames());
        string suffix = ":" + port.ToString(CultureInfo.InvariantCulture);
        var hosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in names)
        {
            hosts.Add(name + suffix);
            if (port == 80) hosts.Add(name);
        }
        return hosts;
    }
}
