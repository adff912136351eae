using Plinth.Hubs;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Plinth.Hub;

// The socket at "/ws?code=<join code>", one text frame per JSON object.
//
// The hub's own messages carry a "hub" member; everything else is the game's.
//   phone → hub
//     {"hub":"hello","uid":"<8-64 of A-Z a-z 0-9 _ ->","nickname":"<text>"}   first message, within 3 s (1 s at a crowded door)
//     {"hub":"ping","id":<number>,"t":<phone clock, ms>}                     any time, also before the hello
//     {"hub":"pause"} / {"hub":"resume"}                                      master phone only
//     {"hub":"rename","nickname":"<text>"}                                   a new nickname, after the hello
//     {"hub":"leave"}                                                         the player leaves for good (no grace)
//     {"message":"<request>","serverTime":<integer, server ms>}               a game request, after the hello
//   hub → phone
//     {"hub":"welcome","deviceId":<int>,"nickname":"<as kept>","serverTime":<ms>,"resumed":<bool>}
//                                                   resumed: the seat was held while away; the game did not see a leave
//     {"hub":"renamed","nickname":"<as kept>"}                                the answer to a rename
//     {"hub":"full"}                                                           every seat is taken; the socket closes
//     {"hub":"bye"}                                                            the screen is closing; the socket closes
//     {"hub":"pong","id":<echoed>,"t":<echoed>,"serverTime":<server ms, with fraction>}
//     {"hub":"state","isMaster":<bool>,"paused":<bool>,"pausable":<bool>}      after the hello and whenever one changes for it
//     {"hub":"replaced"}                                                       the same uid joined again elsewhere; the socket closes
//     {"type":"..."}                                                           a game message, passed through unchanged
//
// A phone whose connection drops (missed pings, a closed socket) is held away for the grace period: back with the same
// uid in time, it carries on with its device id, its seat and the master role, and the game hears nothing; only when
// the grace ends does the game hear it left. A phone that says "leave", or that the game refused, leaves at once.
//
// A game request is read here, once, into the request the game is handed (ControllerMessage: "message" and
// "serverTime", nothing else the phone put beside them); anything malformed is dropped with a warning and the phone
// stays connected. Those warnings are tallied: the first of each kind in a minute
// is logged, the rest are one summary line when the minute is over, however hard a phone tries.
public sealed partial class HubServer
{
    private const int MAX_REQUEST_LENGTH = 32;
    private static readonly JsonDocumentOptions s_json = new() { MaxDepth = 8 };

    internal void OnPhoneText(PhoneConnection phone, ReadOnlySpan<byte> utf8)
    {
        try
        {
            if (JsonNode.Parse(utf8, documentOptions: s_json) is not JsonObject message)
            {
                PhoneWarnings.Warn("a phone sent something that is not a JSON object", $"Phone {phone.Describe()} sent something that is not a JSON object; ignored.");
                return;
            }
            if (message.TryGetPropertyValue("hub", out var kind))
                OnHubMessage(phone, message, kind);
            else
                OnGameMessage(phone, message);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // Broken JSON, duplicate keys, or a member of the wrong kind.
            PhoneWarnings.Warn("a phone sent a malformed message", $"Phone {phone.Describe()} sent a malformed message; ignored ({e.GetType().Name}).");
        }
    }

    internal void OnPhoneClosed(PhoneConnection phone)
    {
        lock (_gate)
        {
            if (phone.Waiting) StopWaitingLocked(phone);
            if (phone.Device is not { } device || !ReferenceEquals(device.Phone, phone)) return;
            device.Phone = null;
            device.LastSeenMs = GetServerTime();
            double grace = _options.AwayGraceSeconds;
            if (phone.Left || device.Refused || grace <= 0 || _stopping.IsCancellationRequested)
            {
                LeaveLocked(device);
                return;
            }
            int generation = ++device.AwayGeneration;
            DeviceAwayChanged?.Invoke(device.Id, true);
            _ = Task.Delay(TimeSpan.FromSeconds(grace)).ContinueWith(_ =>
            {
                lock (_gate)
                    if (device.IsAway && device.AwayGeneration == generation) LeaveLocked(device);
            }, TaskScheduler.Default);
        }
    }

    // A connection waiting for its hello takes a place of its address and of the total. An address that used up its
    // own places is refused; when every place is taken, the oldest silent connection of the address holding the most
    // makes room (a real phone says hello at once, so it is never the one waiting longest on the busiest address).
    // Returns the hello window of the new connection, shorter while the door is crowded; null when it is refused.
    private (TimeSpan Window, bool Crowded)? TryReserveWaiting(string addressKey)
    {
        PhoneConnection? evicted = null;
        TimeSpan window;
        bool crowded;
        lock (_gate)
        {
            _waitingByAddress.TryGetValue(addressKey, out int mine);
            if (mine >= MAX_WAITING_PER_ADDRESS) return null;
            if (_waiting >= MAX_WAITING)
            {
                evicted = OldestOfBusiestAddressLocked();
                if (evicted is null) return null;
                evicted.Evicted = true;
                StopWaitingLocked(evicted);
            }
            _waitingByAddress[addressKey] = mine + 1;
            _waiting++;
            double seconds = Math.Max(0.1, _options.HelloTimeoutSeconds);
            crowded = _waiting > MAX_WAITING / 2 && seconds > CROWDED_HELLO_SECONDS;
            window = TimeSpan.FromSeconds(crowded ? CROWDED_HELLO_SECONDS : seconds);
        }
        if (evicted is not null)
        {
            evicted.Evict();
            _evictions.Hit();
        }
        return (window, crowded);
    }

    // Among the addresses holding the most places, the one whose silent socket has waited longest gives that one up.
    private PhoneConnection? OldestOfBusiestAddressLocked()
    {
        int most = _waitingByAddress.Count == 0 ? 0 : _waitingByAddress.Values.Max();
        for (var node = _waitingPhones.First; node is not null; node = node.Next)
            if (_waitingByAddress.GetValueOrDefault(node.Value.AddressKey) == most) return node.Value;
        return _waitingPhones.First?.Value;
    }

    private void ReleaseWaitingLocked(string addressKey)
    {
        _waiting--;
        if (_waitingByAddress.TryGetValue(addressKey, out int mine) && mine > 1) _waitingByAddress[addressKey] = mine - 1;
        else _waitingByAddress.Remove(addressKey);
    }

    internal void OnHelloTimeout(bool crowded) => (crowded ? _crowdedCuts : _silentCuts).Hit();

    private void StartWaitingLocked(PhoneConnection phone)
    {
        phone.Waiting = true;
        phone.WaitingNode = _waitingPhones.AddLast(phone);
    }

    private void StopWaitingLocked(PhoneConnection phone)
    {
        phone.Waiting = false;
        if (phone.WaitingNode is { } node) _waitingPhones.Remove(node);
        phone.WaitingNode = null;
        ReleaseWaitingLocked(phone.AddressKey);
    }

    private void LeaveLocked(HubDevice device)
    {
        device.Seated = false;
        device.Refused = false;
        device.LastSeenMs = GetServerTime();
        _connected.Remove(device);
        DeviceDisconnected?.Invoke(device.Id);
        // With nobody left to lead, a pause would last for ever.
        if (_paused && MasterIdLocked() == 0)
        {
            _paused = false;
            Resumed?.Invoke();
        }
        SendStateLocked();
    }

    private void OnHubMessage(PhoneConnection phone, JsonObject message, JsonNode? kind)
    {
        switch (TextOf(kind))
        {
            case "hello":
                OnHello(phone, message);
                break;
            case "ping":
                var id = NumberOf(message["id"]);
                var t = NumberOf(message["t"]);
                if (id is null || t is null)
                {
                    PhoneWarnings.Warn("a phone sent a ping without numeric \"id\" and \"t\"", $"Phone {phone.Describe()} sent a ping without numeric \"id\" and \"t\"; ignored.");
                    return;
                }
                phone.Send(new JsonObject
                {
                    ["hub"] = "pong",
                    ["id"] = id,
                    ["t"] = t,
                    ["serverTime"] = Math.Round(GetServerTimePrecise(), 3),
                }.ToJsonString());
                break;
            case "pause":
                OnPauseRequest(phone, pause: true);
                break;
            case "resume":
                OnPauseRequest(phone, pause: false);
                break;
            case "leave":
                lock (_gate)
                    if (phone.Device is { } leaving && ReferenceEquals(leaving.Phone, phone)) phone.Left = true;
                phone.Close();
                break;
            case "rename":
                OnRename(phone, message);
                break;
            default:
                PhoneWarnings.Warn("a phone sent an unknown hub message", $"Phone {phone.Describe()} sent an unknown hub message; ignored.");
                break;
        }
    }

    private void OnHello(PhoneConnection phone, JsonObject message)
    {
        string? uid = TextOf(message["uid"]);
        if (!IsValidUid(uid))
        {
            PhoneWarnings.Warn("a phone said hello without a valid uid", $"Phone {phone.Describe()} said hello without a valid uid; ignored.");
            return;
        }
        string nickname = Nickname.Sanitize(TextOf(message["nickname"]));
        PhoneConnection? replaced = null;
        HubDevice device;
        bool resumed, renamed = false;
        lock (_gate)
        {
            if (phone.Device is not null)
            {
                PhoneWarnings.Warn("a phone said hello twice", $"Phone {phone.Describe()} said hello twice; ignored.");
                return;
            }
            // Cut to make room a moment ago: its socket is closing.
            if (phone.Evicted) return;
            if (phone.Waiting) StopWaitingLocked(phone);
            _byUid.TryGetValue(uid!, out var known);
            resumed = known is { Seated: true };
            if (!resumed && _connected.Count >= MAX_PHONES)
            {
                phone.Send("""{"hub":"full"}""");
                phone.Close();
                _fullRefusals.Hit();
                return;
            }
            device = known ?? NewDeviceLocked(uid!);
            if (device.Phone is { } old)
                // The same phone opened a second connection (a reload, or the old one has not noticed the drop yet):
                // the newer one carries on in its seat.
                replaced = old;
            if (resumed)
            {
                bool wasAway = device.IsAway;
                device.AwayGeneration++;
                device.Phone = phone;
                if (wasAway) DeviceAwayChanged?.Invoke(device.Id, false);
                renamed = nickname.Length > 0 && nickname != device.Nickname;
                if (renamed) device.Nickname = nickname;
            }
            else
            {
                device.Phone = phone;
                device.Nickname = nickname;
                device.Seated = true;
                device.Refused = false;
                _connected.Add(device);
            }
            device.LastSeenMs = GetServerTime();
            phone.Device = device;
            phone.Send(new JsonObject
            {
                ["hub"] = "welcome",
                ["deviceId"] = device.Id,
                ["nickname"] = device.Nickname,
                ["serverTime"] = GetServerTime(),
                ["resumed"] = resumed,
            }.ToJsonString());
            if (!resumed) DeviceConnected?.Invoke(device.Id);
            else if (renamed) NicknameChanged?.Invoke(device.Id);
            SendStateLocked();
        }
        _guard.Joined(phone.AddressKey);
        if (replaced is not null)
        {
            replaced.Send("""{"hub":"replaced"}""");
            replaced.Close();
        }
        if (!resumed) Log.Info($"Phone {device.Id.ToString(CultureInfo.InvariantCulture)} joined as \"{device.Nickname}\".");
    }

    // Departed devices are remembered for their ids; past the bound the one gone longest is forgotten (back, it is new).
    private HubDevice NewDeviceLocked(string uid)
    {
        if (_byUid.Count - _connected.Count >= MAX_DEPARTED)
        {
            var oldest = _byUid.Values.Where(d => !d.Seated && d.Phone is null).MinBy(d => d.LastSeenMs);
            if (oldest is not null)
            {
                _byUid.Remove(oldest.Uid);
                _byId.Remove(oldest.Id);
            }
        }
        var device = new HubDevice(++_lastDeviceId, uid);
        _byUid.Add(uid, device);
        _byId.Add(device.Id, device);
        return device;
    }

    private void OnRename(PhoneConnection phone, JsonObject message)
    {
        string nickname = Nickname.Sanitize(TextOf(message["nickname"]));
        lock (_gate)
        {
            if (phone.Device is not { } device || !ReferenceEquals(device.Phone, phone))
            {
                PhoneWarnings.Warn("a phone asked for a new name before its hello", $"Phone {phone.Describe()} asked for a new name before its hello; ignored.");
                return;
            }
            if (nickname.Length == 0)
            {
                PhoneWarnings.Warn("a phone asked for an empty name", $"Phone {phone.Describe()} asked for an empty name; ignored.");
                return;
            }
            bool changed = nickname != device.Nickname;
            device.Nickname = nickname;
            phone.Send(new JsonObject { ["hub"] = "renamed", ["nickname"] = nickname }.ToJsonString());
            if (changed) NicknameChanged?.Invoke(device.Id);
        }
    }

    private void OnGameMessage(PhoneConnection phone, JsonObject message)
    {
        string? request = TextOf(message["message"]);
        if (request is null || request.Length is 0 or > MAX_REQUEST_LENGTH)
        {
            PhoneWarnings.Warn("a phone sent a message without a valid \"message\"", $"Phone {phone.Describe()} sent a message without a valid \"message\"; ignored.");
            return;
        }
        if (message["serverTime"] is not JsonValue stamp || !stamp.TryGetValue(out long serverTime))
        {
            PhoneWarnings.Warn("a phone sent a request without an integer \"serverTime\"", $"Phone {phone.Describe()} sent \"{request}\" without an integer \"serverTime\"; ignored.");
            return;
        }
        var forwarded = new ControllerMessage(serverTime, request);
        lock (_gate)
        {
            if (phone.Device is not { } device || !ReferenceEquals(device.Phone, phone))
            {
                PhoneWarnings.Warn("a phone sent a message before its hello", $"Phone {phone.Describe()} sent a message before its hello; ignored.");
                return;
            }
            MessageReceived?.Invoke(device.Id, forwarded);
        }
    }

    private void OnPauseRequest(PhoneConnection phone, bool pause)
    {
        lock (_gate)
        {
            if (phone.Device is not { } device || !ReferenceEquals(device.Phone, phone) || MasterIdLocked() != device.Id)
            {
                PhoneWarnings.Warn("a phone asked to pause or resume but is not the master phone", $"Phone {phone.Describe()} asked to {(pause ? "pause" : "resume")} but is not the master phone; ignored.");
                return;
            }
            if (pause && !_pauseAllowed)
            {
                Log.Info($"Phone {phone.Describe()} asked to pause while the game cannot be paused; ignored.");
                return;
            }
            if (_paused == pause) return;
            _paused = pause;
            if (pause) Paused?.Invoke();
            else Resumed?.Invoke();
            SendStateLocked();
        }
    }

    // Only the phones for which something changed hear of it: a storm of reconnects by one phone costs the others nothing.
    private void SendStateLocked()
    {
        int master = MasterIdLocked();
        foreach (var device in _connected)
        {
            if (device.Phone is not { } phone) continue;
            var state = (device.Id == master, _paused, _pauseAllowed);
            if (phone.LastState == state) continue;
            phone.LastState = state;
            phone.Send(new JsonObject { ["hub"] = "state", ["isMaster"] = state.Item1, ["paused"] = state._paused, ["pausable"] = state._pauseAllowed }.ToJsonString());
        }
    }

    private static bool IsValidUid(string? uid) =>
        uid is { Length: >= 8 and <= 64 } && uid.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string? TextOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static double? NumberOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d) ? d : null;
}
