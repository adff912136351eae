using System.Globalization;
using System.Text.Json.Nodes;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

// What the phones ask of the screen.
public partial class Controller
{
    /// <summary>A phone's request: <paramref name="data"/> holds "message" and "serverTime" (hub clock, ms).</summary>
    public void OnMessage(int from, JsonObject data)
    {
        if (data["serverTime"] is not JsonValue stampValue || !stampValue.TryGetValue(out long stamp)) return;
        string? request = data["message"] is JsonValue m && m.TryGetValue(out string? text) ? text : null;
        if (request == null) return;
        if (_model == null || !_model.TryGetPlayer(out var player, from.ToString(CultureInfo.InvariantCulture)))
        {
            Log.Warning("Player not found :-/", this);
            return;
        }
        HandleRequest(player, request, (_hub?.GetServerTime() ?? stamp) - stamp);
    }

    /// <summary>
    /// One request of a phone, or of the keyboard on a player's behalf (<paramref name="player"/> null when the key
    /// speaks for nobody in particular): the same requests, the same guards. <paramref name="latency"/> in milliseconds.
    /// </summary>
    public void HandleRequest(Player? player, string request, long latency)
    {
        switch (request)
        {
            case "act":
                DoAction(player, latency);
                break;
            case "config_pls":
                if (player != null) SendConfigTo(player);
                break;
            case "help":
                if (FindStartMenu() is { } helpMenu)
                {
                    helpMenu.ToggleInstructionsVisibility();
                    Broadcast(helpMenu.IsInstructionsVisible ? Message("instructions") : ActionMessage("start"));
                }
                break;
            case "prev-mode":
                if (FindStartMenu() is { } prevMenu)
                {
                    prevMenu.SetPreviousMode();
                    OnModeChanged(prevMenu.SelectedMode);
                }
                break;
            case "next-mode":
                if (FindStartMenu() is { } nextMenu)
                {
                    nextMenu.SetNextMode();
                    OnModeChanged(nextMenu.SelectedMode);
                }
                break;
            case "join-left":
                if (player != null && TeamCreationInUse() is { } leftTeams) leftTeams.AddPlayerToTeamLeft(player);
                break;
            case "join-right":
                if (player != null && TeamCreationInUse() is { } rightTeams) rightTeams.AddPlayerToTeamRight(player);
                break;
            case "start-random":
                TeamCreationInUse()?.RandomizeTeams();
                break;
            case "start-nomercy":
                if (TeamCreationInUse() != null) FindNoMercyStart()?.StartGame();
                break;
            case "exit-nomercy":
                Exit();
                break;
            case "exit-online":
                ExitOnline();
                break;
            case "next":
                // A refused request (no game, a round still played) leaves the phones where they are.
                if (FindGameViewHandler() is { } nextHandler ? nextHandler.NextRound() : NextRoundWithoutDirector())
                    SendToEveryPlayer(LoadingMessage);
                break;
            case "home":
                if (Exit()) SendToEveryPlayer(LoadingMessage);
                break;
        }
    }

    /// <summary>
    /// The phone's one button: starts the menu's mode, drops the player's block on its turn (the rope rewound by the
    /// message's latency in milliseconds), or uses the malus it holds.
    /// </summary>
    public void DoAction(Player? player, long latency)
    {
        if (_model == null) return;
        if (_model.CurrentGame == null && FindStartMenu() is { } menu)
        {
            menu.StartRound();
            return;
        }
        if (player == null) return;
        if (player.IsCurrent)
        {
            // A phone's clock can be off or its stamp made up: no negative delay, and never more than a second back.
            latency = Math.Clamp(latency, 0, MAX_LATENCY_COMPENSATION);
            if (latency >= DELAY_BLOCK_LATENCY_THRESHOLD)
            {
                if (_model.CurrentGame?.CurrentRound is { } round && OnlinePlay.IsOnlineRound(round))
                {
                    player.Drop();
                    return;
                }
                FindTowerCtrlOf(player)?.OffsetRopeAnimationBy(-latency / 1000f);
            }
            player.Drop();
        }
        else if (player.HasAMalus)
        {
            player.ConsumeMalus();
        }
    }

    // Teams are made only on the team creation screen of a NoMercy game; anywhere else these requests mean nothing.
    private ITeamCreation? TeamCreationInUse() =>
        _model?.CurrentGame is GameNoMercy && FindTeamCreation() is { IsEnabled: true } teams ? teams : null;

    private bool Exit()
    {
        if (FindGameViewHandler() is { } handler) return handler.Exit();
        if (_model?.CurrentGame == null) return false;
        _logicCommands?.Exit();
        return true;
    }

    private bool NextRoundWithoutDirector()
    {
        if (_model?.CurrentGame is not { CurrentRound: null or { State: RoundState.Closed or RoundState.Cancelled } }) return false;
        _logicCommands?.NextRound();
        return true;
    }

    private void ExitOnline()
    {
        if (_game is not { } game || !OnlinePlay.IsOnlineGame(game) || !OnlinePlay.IsCancellable(game)) return;
        if (FindGameViewHandler() is { } handler) handler.CancelConnection();
        else _logicCommands?.CancelConnection();
        // The search may refuse to stop (an opponent was found meanwhile): then the phones stay where they are.
        if (game.State == GameState.Cancelled) Broadcast(Message("menu"));
        else if (_model != null)
            foreach (var player in _model.Players.ToArray()) SendCurrentView(player);
    }

    private static TowerCtrl? FindTowerCtrlOf(Player player)
    {
        foreach (var tower in Scene.FindObjectsOfType<TowerCtrl>())
            if (tower.Tower is { } model && model.Players.Contains(player)) return tower;
        return null;
    }
}
