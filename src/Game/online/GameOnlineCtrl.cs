using System.Globalization;
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Hubs;
using Plinth.Rooms;
using Vantora.GameLib;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using GameState = Vantora.GameModel.GameState;

namespace Vantora.GameLogic;

/// <summary>
/// The room's game controller for one round of a match against another screen: publishes this screen's team as room
/// properties, builds the other team from them, and starts the round on both screens at once when both are ready. The
/// master makes it; the other screen gets a copy. Main thread only.
/// </summary>
public class GameOnlineCtrl : GameBehaviour, IRoomCallbacks, INetworkCallTarget
{
    public const string TEAM_LEFT = "TeamLeft";
    public const string TEAM_RIGHT = "TeamRight";
    public const string MEMBERS = "Members";
    public const string COUNTRY = "Country";
    public const string NICKNAME_SEPARATOR = "%/%";
    public const string PLAYER_INFO_SEPARATOR = "%|%";

    /// <summary>The remote call that starts the round on the other screen.</summary>
    public const string START_GAME_REMOTE = "StartGameRemote";

    /// <summary>Countdown of a round, seconds.</summary>
    public const float COUNTDOWN = 3f;

    /// <summary>The team name of a screen with nobody in front of it.</summary>
    public const string FOREVER_ALONE = "Forever alone team";

    /// <summary>Ends the first player's nickname in a team name.</summary>
    public const string CREW_SUFFIX = "'s crew";

    // Why the match was given up, as an unattended run reports it.
    private const string OTHER_SCREEN_LEFT = "the other screen left between rounds";

    /// <summary>Most characters of a team name read from the room: a whole nickname and <see cref="CREW_SUFFIX"/>.</summary>
    public const int MAX_TEAM_NAME_LENGTH = Nickname.MAX_LENGTH + 7;

    /// <summary>The status once the round is set up on this screen.</summary>
    public const string ROUND_READY = "Round ready.";

    /// <summary>Most players read from the other screen's members (as many as can play in front of one screen).</summary>
    public const int MAX_REMOTE_PLAYERS = Controller.MAX_PLAYERS;

    /// <summary>Where the master's tower stands; the other screen's stands at the opposite x.</summary>
    public const float TOWER_X = 11f;

    internal string _onlineRoundCtrlName = "";
    private INetworkedGame? _game;
    private RoomClient? _client;

    /// <summary>The attached game.</summary>
    public INetworkedGame? Game => _game;

    private bool IsMaster => _client is { IsMasterClient: true };

    /// <summary>Follows <paramref name="game"/> (its players joining and leaving this screen).</summary>
    public void AttachModel(INetworkedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (_game != null) _game.PlayersListChanged -= OnGamePlayersListChangedHandler;
        _game = game;
        game.PlayersListChanged += OnGamePlayersListChangedHandler;
    }

    /// <summary>The master makes the room's round controller and tells every screen (event 20).</summary>
    public void CreateRoundCtrl()
    {
        if (NetworkObjects.Instantiate(_onlineRoundCtrlName, Vector3.Zero, Quaternion.Identity, roomOwned: true) == null) return;
        _client?.RaiseEvent(NetworkEvents.ROUND_CTRL_READY);
    }

    /// <summary>Creates this screen's round on the room's round controller, with its tower on this screen's side.</summary>
    public void StartRound()
    {
        if (_game == null) return;
        var ctrl = Scene.FindFirst<RoundOnlineCtrl>();
        if (ctrl == null)
        {
            Plinth.Log.Warning("The room's round controller is not on this screen.", this);
            return;
        }
        GameManager.instance?.RegisterBehaviour(ctrl.Object, true, true, true);
        if (_game.CreateRound() is not { } round) return;
        ctrl.AttachModel(round);
        ctrl.PrepareTowerAndCamera(new Vector3(IsMaster ? -TOWER_X : TOWER_X, 0f, 0f));
    }

    /// <summary>Publishes this screen's team (name, members, country) as one update of the room's properties.</summary>
    public void UpdateTeam()
    {
        // A match that is over publishes nothing more: after the master left, this screen would take the left side.
        if (_game is not { State: not (GameState.Ended or GameState.Cancelled) } || _client is not { InRoom: true } client) return;
        client.SetRoomProperties(
        [
            new(IsMaster ? TEAM_LEFT : TEAM_RIGHT, GetTeamName(_game)),
            new(MEMBERS, GetMembersAsString(_game.Players)),
            new(COUNTRY, Controller.CountryCode ?? OnlineSession.WORLD),
        ]);
    }

    /// <summary>"Forever alone team" without players, else the first player's nickname followed by "'s crew".</summary>
    public static string GetTeamName(IGame game) =>
        game.Players.Count == 0 ? FOREVER_ALONE : game.Players[0].Nickname + CREW_SUFFIX;

    /// <summary>
    /// The players as the other screen reads them: nickname, "%|%", the colour as "r;g;b" (invariant, round-trip), and
    /// "%|%" with the picture address when there is one; players joined by "%/%". Separators are taken out of the texts.
    /// </summary>
    public static string GetMembersAsString(IEnumerable<Player> players)
    {
        var entries = new List<string>();
        foreach (var player in players)
        {
            var c = player.Color;
            string entry = Clean(player.Nickname) + PLAYER_INFO_SEPARATOR + string.Join(';', Number(c.R), Number(c.G), Number(c.B));
            if (!string.IsNullOrEmpty(player.PictureURL)) entry += PLAYER_INFO_SEPARATOR + Clean(player.PictureURL);
            entries.Add(entry);
        }
        return string.Join(NICKNAME_SEPARATOR, entries);
    }

    /// <summary>A team for one side: this screen's own players when local, else the players read from <paramref name="members"/>.</summary>
    public TeamOnline GetTeam(string name, string members, string country, bool isLocal)
    {
        // The name is the other screen's text: kept to what a nickname and "'s crew" take, as the hub keeps nicknames.
        var team = new TeamOnline(Nickname.Sanitize(name, MAX_TEAM_NAME_LENGTH), members, OnlineSession.CountryOf(country), isLocal);
        if (isLocal)
        {
            foreach (var player in _game?.Players.ToArray() ?? []) team.AddPlayer(player);
            return team;
        }
        foreach (var player in ReadMembers(members)) team.AddPlayer(player);
        return team;
    }

    /// <summary>
    /// The players of a members text: entries of fewer than two pieces are skipped, a colour that does not read is
    /// white, at most <see cref="MAX_REMOTE_PLAYERS"/>; never throws.
    /// </summary>
    public static List<Player> ReadMembers(string? members)
    {
        var players = new List<Player>();
        if (string.IsNullOrEmpty(members)) return players;
        foreach (var entry in members.Split(NICKNAME_SEPARATOR, StringSplitOptions.RemoveEmptyEntries))
        {
            if (players.Count == MAX_REMOTE_PLAYERS) break;
            if (GetRemotePlayer(entry) is { } player) players.Add(player);
        }
        return players;
    }

    /// <summary>
    /// The other screen's player of one members entry (nickname, colour, picture address): id the decimal of its colour
    /// as 0xRRGGBB, number −1; its picture follows when it arrives. None for an entry of fewer than two pieces.
    /// </summary>
    public static Player? GetRemotePlayer(string nicknameAndColor)
    {
        var pieces = nicknameAndColor.Split(PLAYER_INFO_SEPARATOR);
        if (pieces.Length < 2) return null;
        var color = ParseColor(pieces[1]);
        var player = new Player(ColorId(color).ToString(CultureInfo.InvariantCulture), color, -1, Nickname.Sanitize(pieces[0]));
        if (pieces.Length > 2 && pieces[2].Length > 0)
        {
            string address = IdenticonPictures.ForOtherScreen(pieces[2], player.Nickname);
            Scene.FindFirst<CoroutineHandler>()?.GetProfilePicture(address, picture =>
            {
                player.PictureURL = address;
                player.Picture = picture;
            });
        }
        return player;
    }

    /// <summary>True when every screen in the room has set "Ready".</summary>
    public bool CheckAllReady()
    {
        if (_client is not { PlayerCount: > 0 } client) return false;
        foreach (var player in client.Players)
            if (!player.IsTrue(PlayerProps.READY)) return false;
        return true;
    }

    /// <summary>The master starts the round with its countdown and has the other screen start with it.</summary>
    public void StartGame()
    {
        if (_game == null) return;
        _game.Start(COUNTDOWN);
        _client?.SetLocalPlayerProperties([new(PlayerProps.READY, false)]);
        Object.GetComponent<NetworkView>()?.Rpc(START_GAME_REMOTE);
    }

    /// <summary>
    /// After the round's results: the next scene load brings the next round, or the menu when the match is over. Refused
    /// while the round is still to be played.
    /// </summary>
    public void Next()
    {
        // The scene reload would leave the round unplayable on this screen while the other builds on.
        if (_game?.CurrentRound is { State: RoundState.Created or RoundState.Started })
        {
            Plinth.Log.Info("Next round refused: the round is not over.");
            return;
        }
        if (_game is { State: GameState.Ended or GameState.Cancelled }) Disconnect();
        Scene.Load(GameCtrl.MAIN_SCENE);
    }

    /// <summary>Leaves the match: the game ends, the room is left, and the menu comes back.</summary>
    public void Exit()
    {
        if (_game is { State: not (GameState.Ended or GameState.Cancelled) }) _game.End();
        Disconnect();
        Scene.Load(GameCtrl.MAIN_SCENE);
    }

    /// <summary>Leaves the room and disconnects from the service.</summary>
    public void Disconnect()
    {
        if (_client == null) return;
        if (_client.InRoom) _client.LeaveRoom();
        _client.Disconnect();
    }

    public void OnEvent(RoomEventEventArgs e)
    {
        if (e.Code != NetworkEvents.ROUND_CTRL_READY || _game == null) return;
        if (!FromMaster(e.Sender, $"event {e.Code.ToString(CultureInfo.InvariantCulture)}")) return;
        if (_game.CurrentRound != null)
        {
            Plinth.Log.Warning("The round controller was announced again while this screen has its round; ignored.", this);
            return;
        }
        StartRound();
        UpdateTeam();
        _game.UpdateStatus(ROUND_READY);
    }

    public void OnRoomPropertiesUpdate(IReadOnlyList<string> changedKeys)
    {
        if (_game == null || _client == null) return;
        bool left = changedKeys.Contains(TEAM_LEFT), right = changedKeys.Contains(TEAM_RIGHT);
        if (!left && !right) return;
        // "Members" and "Country" are shared by both screens: only the values of this same update belong to its team.
        string members = changedKeys.Contains(MEMBERS) ? RoomText(MEMBERS) : "";
        string country = changedKeys.Contains(COUNTRY) ? RoomText(COUNTRY) : "";
        if (left) _game.SetTeamLeft(GetTeam(RoomText(TEAM_LEFT), members, country, IsMaster));
        if (right) _game.SetTeamRight(GetTeam(RoomText(TEAM_RIGHT), members, country, !IsMaster));
    }

    public void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyList<string> changedKeys)
    {
        if (!IsMaster || _game == null) return;
        // The other screen is gone between rounds: the match is over (once; a game already over stays as it is).
        if (_client!.PlayerCount == 1 && _game.State is not (GameState.Cancelled or GameState.Ended))
        {
            OnlineSession.GiveUp(OTHER_SCREEN_LEFT);
            _game.Cancel();
            return;
        }
        if (_game.State == GameState.Pending && _game.CurrentRound != null && changedKeys.Contains(PlayerProps.READY) && CheckAllReady())
            StartGame();
    }

    /// <summary>
    /// The other screen left between rounds (its results on screen, or the wait for the next round): the match is over,
    /// and the results say so. During a round its controller tells the round; a match already over stays as it is.
    /// </summary>
    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        if (player.IsLocal || _game is not { State: not (GameState.Cancelled or GameState.Ended) } game) return;
        if (game.CurrentRound is { State: RoundState.Created or RoundState.Started }) return;
        OnlineSession.GiveUp(OTHER_SCREEN_LEFT);
        game.Cancel();
    }

    /// <summary>"StartGameRemote": the round starts here, its countdown shortened by the message's age; taken only from the master.</summary>
    public bool OnRemoteCall(NetworkView view, RoomCallEventArgs call)
    {
        if (call.Method != START_GAME_REMOTE) return false;
        if (_game == null || _client == null) return true;
        if (IsMaster)
        {
            Plinth.Log.Warning($"\"{START_GAME_REMOTE}\" reached the room's master; ignored.", this);
            return true;
        }
        if (!FromMaster(call.Sender, $"\"{START_GAME_REMOTE}\"")) return true;
        if (_game.CurrentRound is not { State: RoundState.Created })
        {
            Plinth.Log.Warning($"\"{START_GAME_REMOTE}\" came with no round waiting to start; ignored.", this);
            return true;
        }
        float age = (float)(_client.Time - call.SendTime);
        _game.Start(COUNTDOWN - age);
        _client.SetLocalPlayerProperties([new(PlayerProps.READY, false)]);
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        _client = NetworkObjects.Client;
        _client?.AddCallbackTarget(this);
    }

    protected override void OnDestroy()
    {
        _client?.RemoveCallbackTarget(this);
        if (_game != null) _game.PlayersListChanged -= OnGamePlayersListChangedHandler;
        base.OnDestroy();
    }

    private void OnGamePlayersListChangedHandler(object? sender, EventArgs e)
    {
        UpdateTeam();
        if (_game is { Players.Count: 0 }) Exit();
    }

    private bool FromMaster(int sender, string what)
    {
        if (_client?.MasterClient is { } master && master.ActorNumber == sender) return true;
        Plinth.Log.Warning($"{what} from screen {sender.ToString(CultureInfo.InvariantCulture)}, which is not the room's master; ignored.", this);
        return false;
    }

    private string RoomText(string key) =>
        _client!.RoomProperties.TryGetValue(key, out var value) && value.Kind == RoomValueKind.String ? value.AsString : "";

    private static string Clean(string? text) =>
        (text ?? "").Replace(PLAYER_INFO_SEPARATOR, "", StringComparison.Ordinal).Replace(NICKNAME_SEPARATOR, "", StringComparison.Ordinal);

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static Color ParseColor(string text)
    {
        var parts = text.Split(';');
        var white = new Color(1f, 1f, 1f, 1f);
        if (parts.Length < 3) return white;
        Span<float> rgb = stackalloc float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out rgb[i]) || !float.IsFinite(rgb[i])) return white;
        return new Color(Math.Clamp(rgb[0], 0f, 1f), Math.Clamp(rgb[1], 0f, 1f), Math.Clamp(rgb[2], 0f, 1f), 1f);
    }

    private static int ColorId(Color color)
    {
        static int Byte(float v) => (int)MathF.Round(v * 255f);
        return Byte(color.R) << 16 | Byte(color.G) << 8 | Byte(color.B);
    }
}
