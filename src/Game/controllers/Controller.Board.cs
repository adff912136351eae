using System.Globalization;
using System.Text.Json.Nodes;
using Plinth;
using Vantora.GameLib;
using Vantora.GameModel;

namespace Vantora.GameLogic;

// The board: what a phone shows beside its button. A seated phone hears whose turn it is on its tower and how many
// turns until its own, its round as it goes (score in Selfish, perfects, row, malus) and, once the round is over, its
// line of the results. A watching phone (refused because every seat was taken) hears the towers, whose turn it is on
// each, everyone's score and whether a seat is free. Boards are rebuilt once per frame when something they show
// changed, and a phone hears only a board that differs from the last one it was sent.
public partial class Controller
{
    private static readonly List<int> s_watchers = new();
    private readonly Dictionary<int, string> _boardShown = new();
    private readonly Dictionary<Tower, Player> _lastTurn = new();
    private RoundTally? _tally;
    private bool _boardDirty;

    /// <summary>Phones watching without a seat (refused while the game was full), in order of arrival.</summary>
    public static IReadOnlyList<int> Watchers => s_watchers;

    /// <summary>The row, best row and height added of every player in the followed round; null outside a round.</summary>
    public RoundTally? Tally => _tally;

    public override void VUpdate()
    {
        base.VUpdate();
        if (_boardDirty) SendBoards();
        FollowPauseRule();
    }

    /// <summary>Something a board shows changed: every board is looked at again at the end of this frame's update.</summary>
    private void BoardChanged() => _boardDirty = true;

    private void OnTallyChangedHandler(object? sender, EventArgs e) => BoardChanged();

    protected override void ListenToRound(IRound round)
    {
        base.ListenToRound(round);
        ForgetTally();
        _tally = new RoundTally(round);
        _tally.Changed += OnTallyChangedHandler;
        BoardChanged();
    }

    protected override void UnsubscribeFromRound()
    {
        base.UnsubscribeFromRound();
        ForgetTally();
    }

    private void ForgetTally()
    {
        if (_tally == null) return;
        _tally.Changed -= OnTallyChangedHandler;
        _tally.Dispose();
        _tally = null;
        _lastTurn.Clear();
    }

    private void SendBoards()
    {
        _boardDirty = false;
        if (_model == null || _hub is not { IsPluginReady: true }) return;
        foreach (var player in _model.Players.ToArray())
            if (TryDeviceId(player, out int deviceId) && BoardOf(player) is { } board) SendBoard(deviceId, board);
        if (s_watchers.Count == 0) return;
        var watch = WatchBoard();
        foreach (int deviceId in s_watchers.ToArray()) SendBoard(deviceId, watch);
    }

    private void SendBoard(int deviceId, JsonObject board)
    {
        string text = board.ToJsonString();
        if (_boardShown.TryGetValue(deviceId, out var shown) && shown == text) return;
        _boardShown[deviceId] = text;
        SendTo(deviceId, board);
    }

    /// <summary>
    /// The board of a seated player, or null when it has none (no round under way or over). Its members are the
    /// "board" names of <see cref="PhoneProtocol"/>.
    /// </summary>
    public JsonObject? BoardOf(Player player)
    {
        // The game lets go of a round once it is over; the board still shows it until the next one.
        if (_round is not { } round || round.State is not (RoundState.Started or RoundState.Closed)) return null;
        var board = new JsonObject
        {
            [FIELD_TYPE] = PhoneProtocol.Types.BOARD,
            [FIELD_MODE] = ModeName(round),
        };
        var tower = round.GetTowers().FirstOrDefault(t => t.Players.Contains(player));
        if (round.State == RoundState.Started && tower != null)
        {
            var current = TurnOf(tower);
            if (current != null)
            {
                var turn = SeatOf(current);
                turn[PhoneProtocol.Board.YOU] = current == player;
                board[PhoneProtocol.Board.TURN] = turn;
                int n = tower.Players.Count;
                int mine = IndexOf(tower.Players, player), theirs = IndexOf(tower.Players, current);
                // While a bombed block is remade nobody is current: the count runs from whoever had the turn.
                int togo = (mine - theirs + n) % n;
                if (!current.IsCurrent && togo == 0) togo = n;
                board[PhoneProtocol.Board.TURNS_TO_GO] = togo;
            }
        }
        var line = _tally?.Of(player) ?? default;
        if (round is RoundSelfish) board[PhoneProtocol.Board.SCORE] = player.Score;
        board[PhoneProtocol.Board.PERFECTS] = player.Perfects;
        board[PhoneProtocol.Board.STREAK] = line.Streak;
        board[PhoneProtocol.Board.BEST_STREAK] = line.BestStreak;
        board[PhoneProtocol.Board.MALUS] = player.Malus is { } malus ? Player.GetMalusName(malus) : "";
        if (round.State == RoundState.Closed) board[PhoneProtocol.Board.RESULT] = ResultOf(round, player, tower, line);
        return board;
    }

    private JsonObject ResultOf(IRound round, Player player, Tower? tower, RoundTally.Line line)
    {
        var result = new JsonObject
        {
            [PhoneProtocol.Board.PERFECTS] = player.Perfects,
            [PhoneProtocol.Board.BEST_STREAK] = line.BestStreak,
            [PhoneProtocol.Board.HEIGHT] = Metres(line.Height),
        };
        switch (round)
        {
            case RoundSelfish selfish:
                // The place the screen's ranking shows: the game's standings, the round just played breaking ties.
                var standings = _game is GameSelfish game && game.Leaderboard.Count > 0 ? game.Leaderboard : SelfishRanking.OfRound(selfish.Players, selfish.Loser);
                result[PhoneProtocol.Board.RANK] = 1 + IndexOf(standings, player);
                result[PhoneProtocol.Board.OF] = standings.Count;
                result[PhoneProtocol.Board.SCORE] = player.Score;
                break;
            case RoundNoMercy noMercy:
                bool won = noMercy.Winner?.Players.Contains(player) == true;
                result[PhoneProtocol.Board.RANK] = won ? 1 : 2;
                result[PhoneProtocol.Board.OF] = 2;
                result[PhoneProtocol.Board.SIDE] = noMercy.TeamLeft.Contains(player) ? "left" : "right";
                break;
        }
        if (tower != null) result[PhoneProtocol.Board.TOWER_HEIGHT] = Metres(tower.Height);
        return result;
    }

    /// <summary>The board of a watching phone: the towers with whose turn it is, everyone's score, and a free seat.</summary>
    public JsonObject WatchBoard()
    {
        var board = new JsonObject
        {
            [FIELD_TYPE] = PhoneProtocol.Types.BOARD,
            [PhoneProtocol.FIELD_WATCH] = true,
            [PhoneProtocol.Board.SEAT] = _model != null && _model.Players.Count < MAX_PLAYERS,
        };
        if (_round is { State: RoundState.Started or RoundState.Closed } round)
        {
            board[FIELD_MODE] = ModeName(round);
            var towers = new JsonArray();
            foreach (var tower in round.GetTowers())
            {
                var entry = new JsonObject
                {
                    [PhoneProtocol.Board.SIDE] = tower.Position.ToString().ToLowerInvariant(),
                    [PhoneProtocol.Board.HEIGHT] = Metres(tower.Height),
                };
                if (round.State == RoundState.Started && tower.Players.FirstOrDefault(p => p.IsCurrent) is { } current)
                    entry[PhoneProtocol.Board.TURN] = SeatOf(current);
                towers.Add((JsonNode)entry);
            }
            board[PhoneProtocol.Board.TOWERS] = towers;
        }
        var scores = new JsonArray();
        foreach (var player in _model?.Players.ToArray() ?? [])
        {
            var seat = SeatOf(player);
            seat[PhoneProtocol.Board.SCORE] = player.Score;
            seat[PhoneProtocol.Board.PERFECTS] = player.Perfects;
            scores.Add((JsonNode)seat);
        }
        board[PhoneProtocol.Board.SCORES] = scores;
        return board;
    }

    private Player? TurnOf(Tower tower)
    {
        if (tower.Players.FirstOrDefault(p => p.IsCurrent) is { } current)
        {
            _lastTurn[tower] = current;
            return current;
        }
        return _lastTurn.TryGetValue(tower, out var last) && tower.Players.Contains(last) ? last : null;
    }

    private static JsonObject SeatOf(Player player) => new()
    {
        [PhoneProtocol.FIELD_NICKNAME] = player.Nickname,
        [PhoneProtocol.FIELD_COLOR] = ColorUtils.HexString(player.Color),
        [PhoneProtocol.FIELD_SHAPE] = SeatShapes.Name(SeatShapes.Of(player.Color)),
    };

    private string ModeName(IRound round) => round switch
    {
        RoundSelfish => nameof(GameMode.Selfish),
        RoundNoMercy => nameof(GameMode.NoMercy),
        _ when OnlineGames.IsOnline(round) => nameof(GameMode.Online),
        _ => nameof(GameMode.Coop),
    };

    private static int IndexOf(IReadOnlyList<Player> players, Player player)
    {
        for (int i = 0; i < players.Count; i++)
            if (players[i] == player) return i;
        return -1;
    }

    // Two decimals, as the screen's height flag shows them; a number on the wire, read the same everywhere.
    private static double Metres(float height) => Math.Round((double)height, 2, MidpointRounding.AwayFromZero);

    // A refused phone stays to watch: it hears the boards until it takes a seat or leaves.
    private void Watch(int deviceId)
    {
        if (!s_watchers.Contains(deviceId)) s_watchers.Add(deviceId);
        _boardShown.Remove(deviceId);
        BoardChanged();
    }

    private bool Unwatch(int deviceId)
    {
        _boardShown.Remove(deviceId);
        return s_watchers.Remove(deviceId);
    }

    // A watcher asked for the seat its board offered. Someone quicker may have taken it: then it keeps watching.
    private void TakeSeat(int deviceId)
    {
        if (_model == null) return;
        if (_model.Players.Count >= MAX_PLAYERS)
        {
            BoardChanged();
            return;
        }
        Unwatch(deviceId);
        _hub?.AcceptDevice(deviceId);
        Log.Info($"Phone {deviceId.ToString(CultureInfo.InvariantCulture)} took a free seat.", this);
        OnConnect(deviceId);
    }
}
