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
            [FIELD_TYPE] = PhoneProtocol.Types.CONFIG,
            [PhoneProtocol.FIELD_COLOR] = ColorUtils.HexString(player.Color),
            [PhoneProtocol.FIELD_NICKNAME] = player.Nickname,
            [PhoneProtocol.FIELD_SHAPE] = SeatShapes.Name(SeatShapes.Of(player.Color)),
        };
        if (FindStartMenu() is { } menu) config[FIELD_MODE] = menu.SelectedMode.ToString();
        SendTo(player, config);
    }

    /// <summary>
    /// Tells every player's phone who leads the group and whether it is that phone; a phone that was already told the
    /// same hears nothing, so a storm of joins and leaves costs the others nothing.
    /// </summary>
    public void SendMaster()
    {
        if (_model == null || _hub == null) return;
        foreach (var player in _model.Players.ToArray()) SendMasterTo(player, force: false);
    }

    private void SendMasterTo(Player player, bool force)
    {
        if (_model == null || _hub == null || !TryDeviceId(player, out int deviceId)) return;
        int masterId = _hub.GetMasterControllerDeviceId();
        // The name shown is the one the game knows (it follows renames); a master the game never seated has the hub's.
        string masterNickname = TryGetConnectedPlayer(masterId, out var master)
            ? master.Nickname
            : _hub.GetNickname(masterId) ?? "";
        var shown = (masterNickname, deviceId == masterId);
        if (!force && _masterShown.TryGetValue(deviceId, out var before) && before == shown) return;
        _masterShown[deviceId] = shown;
        SendTo(deviceId, new JsonObject
        {
            [FIELD_TYPE] = PhoneProtocol.Types.MASTER,
            [PhoneProtocol.FIELD_NICKNAME] = masterNickname,
            [PhoneProtocol.FIELD_IS_MASTER] = shown.Item2,
        });
    }

    /// <summary>Sends <paramref name="player"/> the screen its phone should show now.</summary>
    public void SendCurrentView(Player player)
    {
        if (_game == null)
        {
            SendTo(player, Message(PhoneProtocol.Types.MENU));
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
        else if (OnlineGames.IsOnline(_game))
        {
            if (_game.State == GameState.Cancelled) Broadcast(Message(PhoneProtocol.Types.MENU));
            else SendTo(player, Message(PhoneProtocol.Types.ONLINE));
        }
        else if (FindTeamCreation() is { IsEnabled: true })
        {
            SendTo(player, Message(PhoneProtocol.Types.TEAM));
        }
        else
        {
            SendTo(player, EndMessage());
        }
    }

    /// <summary>The button action of <paramref name="player"/>: "start", "loading", "drop", "disabled" or its malus.</summary>
    public string GetCurrentActionFor(Player player)
    {
        if (_game == null) return PhoneProtocol.Actions.START;
        if (_game.CurrentRound == null) return PhoneProtocol.Actions.LOADING;
        if (player.IsCurrent) return PhoneProtocol.Actions.DROP;
        return player.Malus is { } malus ? Player.GetMalusName(malus) : PhoneProtocol.Actions.DISABLED;
    }

    /// <summary>Sends <paramref name="player"/> the round screen: the round's number and its action.</summary>
    public void SendRoundView(Player player)
    {
        if (_game?.CurrentRound is not { } round) return;
        SendTo(player, new JsonObject
        {
            [FIELD_TYPE] = PhoneProtocol.Types.GAME,
            [FIELD_NUMBER] = round.Number,
            [FIELD_ACTION] = GetCurrentActionFor(player),
        });
    }

    /// <summary>Tells every phone the menu's mode.</summary>
    public void OnModeChanged(GameMode mode) => Broadcast(new JsonObject { [FIELD_TYPE] = PhoneProtocol.Types.MODE, [FIELD_MODE] = mode.ToString() });

    private JsonObject EndMessage() => Message(_round != null && OnlineGames.IsOnline(_round) ? PhoneProtocol.Types.ONLINE_END : PhoneProtocol.Types.NEXT);

    private static JsonObject Message(string type) => new() { [FIELD_TYPE] = type };

    private static JsonObject ActionMessage(string action) => new() { [FIELD_TYPE] = PhoneProtocol.Types.ACTION, [FIELD_ACTION] = action };

    private static JsonObject LoadingMessage() => new() { [FIELD_TYPE] = PhoneProtocol.Types.GAME, [FIELD_ACTION] = PhoneProtocol.Actions.LOADING };

    private void SendToEveryPlayer(Func<JsonObject> message)
    {
        if (_model == null) return;
        foreach (var player in _model.Players.ToArray()) SendTo(player, message());
    }

    // One policy for every send: a failure loses that one message with a warning and the game goes on. Before the hub
    // is up no phone can be listening, so a message to one phone is simply not sent then.
    private void SendTo(Player player, JsonObject message)
    {
        if (TryDeviceId(player, out int deviceId)) SendTo(deviceId, message);
    }

    private void SendTo(int deviceId, JsonObject message)
    {
        if (_hub is not { IsPluginReady: true }) return;
        try
        {
            _hub.SendMessage(deviceId, message.ToJsonString());
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            Log.Warning($"Unable to send \"{(string?)message[FIELD_TYPE]}\" to phone {deviceId.ToString(CultureInfo.InvariantCulture)}: {e.Message}", this);
        }
    }

    private void Broadcast(JsonObject message)
    {
        if (_hub == null) return;
        try
        {
            _hub.Broadcast(message.ToJsonString());
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            Log.Warning("Unable to broadcast message: " + e.Message, this);
        }
    }
}
