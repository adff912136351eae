/*
 * Wraps a running hub and passes everything through to it except the server clock, which a test
 * can hold at a chosen value. It keeps no state but that value: calls, property reads and event
 * subscriptions go straight to the inner hub. The pin acts only on code that reads the time
 * through this wrapper, so the wrapper, not the inner hub, has to be the service given to the
 * game. Stopping the inner hub stays the task of whoever started it.
 */
using System.Text.Json.Nodes;
using Plinth.Hubs;

namespace HubTests.Controller;

/// <summary>
/// A real hub whose server clock, as the game reads it, can be pinned at <see cref="PinnedMs"/>: a phone's stamp then
/// gives the game an exact latency, however long the trip over loopback took. Everything else goes to the hub.
/// </summary>
internal sealed class PinnedClockHub(IHubService hub) : IHubService
{
    /// <summary>The server time the game reads, in milliseconds; null for the hub's own clock.</summary>
    public long? PinnedMs { get; set; }

    /// <summary>
    /// Null alone means unpinned: a pin of 0 makes the game read 0, not the hub's time. The value
    /// is looked up on each call, so a test can pin, move or release the clock in the middle of a
    /// round, and the time stands still between changes.
    /// </summary>
    public long GetServerTime() => PinnedMs ?? hub.GetServerTime();

    /// <summary>
    /// Read from the hub each time and not stored, so a change in the hub shows here at once.
    /// </summary>
    public bool IsPluginReady => hub.IsPluginReady;
    public bool IsPaused => hub.IsPaused;
    public string JoinCode => hub.JoinCode;
    public string JoinAddress => hub.JoinAddress;
    public bool[,] JoinQrModules => hub.JoinQrModules;
    public void SendMessage(int deviceId, string payload) => hub.SendMessage(deviceId, payload);
    public void Broadcast(string payload) => hub.Broadcast(payload);
    public string? GetNickname(int deviceId) => hub.GetNickname(deviceId);
    public string? GetProfilePicture(int deviceId, int sizePixels) => hub.GetProfilePicture(deviceId, sizePixels);
    public int GetMasterControllerDeviceId() => hub.GetMasterControllerDeviceId();
    public IReadOnlyList<int> GetControllerDeviceIds() => hub.GetControllerDeviceIds();
    public string? GetUid(int deviceId) => hub.GetUid(deviceId);
    public void ShowAd() => hub.ShowAd();
    public bool IsDeviceAway(int deviceId) => hub.IsDeviceAway(deviceId);
    public void RefuseDevice(int deviceId) => hub.RefuseDevice(deviceId);

    public void AcceptDevice(int deviceId) => hub.AcceptDevice(deviceId);

    public void StoreHighScore(string levelName, string levelVersion, float score, IReadOnlyList<string> uids, JsonObject data, string scoreString) =>
        hub.StoreHighScore(levelName, levelVersion, score, uids, data, scoreString);

    public void RequestHighScores(string levelName, string levelVersion, IReadOnlyList<string> uids, IReadOnlyList<string> ranks, int total, int top) =>
        hub.RequestHighScores(levelName, levelVersion, uids, ranks, total, top);

    /// <summary>
    /// Handlers are attached to the inner hub itself, so there is no list of subscribers here and
    /// nothing to raise. They run on whatever thread the hub raises the event on, and messages
    /// arrive with their own stamps unchanged by the pin.
    /// </summary>
    public event Action<int, ControllerMessage>? MessageReceived { add => hub.MessageReceived += value; remove => hub.MessageReceived -= value; }
    public event Action<int>? DeviceConnected { add => hub.DeviceConnected += value; remove => hub.DeviceConnected -= value; }
    public event Action<int>? DeviceDisconnected { add => hub.DeviceDisconnected += value; remove => hub.DeviceDisconnected -= value; }
    public event Action<int, bool>? DeviceAwayChanged { add => hub.DeviceAwayChanged += value; remove => hub.DeviceAwayChanged -= value; }
    public event Action<int>? NicknameChanged { add => hub.NicknameChanged += value; remove => hub.NicknameChanged -= value; }
    public event Action<string>? Ready { add => hub.Ready += value; remove => hub.Ready -= value; }
    public event Action? GameEnded { add => hub.GameEnded += value; remove => hub.GameEnded -= value; }
    public event Action? Paused { add => hub.Paused += value; remove => hub.Paused -= value; }
    public event Action? Resumed { add => hub.Resumed += value; remove => hub.Resumed -= value; }
    public event Action? AdShown { add => hub.AdShown += value; remove => hub.AdShown -= value; }
    public event Action<bool>? AdCompleted { add => hub.AdCompleted += value; remove => hub.AdCompleted -= value; }
    public event Action<JsonObject>? HighScoreStored { add => hub.HighScoreStored += value; remove => hub.HighScoreStored -= value; }
    public event Action<JsonArray>? HighScoresReceived { add => hub.HighScoresReceived += value; remove => hub.HighScoresReceived -= value; }
}
