using System.Text.Json.Nodes;

namespace Plinth.Hubs;

/// <summary>
/// The scene's handle on the controller hub: one per scene. <see cref="Component.Enabled"/> means "the hub is active"; it
/// starts false when the app runs without a hub (<see cref="Service"/> is null). The hub itself (<see cref="Service"/>:
/// its phones, device ids and clock) lives for the whole run and survives scene reloads.
/// Thread rules: main thread only. Events (<see cref="IHubEvents"/>) are raised on the main thread, at the start of a frame (through
/// <see cref="App.Post"/>), and only on live hub components; subscribe in Awake or OnEnable and unsubscribe in OnDestroy.
/// Without a service every operation is a safe no-op that answers "not ready", "none" or 0, and no event is ever raised.
/// </summary>
public sealed class ControllerHub : Component, IHubEvents
{
    private static readonly object s_gate = new();
    private static readonly List<ControllerHub> s_live = new();
    private static IHubService? s_service;
    private static ServiceRelay? s_relay;

    /// <summary>
    /// The process-wide hub behind every <see cref="ControllerHub"/>; null in a development run without a hub. The app sets
    /// it once at start-up, before the first scene loads (tests may replace it). Any thread.
    /// </summary>
    public static IHubService? Service
    {
        get { lock (s_gate) return s_service; }
        set
        {
            IHubService? old;
            lock (s_gate)
            {
                old = s_service;
                if (ReferenceEquals(old, value)) return;
                s_service = value;
            }
            if (old is not null) Detach(old);
            if (value is not null)
            {
                Attach(value);
                // A hub that came up before it was handed to us still announces itself to the scene.
                if (value.IsPluginReady) RelayReady(value, value.JoinCode);
            }
        }
    }

    /// <summary>True once the hub is up and phones can join.</summary>
    public bool IsPluginReady => Service?.IsPluginReady ?? false;

    /// <summary>True while the master phone has play paused; false without a hub.</summary>
    public bool IsPaused => Service?.IsPaused ?? false;

    /// <summary>Whether the master phone may pause play now (see <see cref="IHubService.IsPauseAllowed"/>). Main thread.</summary>
    public bool IsPauseAllowed => Service?.IsPauseAllowed ?? true;

    /// <summary>Lets the master phone pause play, or not; the phones' pause control follows. Main thread.</summary>
    public void SetPauseAllowed(bool allowed) => Service?.SetPauseAllowed(allowed);

    /// <summary>The join code, or "" without a hub.</summary>
    public string JoinCode => Service?.JoinCode ?? "";

    /// <summary>The full join address with its code, or "" without a hub.</summary>
    public string JoinAddress => Service?.JoinAddress ?? "";

    /// <summary>The QR code of <see cref="JoinAddress"/> ([row, column], true = dark, quiet zone included); empty without a hub.</summary>
    public bool[,] JoinQrModules => Service?.JoinQrModules ?? new bool[0, 0];

    /// <summary>Sends one JSON object as text to one phone; a phone that is not connected is skipped. No-op without a hub.</summary>
    /// <exception cref="HubNotReadyException">A hub exists but is not up yet.</exception>
    public void SendMessage(int deviceId, string payload) => Service?.SendMessage(deviceId, payload);

    /// <summary>Sends one JSON object as text to every connected phone. No-op without a hub.</summary>
    /// <exception cref="HubNotReadyException">A hub exists but is not up yet.</exception>
    public void Broadcast(string payload) => Service?.Broadcast(payload);

    /// <summary>The nickname chosen on the phone, or null (unknown device, or no hub).</summary>
    public string? GetNickname(int deviceId) => Service?.GetNickname(deviceId);

    /// <summary>Address of the device's profile picture at <paramref name="sizePixels"/>, or null (unknown device, or no hub).</summary>
    public string? GetProfilePicture(int deviceId, int sizePixels) => Service?.GetProfilePicture(deviceId, sizePixels);

    /// <summary>Device id of the master phone; 0 when none is connected or there is no hub.</summary>
    public int GetMasterControllerDeviceId() => Service?.GetMasterControllerDeviceId() ?? 0;

    /// <summary>Device ids of the connected phones in the order they connected; empty without a hub.</summary>
    public IReadOnlyList<int> GetControllerDeviceIds() => Service?.GetControllerDeviceIds() ?? Array.Empty<int>();

    /// <summary>True while the device's connection dropped and the hub holds its seat for its return; false without a hub.</summary>
    public bool IsDeviceAway(int deviceId) => Service?.IsDeviceAway(deviceId) ?? false;

    /// <summary>Tells the hub the game did not take the device in: it never becomes the master phone. No-op without a hub.</summary>
    public void RefuseDevice(int deviceId) => Service?.RefuseDevice(deviceId);

    /// <summary>Tells the hub the game took in a device it had refused (a watcher took a free seat). No-op without a hub.</summary>
    public void AcceptDevice(int deviceId) => Service?.AcceptDevice(deviceId);

    /// <summary>The persistent user id of a device, or null (unknown device, or no hub).</summary>
    public string? GetUid(int deviceId) => Service?.GetUid(deviceId);

    /// <summary>The hub's server clock in milliseconds (the clock of the phones' "serverTime"); 0 without a hub.</summary>
    public long GetServerTime() => Service?.GetServerTime() ?? 0;

    /// <summary>Asks for an advertisement; <see cref="AdCompleted"/> follows with false (this hub shows none). No-op without a hub.</summary>
    public void ShowAd() => Service?.ShowAd();

    /// <summary>Stores a high score; <see cref="HighScoreStored"/> follows. No-op without a hub.</summary>
    public void StoreHighScore(string levelName, string levelVersion, float score, IReadOnlyList<string> uids, JsonObject data, string scoreString)
        => Service?.StoreHighScore(levelName, levelVersion, score, uids, data, scoreString);

    /// <summary>Asks for a board's high scores (−1 for no limit); <see cref="HighScoresReceived"/> follows. No-op without a hub.</summary>
    public void RequestHighScores(string levelName, string levelVersion, IReadOnlyList<string> uids, IReadOnlyList<string> ranks, int total, int top)
        => Service?.RequestHighScores(levelName, levelVersion, uids, ranks, total, top);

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

    /// <inheritdoc />
    public event Action? AdShown;

    /// <inheritdoc />
    public event Action<bool>? AdCompleted;

    /// <inheritdoc />
    public event Action<JsonObject>? HighScoreStored;

    /// <inheritdoc />
    public event Action<JsonArray>? HighScoresReceived;

    /// <inheritdoc />
    protected internal override void OnAdded()
    {
        if (Service is null) Enabled = false;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        lock (s_gate) if (!s_live.Contains(this)) s_live.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        lock (s_gate) s_live.Remove(this);
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        lock (s_gate) s_live.Remove(this);
    }

    private static void Attach(IHubService s)
    {
        var relay = new ServiceRelay(s);
        lock (s_gate) s_relay = relay;
        relay.Subscribe();
    }

    private static void Detach(IHubService s)
    {
        ServiceRelay? relay;
        lock (s_gate)
        {
            relay = s_relay is not null && ReferenceEquals(s_relay.From, s) ? s_relay : null;
            if (relay is not null) s_relay = null;
        }
        relay?.Unsubscribe();
    }

    private static void RelayReady(IHubService from, string code) => ServiceRelay.Post(from, h => h.Ready?.Invoke(code));

    /// <summary>Listens to one service on its threads and queues each event for the main thread.</summary>
    private sealed class ServiceRelay(IHubService from)
    {
        public IHubService From { get; } = from;

        // Queued work is dropped when the service was replaced meanwhile, so a stale hub never reaches a new scene.
        public static void Post(IHubService from, Action<ControllerHub> raise)
        {
            App.Post(() =>
            {
                if (!ReferenceEquals(Service, from)) return;
                ControllerHub[] hubs;
                lock (s_gate) hubs = s_live.ToArray();
                foreach (var hub in hubs)
                    if (hub.IsLive) raise(hub);
            });
        }

        public void Subscribe()
        {
            From.MessageReceived += OnMessage;
            From.DeviceConnected += OnConnected;
            From.DeviceDisconnected += OnDisconnected;
            From.DeviceAwayChanged += OnAwayChanged;
            From.NicknameChanged += OnNicknameChanged;
            From.Ready += OnReady;
            From.GameEnded += OnGameEnded;
            From.Paused += OnPaused;
            From.Resumed += OnResumed;
            From.AdShown += OnAdShown;
            From.AdCompleted += OnAdCompleted;
            From.HighScoreStored += OnHighScoreStored;
            From.HighScoresReceived += OnHighScoresReceived;
        }

        public void Unsubscribe()
        {
            From.MessageReceived -= OnMessage;
            From.DeviceConnected -= OnConnected;
            From.DeviceDisconnected -= OnDisconnected;
            From.DeviceAwayChanged -= OnAwayChanged;
            From.NicknameChanged -= OnNicknameChanged;
            From.Ready -= OnReady;
            From.GameEnded -= OnGameEnded;
            From.Paused -= OnPaused;
            From.Resumed -= OnResumed;
            From.AdShown -= OnAdShown;
            From.AdCompleted -= OnAdCompleted;
            From.HighScoreStored -= OnHighScoreStored;
            From.HighScoresReceived -= OnHighScoresReceived;
        }

        private void OnMessage(int deviceId, ControllerMessage data) => Post(From, h => h.MessageReceived?.Invoke(deviceId, data));
        private void OnConnected(int deviceId) => Post(From, h => h.DeviceConnected?.Invoke(deviceId));
        private void OnDisconnected(int deviceId) => Post(From, h => h.DeviceDisconnected?.Invoke(deviceId));
        private void OnAwayChanged(int deviceId, bool away) => Post(From, h => h.DeviceAwayChanged?.Invoke(deviceId, away));
        private void OnNicknameChanged(int deviceId) => Post(From, h => h.NicknameChanged?.Invoke(deviceId));
        private void OnReady(string code) => Post(From, h => h.Ready?.Invoke(code));
        private void OnGameEnded() => Post(From, h => h.GameEnded?.Invoke());
        private void OnPaused() => Post(From, h => h.Paused?.Invoke());
        private void OnResumed() => Post(From, h => h.Resumed?.Invoke());
        private void OnAdShown() => Post(From, h => h.AdShown?.Invoke());
        private void OnAdCompleted(bool shown) => Post(From, h => h.AdCompleted?.Invoke(shown));
        private void OnHighScoreStored(JsonObject record) => Post(From, h => h.HighScoreStored?.Invoke(record));
        private void OnHighScoresReceived(JsonArray records) => Post(From, h => h.HighScoresReceived?.Invoke(records));
    }
}
