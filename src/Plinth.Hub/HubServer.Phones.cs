using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Plinth.Hub;

// The socket at "/ws?code=<join code>", one text frame per JSON object.
//
// The hub's own messages carry a "hub" member; everything else is the game's.
//   phone → hub
//     {"hub":"hello","uid":"<8-64 of A-Z a-z 0-9 _ ->","nickname":"<text>"}   first message, within 10 s
//     {"hub":"ping","id":<number>,"t":<phone clock, ms>}                     any time, also before the hello
//     {"hub":"pause"} / {"hub":"resume"}                                      master phone only
//     {"message":"<request>","serverTime":<integer, server ms>}               a game request, after the hello
//   hub → phone
//     {"hub":"welcome","deviceId":<int>,"nickname":"<as kept>","serverTime":<ms>}
//     {"hub":"pong","id":<echoed>,"t":<echoed>,"serverTime":<server ms, with fraction>}
//     {"hub":"state","isMaster":<bool>,"paused":<bool>}                        after the hello and whenever either changes
//     {"hub":"replaced"}                                                       the same uid joined again elsewhere; the socket closes
//     {"type":"..."}                                                           a game message, passed through unchanged
//
// A game request reaches the game as a fresh object holding only "message" and "serverTime"; anything malformed is
// dropped with a warning and the phone stays connected.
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
                Log.Warning($"Phone {phone.Describe()} sent something that is not a JSON object; ignored.");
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
            Log.Warning($"Phone {phone.Describe()} sent a malformed message; ignored ({e.GetType().Name}).");
        }
    }

    internal void OnPhoneClosed(PhoneConnection phone)
    {
        lock (_gate)
        {
            if (phone.Device is not { } device || !ReferenceEquals(device.Phone, phone)) return;
            device.Phone = null;
            _connected.Remove(device);
            DeviceDisconnected?.Invoke(device.Id);
            SendStateLocked();
        }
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
                    Log.Warning($"Phone {phone.Describe()} sent a ping without numeric \"id\" and \"t\"; ignored.");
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
            default:
                Log.Warning($"Phone {phone.Describe()} sent an unknown hub message; ignored.");
                break;
        }
    }

    private void OnHello(PhoneConnection phone, JsonObject message)
    {
        string? uid = TextOf(message["uid"]);
        if (!IsValidUid(uid))
        {
            Log.Warning($"Phone {phone.Describe()} said hello without a valid uid; ignored.");
            return;
        }
        string nickname = Nickname.Sanitize(TextOf(message["nickname"]));
        PhoneConnection? replaced = null;
        HubDevice device;
        lock (_gate)
        {
            if (phone.Device is not null)
            {
                Log.Warning($"Phone {phone.Describe()} said hello twice; ignored.");
                return;
            }
            if (!_byUid.TryGetValue(uid!, out device!))
            {
                device = new HubDevice(++_lastDeviceId, uid!);
                _byUid.Add(device.Uid, device);
                _byId.Add(device.Id, device);
            }
            if (device.Phone is { } old)
            {
                // The same phone opened a second connection (a reload, or the old one has not noticed the drop yet):
                // the newer one wins and the game sees the device leave and come back.
                replaced = old;
                _connected.Remove(device);
                DeviceDisconnected?.Invoke(device.Id);
            }
            device.Phone = phone;
            device.Nickname = nickname;
            phone.Device = device;
            _connected.Add(device);
            phone.Send(new JsonObject
            {
                ["hub"] = "welcome",
                ["deviceId"] = device.Id,
                ["nickname"] = nickname,
                ["serverTime"] = GetServerTime(),
            }.ToJsonString());
            DeviceConnected?.Invoke(device.Id);
            SendStateLocked();
        }
        if (replaced is not null)
        {
            replaced.Send("""{"hub":"replaced"}""");
            replaced.Close();
        }
        Log.Info($"Phone {device.Id.ToString(CultureInfo.InvariantCulture)} joined as \"{nickname}\".");
    }

    private void OnGameMessage(PhoneConnection phone, JsonObject message)
    {
        string? request = TextOf(message["message"]);
        if (request is null || request.Length is 0 or > MAX_REQUEST_LENGTH)
        {
            Log.Warning($"Phone {phone.Describe()} sent a message without a valid \"message\"; ignored.");
            return;
        }
        if (message["serverTime"] is not JsonValue stamp || !stamp.TryGetValue(out long serverTime))
        {
            Log.Warning($"Phone {phone.Describe()} sent \"{request}\" without an integer \"serverTime\"; ignored.");
            return;
        }
        // Rebuilt from text, so the game can read "serverTime" as whichever integer type it likes.
        var forwarded = (JsonObject)JsonNode.Parse(new JsonObject { ["message"] = request, ["serverTime"] = serverTime }.ToJsonString())!;
        lock (_gate)
        {
            if (phone.Device is not { } device || !ReferenceEquals(device.Phone, phone))
            {
                Log.Warning($"Phone {phone.Describe()} sent a message before its hello; ignored.");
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
                Log.Warning($"Phone {phone.Describe()} asked to {(pause ? "pause" : "resume")} but is not the master phone; ignored.");
                return;
            }
            if (_paused == pause) return;
            _paused = pause;
            if (pause) Paused?.Invoke();
            else Resumed?.Invoke();
            SendStateLocked();
        }
    }

    private void SendStateLocked()
    {
        int master = MasterIdLocked();
        foreach (var device in _connected)
            device.Phone?.Send(new JsonObject { ["hub"] = "state", ["isMaster"] = device.Id == master, ["paused"] = _paused }.ToJsonString());
    }

    private static bool IsValidUid(string? uid) =>
        uid is { Length: >= 8 and <= 64 } && uid.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string? TextOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static double? NumberOf(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d) ? d : null;
}
