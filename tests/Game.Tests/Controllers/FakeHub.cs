using System.Text.Json.Nodes;
using Plinth.Hubs;

namespace GameTests.Controllers;

/// <summary>A hub without a network: phones are device ids, what the screen sends is kept, the clock is set by the test.</summary>
internal sealed class FakeHub : IHubService
{
    private readonly List<int> _connected = new();
    private readonly Dictionary<int, string> _nicknames = new();

    public bool IsPluginReady { get; set; } = true;

    /// <summary>Whether the master phone may pause now, as the game last said.</summary>
    public bool IsPauseAllowed { get; private set; } = true;

    public void SetPauseAllowed(bool allowed) => IsPauseAllowed = allowed;
    public string JoinCode => "K7QP";
    public string JoinAddress => "http://127.0.0.1:7777/?code=K7QP";
    public bool[,] JoinQrModules => new bool[0, 0];
    public long Now { get; set; } = 100_000;

    /// <summary>Every message sent, in order: device id (0 for a broadcast) and the JSON object.</summary>
    public List<(int DeviceId, JsonObject Message)> Sent { get; } = new();

    /// <summary>The messages one phone received, broadcasts included.</summary>
    public List<JsonObject> To(int deviceId) => Sent.Where(s => s.DeviceId == deviceId || s.DeviceId == 0).Select(s => s.Message).ToList();

    public void Connect(int deviceId, string nickname = "")
    {
        _connected.Add(deviceId);
        _nicknames[deviceId] = nickname;
        DeviceConnected?.Invoke(deviceId);
    }

    public void Disconnect(int deviceId)
    {
        _connected.Remove(deviceId);
        DeviceDisconnected?.Invoke(deviceId);
    }

    public void Send(int deviceId, string request, long? stamp = null) =>
        MessageReceived?.Invoke(deviceId, new ControllerMessage(stamp ?? Now, request));

    public void Pause() => Paused?.Invoke();
    public void Resume() => Resumed?.Invoke();
    public void Ad(bool shown)
    {
        AdShown?.Invoke();
        AdCompleted?.Invoke(shown);
    }

    /// <summary>When set, sends to one phone fail as a broken hub would.</summary>
    public bool FailSends { get; set; }

    public void SendMessage(int deviceId, string payload)
    {
        if (!IsPluginReady) throw new HubNotReadyException();
        if (FailSends) throw new InvalidOperationException("the phone's queue is gone");
        Sent.Add((deviceId, (JsonObject)JsonNode.Parse(payload)!));
    }

    public void Broadcast(string payload)
    {
        if (!IsPluginReady) throw new HubNotReadyException();
        Sent.Add((0, (JsonObject)JsonNode.Parse(payload)!));
    }

    public string? GetNickname(int deviceId) => _nicknames.TryGetValue(deviceId, out var n) && n.Length > 0 ? n : null;
    public string? GetProfilePicture(int deviceId, int sizePixels) => null;
    public int GetMasterControllerDeviceId() => _connected.Count > 0 ? _connected[0] : 0;
    public IReadOnlyList<int> GetControllerDeviceIds() => _connected.ToArray();
    public string? GetUid(int deviceId) => "uid-" + deviceId;
    public long GetServerTime() => Now;
    public void ShowAd() => AdCompleted?.Invoke(false);
    /// <summary>High scores the screen stored, in order.</summary>
    public List<(string Level, string Version, float Score, IReadOnlyList<string> Uids, JsonObject Data, string ScoreString)> Stored { get; } = new();

    /// <summary>Boards the screen asked for, in order: level name, version, total, top.</summary>
    public List<(string Level, string Version, int Total, int Top)> Requested { get; } = new();

    public void StoreHighScore(string levelName, string levelVersion, float score, IReadOnlyList<string> uids, JsonObject data, string scoreString) =>
        Stored.Add((levelName, levelVersion, score, uids, data, scoreString));

    public void RequestHighScores(string levelName, string levelVersion, IReadOnlyList<string> uids, IReadOnlyList<string> ranks, int total, int top) =>
        Requested.Add((levelName, levelVersion, total, top));

    /// <summary>The hub answers a store with the stored record.</summary>
    public void AnswerStored(JsonObject record) => HighScoreStored?.Invoke(record);

    /// <summary>The hub answers a request with these records.</summary>
    public void AnswerScores(JsonArray records) => HighScoresReceived?.Invoke(records);

    public event Action<int, ControllerMessage>? MessageReceived;
    public event Action<int>? DeviceConnected;
    public event Action<int>? DeviceDisconnected;
    public event Action<string>? Ready { add { } remove { } }
    public event Action? GameEnded { add { } remove { } }
    public event Action? Paused;
    public event Action? Resumed;
    public event Action? AdShown;
    public event Action<bool>? AdCompleted;
    public event Action<JsonObject>? HighScoreStored;
    public event Action<JsonArray>? HighScoresReceived;
}
