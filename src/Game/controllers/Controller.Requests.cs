using System.Globalization;
using Plinth;
using Plinth.Hubs;
using Vantora.GameModel;

namespace Vantora.GameLogic;

// What the phones ask of the screen.
public partial class Controller
{
    /// <summary>A phone's request, as the hub read and checked it: "message" and "serverTime" (hub clock, ms).</summary>
    public void OnMessage(int from, ControllerMessage data)
    {
        // A message the hub could not read never comes this far; a default one (no request) means nothing.
        if (data.message is not { } request) return;
        long stamp = data.serverTime;
        // A watcher has no player: it may only take a seat, and anything else it sends means nothing.
        if (s_watchers.Contains(from))
        {
            if (request == PhoneProtocol.Requests.TAKE_SEAT) TakeSeat(from);
            return;
        }
        if (!TryGetConnectedPlayer(from, out var player))
        {
            Log.Warning("Player not found :-/", this);
            return;
        }
        HandleRequest(player, request, (_hub?.GetServerTime() ?? stamp) - stamp, from);
    }

    /// <summary>
    /// One request of a phone (<paramref name="fromDevice"/>), or of the keyboard on a player's behalf (no device;
    /// <paramref name="player"/> null when the key speaks for nobody in particular): the same requests, the same
    /// guards. <paramref name="latency"/> in milliseconds.
    /// </summary>
    public void HandleRequest(Player? player, string request, long latency, int? fromDevice = null)
    {
        // A phone can only ask for what its screen offers: a made-up "next" or "home" mid-round throws nothing away.
        string page = CurrentPageOf(player);
        if (!IsOffered(page, request))
        {
            if (fromDevice is { } from)
                _refusedRequests.Warn(
                    s_requestNames.Contains(request) ? $"a phone asked for \"{request}\", which its screen does not offer" : "a phone asked for something no screen offers",
                    $"Phone {from.ToString(CultureInfo.InvariantCulture)} asked for \"{Printable(request)}\", which its screen ({page}) does not offer; ignored.", this);
            else
                Log.Info($"The keyboard asked for \"{request}\", which the screen ({page}) does not offer; ignored.", this);
            return;
        }
        switch (request)
        {
            case PhoneProtocol.Requests.ACT:
                DoAction(player, latency);
                break;
            case PhoneProtocol.Requests.CONFIG_PLS:
                if (player == null) break;
                SendConfigTo(player);
                SendMasterTo(player, force: true);
                // A page that asks again starts blank: it needs its whole board, not only what changes next.
                if (TryDeviceId(player, out int asking)) _boardShown.Remove(asking);
                BoardChanged();
                break;
            case PhoneProtocol.Requests.HELP:
                if (FindStartMenu() is { } helpMenu)
                {
                    helpMenu.ToggleInstructionsVisibility();
                    Broadcast(helpMenu.IsInstructionsVisible ? Message(PhoneProtocol.Types.INSTRUCTIONS) : ActionMessage(PhoneProtocol.Actions.START));
                }
                break;
            case PhoneProtocol.Requests.PREV_MODE:
                if (FindStartMenu() is { } prevMenu)
                {
                    prevMenu.SetPreviousMode();
                    OnModeChanged(prevMenu.SelectedMode);
                }
                break;
            case PhoneProtocol.Requests.NEXT_MODE:
                if (FindStartMenu() is { } nextMenu)
                {
                    nextMenu.SetNextMode();
                    OnModeChanged(nextMenu.SelectedMode);
                }
                break;
            case PhoneProtocol.Requests.JOIN_LEFT:
                if (player != null && TeamCreationInUse() is { } leftTeams) leftTeams.AddPlayerToTeamLeft(player);
                break;
            case PhoneProtocol.Requests.JOIN_RIGHT:
                if (player != null && TeamCreationInUse() is { } rightTeams) rightTeams.AddPlayerToTeamRight(player);
                break;
            case PhoneProtocol.Requests.START_RANDOM:
                TeamCreationInUse()?.RandomizeTeams();
                break;
            case PhoneProtocol.Requests.START_NOMERCY:
                if (TeamCreationInUse() != null) FindNoMercyStart()?.StartGame();
                break;
            case PhoneProtocol.Requests.EXIT_NOMERCY:
                Exit();
                break;
            case PhoneProtocol.Requests.EXIT_ONLINE:
                ExitOnline();
                break;
            case PhoneProtocol.Requests.NEXT:
                // A refused request (no game, a round still played) leaves the phones where they are.
                if (FindGameViewHandler() is { } nextHandler ? nextHandler.NextRound() : NextRoundWithoutDirector())
                    SendToEveryPlayer(LoadingMessage);
                break;
            case PhoneProtocol.Requests.HOME:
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
            DropLate(player, latency);
        }
        else if (player.HasAMalus)
        {
            player.ConsumeMalus();
        }
    }

    /// <summary>
    /// The screen <paramref name="player"/>'s phone shows now, as <see cref="SendCurrentView"/> decides it: a
    /// <see cref="PhoneProtocol.Types"/> name ("menu", "instructions", "game", "next", "online_end", "online", "team"),
    /// or "loading" while a round is being set up.
    /// </summary>
    public string CurrentPageOf(Player? player)
    {
        if (_game == null)
            return FindStartMenu() is { IsInstructionsVisible: true } ? PhoneProtocol.Types.INSTRUCTIONS : PhoneProtocol.Types.MENU;
        if (_round != null)
            return _round.State switch
            {
                RoundState.Started => PhoneProtocol.Types.GAME,
                RoundState.Closed or RoundState.Cancelled => (string)EndMessage()[FIELD_TYPE]!,
                _ => PhoneProtocol.Actions.LOADING,
            };
        if (OnlineGames.IsOnline(_game))
            return _game.State == GameState.Cancelled ? PhoneProtocol.Types.MENU : PhoneProtocol.Types.ONLINE;
        if (FindTeamCreation() is { IsEnabled: true }) return PhoneProtocol.Types.TEAM;
        return (string)EndMessage()[FIELD_TYPE]!;
    }

    private static bool IsOffered(string page, string request) => request == PhoneProtocol.Requests.CONFIG_PLS || page switch
    {
        PhoneProtocol.Types.MENU => request is PhoneProtocol.Requests.ACT or PhoneProtocol.Requests.HELP
            or PhoneProtocol.Requests.PREV_MODE or PhoneProtocol.Requests.NEXT_MODE,
        PhoneProtocol.Types.INSTRUCTIONS => request is PhoneProtocol.Requests.HELP or PhoneProtocol.Requests.ACT,
        PhoneProtocol.Types.GAME => request is PhoneProtocol.Requests.ACT,
        PhoneProtocol.Types.NEXT or PhoneProtocol.Types.ONLINE_END => request is PhoneProtocol.Requests.NEXT or PhoneProtocol.Requests.HOME,
        PhoneProtocol.Types.ONLINE => request is PhoneProtocol.Requests.EXIT_ONLINE,
        PhoneProtocol.Types.TEAM => request is PhoneProtocol.Requests.JOIN_LEFT or PhoneProtocol.Requests.JOIN_RIGHT
            or PhoneProtocol.Requests.START_NOMERCY or PhoneProtocol.Requests.START_RANDOM or PhoneProtocol.Requests.EXIT_NOMERCY,
        _ => false,
    };

    // A phone may send what it likes as often as it likes: the log keeps the first of each kind a minute and a count.
    private readonly WarningTally _refusedRequests = new(60_000, () => (long)(Time.UnscaledTime * 1000));

    private static readonly HashSet<string> s_requestNames = typeof(PhoneProtocol.Requests)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet(StringComparer.Ordinal);

    private static string Printable(string text) => new(text.Take(32).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    // Teams are made only on the team creation screen of a NoMercy game; anywhere else these requests mean nothing.
    private ITeamCreation? TeamCreationInUse() =>
        _model?.CurrentGame is GameNoMercy && FindTeamCreation() is { IsEnabled: true } teams ? teams : null;

    private bool Exit()
    {
        if (FindGameViewHandler() is { } handler) return handler.Exit();
        if (!RoundFlow.MayLeave(_model)) return false;
        _logicCommands?.Exit();
        return true;
    }

    private bool NextRoundWithoutDirector()
    {
        switch (RoundFlow.Next(_model, _game))
        {
            case RoundFlow.NextStep.LeaveEndedMatch:
                _logicCommands?.Exit();
                return true;
            case RoundFlow.NextStep.NextRound:
                _logicCommands?.NextRound();
                return true;
            default:
                return false;
        }
    }

    private void ExitOnline()
    {
        if (_game is not { } game || !OnlineGames.IsOnline(game) || !OnlineGames.IsCancellable(game)) return;
        if (FindGameViewHandler() is { } handler) handler.CancelConnection();
        else _logicCommands?.CancelConnection();
        // The search may refuse to stop (an opponent was found meanwhile): then the phones stay where they are.
        if (game.State == GameState.Cancelled) Broadcast(Message(PhoneProtocol.Types.MENU));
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
