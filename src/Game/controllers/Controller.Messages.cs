using System.Globalization;
using System.Text.Json.Nodes;
using Plinth;
using Plinth.Hubs;
using Vantora.GameLib;
using Vantora.GameModel;

namespace Vantora.GameLogic;

// What the screen tells the phones. Every message is one JSON object whose "type" names the screen or event; a
// phone's screen is recomputed from the model each time it is sent.
public partial class Controller
{
    /// <summary>Sends <paramref name="player"/> its current screen, then its colour, nickname and (in the menu) the mode.</summary>
    public void SendConfigTo(Player player)
    {
        SendCurrentView(player);
        var config = new JsonObject
        {
            [FIELD_TYPE] = "config",
            ["color"] = ColorUtils.HexString(player.Color),
            ["nickname"] = player.Nickname,
        };
        if (FindStartMenu() is { } menu) config[FIELD_MODE] = menu.SelectedMode.ToString();
        SendTo(player, config);
    }

    /// <summary>Tells every player's phone who leads the group and whether it is that phone.</summary>
    public void SendMaster()
    {
        if (_model == null || _hub == null) return;
        int masterId = _hub.GetMasterControllerDeviceId();
        string masterNickname = _hub.GetNickname(masterId) ?? "";
        foreach (var player in _model.Players.ToArray())
        {
            if (!TryDeviceId(player, out int deviceId)) continue;
            SendTo(deviceId, new JsonObject
            {
                [FIELD_TYPE] = "master",
                ["nickname"] = masterNickname,
                ["isMaster"] = deviceId == masterId,
            });
        }
    }

    /// <summary>Sends <paramref name="player"/> the screen its phone should show now.</summary>
    public void SendCurrentView(Player player)
    {
        if (_game == null)
        {
            SendTo(player, Message("menu"));
        }
        else if (_round != null)
        {
            switch (_round.State)
            {
                case RoundState.Started:
                    SendRoundView(player);
                    break;
                case RoundState.Closed or RoundState.Cancelled:
                    SendTo(player, EndMessage());
                    break;
            }
        }
        else if (OnlinePlay.IsOnlineGame(_game))
        {
            if (_game.State == GameState.Cancelled) Broadcast(Message("menu"));
            else SendTo(player, Message("online"));
        }
        else if (FindTeamCreation() is { IsEnabled: true })
        {
            SendTo(player, Message("team"));
        }
        else
        {
            SendTo(player, EndMessage());
        }
    }

    /// <summary>The button action of <paramref name="player"/>: "start", "loading", "drop", "disabled" or its malus.</summary>
    public string GetCurrentActionFor(Player player)
    {
        if (_game == null) return "start";
        if (_game.CurrentRound == null) return "loading";
        if (player.IsCurrent) return "drop";
        return player.Malus is { } malus ? Player.GetMalusName(malus) : "disabled";
    }

    /// <summary>Sends <paramref name="player"/> the round screen: the round's number and its action.</summary>
    public void SendRoundView(Player player)
    {
        if (_game?.CurrentRound is not { } round) return;
        SendTo(player, new JsonObject
        {
            [FIELD_TYPE] = "game",
            [FIELD_NUMBER] = round.Number,
            [FIELD_ACTION] = GetCurrentActionFor(player),
        });
    }

    /// <summary>Tells every phone the menu's mode.</summary>
    public void OnModeChanged(GameMode mode) => Broadcast(new JsonObject { [FIELD_TYPE] = "mode", [FIELD_MODE] = mode.ToString() });

    private JsonObject EndMessage() => Message(_round != null && OnlinePlay.IsOnlineRound(_round) ? "online_end" : "next");

    private static JsonObject Message(string type) => new() { [FIELD_TYPE] = type };

    private static JsonObject ActionMessage(string action) => new() { [FIELD_TYPE] = "action", [FIELD_ACTION] = action };

    private static JsonObject LoadingMessage() => new() { [FIELD_TYPE] = "game", [FIELD_ACTION] = "loading" };

    private void SendToEveryPlayer(Func<JsonObject> message)
    {
        if (_model == null) return;
        foreach (var player in _model.Players.ToArray()) SendTo(player, message());
    }

    private static bool TryDeviceId(Player player, out int deviceId) =>
        int.TryParse(player.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out deviceId);

    // A player whose phone cannot be reached misses the message; the game goes on.
    private void SendTo(Player player, JsonObject message)
    {
        if (!TryDeviceId(player, out int deviceId)) return;
        try
        {
            _hub?.SendMessage(deviceId, message.ToJsonString());
        }
        catch (Exception)
        {
        }
    }

    private void SendTo(int deviceId, JsonObject message)
    {
        try
        {
            _hub?.SendMessage(deviceId, message.ToJsonString());
        }
        catch (HubNotReadyException)
        {
        }
    }

    private void Broadcast(JsonObject message)
    {
        try
        {
            _hub?.Broadcast(message.ToJsonString());
        }
        catch (Exception e)
        {
            Log.Warning("Unable to broadcast message: " + e.Message, this);
        }
    }
}
