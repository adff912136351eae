using System.Diagnostics;
using System.Globalization;
using System.Net;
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
    /// <summary>Most phone connections open at once; the next one is refused.</summary>
    public const int MAX_PHONES = 16;

    /// <summary>Largest message a phone may send, in bytes; a larger one is dropped.</summary>
    public const int MAX_MESSAGE_BYTES = 4096;

    /// <summary>Most messages a phone may send in one second; the excess is dropped.</summary>
    public const int MAX_MESSAGES_PER_SECOND = 30;

    private static readonly TimeSpan s_helloTimeout = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, HubDevice> _byUid = new(StringComparer.Ordinal);
    private readonly Dictionary<int, HubDevice> _byId = new();
    private readonly List<HubDevice> _connected = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource _stopping = new();
    private readonly WebAssets _assets = WebAssets.Load();
    private readonly HighScoreStore _scores;
    private readonly string _host;
    private WebApplication? _web;
    private bool[,] _qr = new bool[0, 0];
    private int _lastDeviceId;
    private int _openPhones;
    private bool _paused;
    private volatile bool _ready;

    private HubServer(HubOptions options)
    {
        if (options.JoinCode is not null && !Hub.JoinCode.IsValid(options.JoinCode))
            throw new ArgumentException($"Join code \"{options.JoinCode}\" must be 4 to 8 characters of {Hub.JoinCode.ALPHABET}.", nameof(options));
        if (options.Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "Port must be 0 (any free port) to 65535.");
        JoinCode = options.JoinCode ?? Hub.JoinCode.Create();
        _host = options.PublicHost ?? (IPAddress.IsLoopback(options.BindAddress) ? options.BindAddress.ToString() : LanAddress.Find());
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
            k.Listen(options.BindAddress, options.Port);
        });
        var web = builder.Build();
        web.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        web.Run(hub.HandleRequestAsync);
        await web.StartAsync(cancellation);
        hub._web = web;

        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        hub.Port = addresses?.Select(a => new Uri(a.Replace("://+", "://localhost", StringComparison.Ordinal).Replace("://*", "://localhost", StringComparison.Ordinal)).Port).FirstOrDefault() ?? options.Port;
        hub.BaseAddress = $"http://{hub._host}:{hub.Port.ToString(CultureInfo.InvariantCulture)}";
        hub.JoinAddress = $"{hub.BaseAddress}/?code={hub.JoinCode}";
        hub._qr = JoinQr.Modules(hub.JoinAddress);
        hub._ready = true;
        Log.Info($"Join at {hub.JoinAddress}");
        hub.Ready?.Invoke(hub.JoinCode);
        return hub;
    }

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
        _ = Task.Run(() =>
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
        });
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

    /// <summary>Disconnects every phone and stops listening.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        _ready = false;
        _stopping.Cancel();
        if (_web is not null)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            try { await _web.StopAsync(timeout.Token); } catch (OperationCanceledException) { }
            await _web.DisposeAsync();
        }
        _stopping.Dispose();
    }

    /// <inheritdoc />
    public event Action<int, JsonObject>? MessageReceived;

    /// <inheritdoc />
    public event Action<int>? DeviceConnected;

    /// <inheritdoc />
    public event Action<int>? DeviceDisconnected;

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

    private int MasterIdLocked() => _connected.Count > 0 ? _connected[0].Id : 0;
}
