using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using GameState = Vantora.GameModel.GameState;

namespace Vantora.GameLogic;

/// <summary>
/// Brings an online game into a room at every scene load of it: connects, joins a random room or hosts one, gives the
/// host's players the computer as opponent when nobody else comes in time, and after each reload of a match makes the
/// room's game controller again once both screens have loaded. Main thread only.
/// </summary>
public class NetworkedGameBootstraper : GameBehaviour, IRoomCallbacks
{
    /// <summary>The game version given to the room service: only screens of the same version meet.</summary>
    public const string HANDLER_VERSION = "1";

    /// <summary>Screens in a room.</summary>
    public const int MAX_PLAYERS_PER_ROOM = 2;

    /// <summary>How far either side of its centre the wait for the computer opponent may fall, seconds.</summary>
    public const float IMPOSTOR_SPREAD = 3f;

    /// <summary>Seconds between "Opponent found!" and the computer's first round.</summary>
    public const float IMPOSTOR_FIRST_START = 0.8f;

    /// <summary>Seconds of "Waiting for your opponent..." before a later round against the computer.</summary>
    public const float IMPOSTOR_NEXT_START = 1f;

    /// <summary>Seconds a screen waits for the room's game controller before it gives the match up.</summary>
    public const float GAME_CTRL_WAIT = 15f;

    /// <summary>
    /// Seconds "Opponent found! Let's start!" stays on the host (and "Game joined! Waiting for host..." on the guest)
    /// before the room's game controller is made: long enough to be read from across the room.
    /// </summary>
    public const float FOUND_HOLD = 1.5f;

    /// <summary>Seconds the "could not connect" status stays before the game is cancelled.</summary>
    public const float UNREACHABLE_CANCEL_DELAY = 5f;

    public const string CONNECTING = "Connecting...";
    public const string CREATING = "Creating a new game...";
    public const string JOINED = "Game joined! Waiting for host...";
    public const string LOOKING = "Looking for an opponent.";
    public const string FOUND = "Opponent found! Let's start!";
    public const string WAITING = "Waiting for your opponent...";
    public const string UNREACHABLE = "Sorry! Could not connect to the server. Please try again in a few seconds.";

    /// <summary>Centre of the wait for the computer opponent in the scenes built from now on, seconds (tests shorten it).</summary>
    public static float ImpostorAtSeconds { get; set; } = 20f;

    /// <summary>
    /// Whether the scene root hands online games to the room bootstrap; off only where a test plays an online game
    /// through the model alone, with no room (it then gets the ordinary game controller, which runs its rounds' clocks).
    /// </summary>
    internal static bool TakesOnlineGames { get; set; } = true;

    internal string _onlineGameCtrlName = "";
    internal Template? _impostorGamePrefab;
    internal float _impostorAt = 20f;
    private INetworkedGame? _game;
    private bool _isMaster;
    private Delay? _impostorDelay;
    private bool _gameFound;
    // The start of the computer's round (0.8 s after the search, 1 s after a reload); cancelling removes it.
    private Delay? _impostorStart;
    // The wait for the room's game controller (a guest after joining, either screen after a reload).
    private Delay? _gameCtrlWait;
    private Delay? _unreachableDelay;
    // The host's pause on "Opponent found!" before it makes the room's game controller.
    private Delay? _foundHold;
    private RoomClient? _client;

    /// <summary>The game being brought into a room.</summary>
    public INetworkedGame? Game => _game;

    /// <summary>Whether a wait for the computer opponent is pending.</summary>
    public bool IsImpostorPending => _impostorDelay != null;

    /// <summary>Brings <paramref name="game"/> into a room: a new search, or the next round of the match in its room.</summary>
    public void Bootstrap(INetworkedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        ClearWaits();
        _game = game;
        _gameFound = false;
        if (game.IsImpostor)
        {
            game.UpdateStatus(WAITING);
            _impostorStart = Timers?.CreateDelay(IMPOSTOR_NEXT_START, StartImpostorGame);
            return;
        }
        var client = OnlineSession.Client;
        // A new game always searches afresh, even if an older match left this screen in its room.
        if (client is not { IsConnectedAndReady: true, InRoom: true } || game.Rounds.Count == 0)
        {
            JoinRandomOrHost();
            return;
        }
        Listen(client);
        _isMaster = client.IsMasterClient;
        _gameFound = true;
        game.UpdateStatus(WAITING);
        if (client.PlayerCount < MAX_PLAYERS_PER_ROOM)
        {
            GiveUpMatch("the other screen left before the next round");
            return;
        }
        WaitForGameCtrl();
        client.SetLocalPlayerProperties([new(PlayerProps.LOADED, true)]);
    }

    /// <summary>Joins a random room when connected; otherwise connects first ("Connecting...").</summary>
    public void JoinRandomOrHost()
    {
        if (_game == null) return;
        if (OnlineSession.Client is { State: RoomClientState.ConnectedToMaster } connected)
        {
            Listen(connected);
            connected.JoinRandomRoom();
            return;
        }
        var client = OnlineSession.Open(HANDLER_VERSION);
        if (client == null)
        {
            Plinth.Log.Info("No room service is configured or reachable.");
            Unreachable("no room service is configured or reachable");
            return;
        }
        Listen(client);
        client.Connect();
        _game.UpdateStatus(CONNECTING);
    }

    /// <summary>Stops the search, unless an opponent was already found: the room is left and the game cancelled.</summary>
    public void Cancel()
    {
        if (_gameFound)
        {
            Plinth.Log.Info("The search cannot be left any more: an opponent was found.");
            return;
        }
        ClearImpostorDelay();
        ClearWaits();
        CloseRoomAndDisconnect();
        _game?.Cancel();
    }

    /// <summary>Closes the room to joiners and leaves it (when in one), then disconnects.</summary>
    public void CloseRoomAndDisconnect()
    {
        var client = _client ?? OnlineSession.Client;
        if (client == null) return;
        if (client.IsConnected && client.InRoom)
        {
            client.SetRoomOpen(false);
            client.LeaveRoom();
        }
        client.Disconnect();
    }

    /// <summary>Forgets the pending wait for the computer opponent, silently.</summary>
    public void ClearImpostorDelay()
    {
        if (_impostorDelay == null) return;
        Timers?.SilentRemoveDelay(_impostorDelay);
        _impostorDelay = null;
    }

    /// <summary>The computer takes the opponent's place for the whole game (nothing for a game that was cancelled meanwhile).</summary>
    public void StartImpostorGame()
    {
        _impostorStart = null;
        if (_game is not { } game || game.State == GameState.Cancelled) return;
        game.EnableImpostor();
        if (_impostorGamePrefab == null) return;
        ImpostorGameCtrl.Create(_impostorGamePrefab, game)?.Go();
    }

    /// <summary>The master makes the room's game controller and tells every screen (event 10).</summary>
    public void CreateGameCtrl()
    {
        if (NetworkObjects.Instantiate(_onlineGameCtrlName, Vector3.Zero, Quaternion.Identity, roomOwned: true) == null) return;
        OnlineSession.Client?.RaiseEvent(NetworkEvents.GAME_CTRL_READY);
    }

    /// <summary>True when every screen in the room has set "Loaded".</summary>
    public bool CheckAllLoaded()
    {
        var client = OnlineSession.Client;
        if (client == null || client.PlayerCount == 0) return false;
        foreach (var player in client.Players)
            if (!player.IsTrue(PlayerProps.LOADED)) return false;
        return true;
    }

    public void OnConnectedToMaster()
    {
        if (_game == null || _client == null) return;
        if (_game.State == GameState.Cancelled)
        {
            CloseRoomAndDisconnect();
            return;
        }
        _game.UpdateRegion(_client.Region);
        _game.UpdatePlayersCount(_client.PlayersCount);
        _client.JoinRandomRoom();
    }

    public void OnDisconnected(RoomDisconnectCause cause)
    {
        if (_game == null || _gameFound || _game.State == GameState.Cancelled) return;
        // A connection that could not be made, or lost before any room took this screen, ends the search as the service's
        // user limit does; a loss while the host waits for an opponent leaves it to the computer's wait, and any later
        // loss is the round's business.
        bool beforeAnyRoom = _impostorDelay == null && _impostorStart == null && !_game.IsImpostor && cause != RoomDisconnectCause.ClientDisconnect;
        if (beforeAnyRoom || cause is RoomDisconnectCause.LimitReached or RoomDisconnectCause.ConnectFailed or RoomDisconnectCause.ConnectTimeout or RoomDisconnectCause.Refused)
            Unreachable($"the room service could not be reached ({cause.ToText()})");
    }

    public void OnJoinRandomFailed(int returnCode, string message)
    {
        if (_game == null || _client == null || _game.State == GameState.Cancelled) return;
        _client.CreateRoom(MAX_PLAYERS_PER_ROOM, publishUserId: true);
        _game.UpdateStatus(CREATING);
    }

    public void OnCreateRoomFailed(int returnCode, string message)
    {
        if (_game == null || _game.State == GameState.Cancelled) return;
        Plinth.Log.Info($"The room service could not create a room ({message}).");
        CloseRoomAndDisconnect();
        Unreachable($"the room service could not create a room ({message})");
    }

    public void OnJoinedRoom()
    {
        if (_game == null || _client == null) return;
        if (_game.State == GameState.Cancelled)
        {
            CloseRoomAndDisconnect();
            return;
        }
        _isMaster = _client.IsMasterClient;
        if (!_isMaster)
        {
            _gameFound = true;
            _game.UpdateStatus(JOINED, false);
            WaitForGameCtrl();
            return;
        }
        _game.UpdateStatus(LOOKING);
        ClearImpostorDelay();
        float wait = Rng.Range(_impostorAt - IMPOSTOR_SPREAD, _impostorAt + IMPOSTOR_SPREAD);
        _impostorDelay = Timers?.CreateDelay(Math.Max(0f, wait), OnImpostorDelayEnded);
    }

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (_game == null || _client is not { IsMasterClient: true } client || _gameFound || _game.State == GameState.Cancelled) return;
        _game.UpdateStatus(FOUND, false);
        ClearImpostorDelay();
        _gameFound = true;
        client.SetRoomOpen(false);
        if (Timers is not { } timers)
        {
            CreateGameCtrl();
            return;
        }
        _foundHold = timers.CreateDelay(FOUND_HOLD, () =>
        {
            _foundHold = null;
            if (_game is { State: not GameState.Cancelled } && _client is { InRoom: true, PlayerCount: MAX_PLAYERS_PER_ROOM }) CreateGameCtrl();
        });
    }

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        // Waiting for the game controller with nobody left to make it (or to play against): the match is over.
        if ((_gameCtrlWait != null || _foundHold != null) && _client is { PlayerCount: < MAX_PLAYERS_PER_ROOM }) GiveUpMatch("the other screen left");
    }

    public void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyList<string> changedKeys)
    {
        if (_game == null || _client is not { IsMasterClient: true }) return;
        if (!changedKeys.Contains(PlayerProps.LOADED) || Scene.FindFirst<GameOnlineCtrl>() != null) return;
        if (CheckAllLoaded()) CreateGameCtrl();
    }

    public void OnEvent(RoomEventEventArgs e)
    {
        if (e.Code != NetworkEvents.GAME_CTRL_READY || _game == null || _client is not { } client) return;
        if (client.MasterClient is not { } master || e.Sender != master.ActorNumber)
        {
            Plinth.Log.Warning($"Event {e.Code} from screen {e.Sender}, which is not the room's master; ignored.", this);
            return;
        }
        var ctrl = Scene.FindFirst<GameOnlineCtrl>();
        if (ctrl == null)
        {
            Plinth.Log.Warning("The room's game controller is not on this screen; ignored.", this);
            return;
        }
        ClearGameCtrlWait();
        ctrl.AttachModel(_game);
        client.SetLocalPlayerProperties([new(PlayerProps.LOADED, false)]);
        if (client.IsMasterClient) ctrl.CreateRoundCtrl();
    }

    public override void VAwake()
    {
        base.VAwake();
        _impostorAt = ImpostorAtSeconds;
    }

    protected override void OnDestroy()
    {
        _client?.RemoveCallbackTarget(this);
        _client = null;
        ClearImpostorDelay();
        ClearWaits();
        base.OnDestroy();
    }

    /// <summary>Back to a fresh process: the computer's wait has its usual centre.</summary>
    internal static void ResetSettings()
    {
        ImpostorAtSeconds = 20f;
        TakesOnlineGames = true;
    }

    private static TimerUtil? Timers => TimerUtil.instance;

    private void Listen(RoomClient client)
    {
        if (ReferenceEquals(_client, client)) return;
        _client?.RemoveCallbackTarget(this);
        _client = client;
        client.AddCallbackTarget(this);
    }

    private void OnImpostorDelayEnded()
    {
        _impostorDelay = null;
        if (_game == null || _game.State == GameState.Cancelled) return;
        CloseRoomAndDisconnect();
        _game.UpdateStatus(FOUND, false);
        _impostorStart = Timers?.CreateDelay(IMPOSTOR_FIRST_START, StartImpostorGame);
    }

    private void WaitForGameCtrl()
    {
        ClearGameCtrlWait();
        _gameCtrlWait = Timers?.CreateDelay(GAME_CTRL_WAIT, () =>
        {
            _gameCtrlWait = null;
            GiveUpMatch("the room's game controller never came");
        });
    }

    // Nobody can start the round any more: leave the room and cancel, whatever the search said about cancelling.
    private void GiveUpMatch(string why)
    {
        Plinth.Log.Info($"Online match given up: {why}.");
        OnlineSession.GiveUp(why);
        ClearWaits();
        CloseRoomAndDisconnect();
        if (_game is { State: not GameState.Cancelled } game) game.Cancel();
    }

    private void Unreachable(string why)
    {
        if (_game == null || _unreachableDelay != null) return;
        OnlineSession.GiveUp(why);
        _game.UpdateStatus(UNREACHABLE);
        _unreachableDelay = Timers?.CreateDelay(UNREACHABLE_CANCEL_DELAY, () =>
        {
            _unreachableDelay = null;
            if (_game is { State: not GameState.Cancelled } game) game.Cancel();
        });
    }

    private void ClearGameCtrlWait()
    {
        if (_gameCtrlWait == null) return;
        Timers?.SilentRemoveDelay(_gameCtrlWait);
        _gameCtrlWait = null;
    }

    private void ClearWaits()
    {
        ClearGameCtrlWait();
        if (_foundHold != null) Timers?.SilentRemoveDelay(_foundHold);
        _foundHold = null;
        if (_impostorStart != null) Timers?.SilentRemoveDelay(_impostorStart);
        _impostorStart = null;
        if (_unreachableDelay != null) Timers?.SilentRemoveDelay(_unreachableDelay);
        _unreachableDelay = null;
    }
}
