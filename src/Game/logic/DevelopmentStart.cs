using System.Globalization;
using System.Text;
using Orvik;
using Plinth;
using Vantora.GameLogic.Networking;

namespace Vantora.GameLogic;

using Vantora.GameModel;

/// <summary>
/// Skips the menu for a development run (halvane --mode ...): once the scene has started, creates the game of the chosen
/// mode through the command facade, then its round, and starts it; again after every reload while the game has no round.
/// With <see cref="Bot"/> the computer plays every tower and, as an attract mode, asks for the next round a few seconds
/// after a round ends. Keeps a tally of each round for the one-line summary of a computer-played run.
/// An online game is set up by the room bootstrap, round after round: here it is only created, its rounds are tallied,
/// and a computer-played run ends once the match is over (it plays one match, then quits).
/// </summary>
public class DevelopmentStart : GameBehaviour
{
    /// <summary>Seconds between the end of a computer-played round and the request for the next one.</summary>
    public const float BOT_NEXT_ROUND_DELAY = 6f;

    /// <summary>
    /// Seconds between the end of a computer-played online round and the request for the next one: long enough for the
    /// other screen's report of its own collapse to arrive and settle the point.
    /// </summary>
    public const float BOT_NEXT_ONLINE_ROUND_DELAY = 2f;

    /// <summary>Longest wait, in seconds, for the room service's goodbye before an unattended online run ends.</summary>
    public const float QUIT_WAIT_SECONDS = 5f;

    /// <summary>The mode to start, or null for the normal menu. Process-wide.</summary>
    public static GameMode? Mode { get; set; }

    /// <summary>Whether the computer plays every tower. Process-wide.</summary>
    public static bool Bot { get; set; }

    /// <summary>
    /// How well the computer plays this screen's players in an online run, from 0 to 1: the share of drops aimed like
    /// the computer's own tower (the others are missed on purpose). Process-wide; 1 unless the app says otherwise.
    /// </summary>
    public static float BotSkill { get; set; } = 1f;

    private static readonly List<string> s_finishedRounds = new();
    private static RoundTally? s_current;
    private static GameOnline? s_onlineGame;
    private static string? s_lastStatus;
    private static string? s_gaveUp;
    private float _endedFor;
    private float _quitWait = -1f;
    private GameOnline? _followedGame;

    /// <summary>Summaries of the rounds finished so far in this run, oldest first.</summary>
    public static IReadOnlyList<string> FinishedRounds => s_finishedRounds;

    /// <summary>Forgets the tallies (tests).</summary>
    public static void ResetTallies()
    {
        s_finishedRounds.Clear();
        s_current = null;
        s_onlineGame = null;
        s_lastStatus = null;
        s_gaveUp = null;
    }

    /// <summary>Back to a fresh process: the normal menu, nobody played by the computer, no tallies.</summary>
    internal static void Reset()
    {
        Mode = null;
        Bot = false;
        BotSkill = 1f;
        ResetTallies();
    }

    /// <summary>
    /// Why a computer-played run gave its online match up ("gave up: the room's game controller never came"), or null
    /// when it did not: such a run ends soon after, and says so last.
    /// </summary>
    public static string? GaveUp() => s_gaveUp is { } why ? "gave up: " + why : null;

    /// <summary>One line about the round under way, or about the last one finished, or null before any round.</summary>
    public static string? Summary()
    {
        if (s_current is { } t) return t.Describe();
        return s_finishedRounds.Count > 0 ? s_finishedRounds[^1] : null;
    }

    /// <summary>
    /// Where this screen stands with the room service after its online match ("room: left, disconnected"), or null when
    /// no online match was played.
    /// </summary>
    public static string? RoomState()
    {
        if (s_onlineGame is null) return null;
        if (OnlineSession.Client is not { } client) return "room: none";
        return $"room: {(client.InRoom ? "still in the room" : "left")}, {(client.IsConnected ? "still connected" : "disconnected")}";
    }

    /// <summary>
    /// The score of the online match of this run, with the teams' names and flags and the winner
    /// ("final score: left 3 \"Ada's crew\" (world), right 1 \"Bob's crew\" (fr); winner left"), or null when none was played.
    /// </summary>
    public static string? FinalScore()
    {
        if (s_onlineGame is not { } game) return null;
        var winner = game.GetWinner() == game.TeamLeft ? "left" : "right";
        return string.Create(CultureInfo.InvariantCulture,
            $"final score: left {game.TeamLeft.Score} \"{game.TeamLeft.Name}\" ({game.TeamLeft.CountryCode}), right {game.TeamRight.Score} \"{game.TeamRight.Name}\" ({game.TeamRight.CountryCode}); {(game.State == GameState.Ended ? $"winner {winner}" : game.State.ToString().ToLowerInvariant())}");
    }

    public override void VStart()
    {
        if (Mode is not { } mode) return;
        var model = HalvaneCtrl.Model;
        var commands = Scene.FindFirst<GameLogicCommands>();
        if (model is null || commands is null) return;

        if (mode == GameMode.Online && model.CurrentGame is null && Bot && s_onlineGame is not null)
        {
            // The match is over and the screen is back at the menu: an unattended run plays one match, and ends once it
            // has left the room service.
            _quitWait = 0f;
            return;
        }
        if (model.CurrentGame is null) commands.CreateGame(new GameConfig(mode));
        var game = model.CurrentGame;
        if (game is null) return;
        if (game is GameOnline online)
        {
            s_onlineGame = online;
            FollowRounds(online);
            if (online.CurrentRound is { } current && s_current?.Round != current) Track(current);
            return;
        }
        // NoMercy opens on team creation: skipping the menu skips it too, the players shared out and the start pressed.
        if (game is GameNoMercy teams && game.CurrentRound is null
            && Scene.FindObjectsOfType<ITeamCreation>(includeInactive: true).FirstOrDefault() is { IsEnabled: true }
            && Scene.FindObjectsOfType<INoMercyStart>(includeInactive: true).FirstOrDefault() is { } start)
        {
            if (teams.TeamLeft.Players.Count == 0 || teams.TeamRight.Players.Count == 0) commands.RandomizeTeams();
            start.StartGame();
            if (game.CurrentRound is { } counted) Track(counted);
            return;
        }
        // The mode views start the round when they are shown; a scene without them is started here.
        if (game.CurrentRound is { } started)
        {
            if (s_current?.Round != started) Track(started);
            return;
        }

        if (game is GameNoMercy noMercy && (noMercy.TeamLeft.Players.Count == 0 || noMercy.TeamRight.Players.Count == 0))
            commands.RandomizeTeams();
        commands.CreateRound();
        commands.StartRound();
        if (game.CurrentRound is { } round) Track(round);
        // Standing in for the mode views, which start the round when shown: the director shows the drop tutorial for
        // the first block of Coop and Selfish at that point (NoMercy waits for its first spawn by itself).
        if (game is not GameNoMercy) Scene.FindFirst<Vantora.GameView.GameViewHandler>()?.ShowDropBlockTutorial();
    }

    public override void VUpdate()
    {
        if (Bot && _quitWait < 0f && s_onlineGame is { State: GameState.Cancelled })
        {
            // Nobody is there to press anything: an unattended run that lost its match ends, leaving the service first.
            s_gaveUp = OnlineSession.GaveUpBecause ?? "the online game was cancelled";
            Plinth.Log.Info("Unattended online run ends: " + s_gaveUp + ".");
            _quitWait = 0f;
        }
        if (_quitWait >= 0f)
        {
            _quitWait += Time.UnscaledDeltaTime;
            if (OnlineSession.Client is not { IsConnected: true } || _quitWait >= QUIT_WAIT_SECONDS) App.Quit();
            return;
        }
        if (!Bot || s_current is not { } tally || !tally.IsOver) return;
        // In a window the party watches the online results: their own countdown brings the next round, as for players.
        if (tally.Round is RoundOnline && !App.IsHeadless) return;
        _endedFor += Time.DeltaTime;
        if (_endedFor < (tally.Round is RoundOnline ? BOT_NEXT_ONLINE_ROUND_DELAY : BOT_NEXT_ROUND_DELAY)) return;
        _endedFor = float.MinValue;
        Scene.FindFirst<GameLogicCommands>()?.NextRound();
    }

    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }

    private void FollowRounds(GameOnline game)
    {
        if (_followedGame == game) return;
        Unfollow();
        _followedGame = game;
        game.RoundCreated += OnGameRoundCreatedHandler;
        // An unattended run shows its search on the console, where a watcher (or a test) follows it.
        if (Bot)
        {
            // Each scene shows where the search stands, even when the scene's start already set it (the wait before a
            // later round says the same as the one before the previous round).
            s_lastStatus = null;
            ShowStatus(game.Status.Status);
            game.NetworkStatusChanged += OnGameNetworkStatusChangedHandler;
        }
    }

    private void Unfollow()
    {
        if (_followedGame == null) return;
        _followedGame.RoundCreated -= OnGameRoundCreatedHandler;
        _followedGame.NetworkStatusChanged -= OnGameNetworkStatusChangedHandler;
        _followedGame = null;
    }

    private void OnGameNetworkStatusChangedHandler(object? sender, NetworkStatusChangedEventArgs e) => ShowStatus(e.Status.Status);

    private static void ShowStatus(string status)
    {
        if (status == s_lastStatus || status.Length == 0) return;
        s_lastStatus = status;
        Plinth.Log.Info("status: " + status);
    }

    private void OnGameRoundCreatedHandler(object? sender, RoundCreatedEventArgs e)
    {
        if (s_current?.Round != e.Round) Track(e.Round);
    }

    private static void Track(IRound round)
    {
        if (s_current is { } previous) s_finishedRounds.Add(previous.Describe());
        s_current = new RoundTally(round, s_finishedRounds.Count + 1);
    }

    /// <summary>Counts what happens to the towers of one round.</summary>
    private sealed class RoundTally
    {
        private readonly IRound _round;
        private readonly int _number;
        private readonly Dictionary<Tower, (int Placed, int Perfects)> _counts = new();
        private readonly HashSet<Tower> _collapsed = new();

        public IRound Round => _round;

        public RoundTally(IRound round, int number)
        {
            _round = round;
            _number = number;
            foreach (var tower in round.GetTowers())
            {
                _counts[tower] = (0, 0);
                tower.Collapsed += (_, _) => _collapsed.Add(tower);
                tower.BlockSpawned += (_, e) => CountLanding(tower, e.Block);
                foreach (var b in tower.Blocks)
                    if (b.State is BlockState.Hanging or BlockState.Released) CountLanding(tower, b);
            }
        }

        public bool IsOver => _collapsed.Count > 0 || _round.State == RoundState.Closed;

        public string Describe()
        {
            if (_round is RoundOnline online) return DescribeOnline(online);
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"round {_number}:");
            var towers = _round.GetTowers();
            for (int i = 0; i < towers.Count; i++)
            {
                var t = towers[i];
                var (placed, perfects) = _counts.GetValueOrDefault(t);
                string side = towers.Count > 1 ? (t.Position == TowerPosition.Left ? " left" : " right") : "";
                sb.Append(CultureInfo.InvariantCulture,
                    $"{(i > 0 ? ";" : "")}{side} blocks {placed}, perfects {perfects}, height {t.Height:0.00} m, level {t.CurrentLevel?.Number ?? 0}, {(_collapsed.Contains(t) ? "collapsed" : "standing")}");
            }
            if (HalvaneCtrl.Model?.CurrentGame is GameNoMercy noMercy)
                sb.Append(CultureInfo.InvariantCulture, $"; team scores left {noMercy.TeamLeft.Score}, right {noMercy.TeamRight.Score}");
            return sb.ToString();
        }

        // "round 2: loser right, collapsed at 1234.567 s network time after 18.40 s of play; scores left 1, right 1"
        private string DescribeOnline(RoundOnline round)
        {
            var game = s_onlineGame;
            if (round.IsVoided)
                return string.Create(CultureInfo.InvariantCulture, $"round {_number}: voided, the link was lost as it closed; scores left {game?.TeamLeft.Score ?? 0}, right {game?.TeamRight.Score ?? 0}");
            if (round.LoserTower is not { } loser)
                return string.Create(CultureInfo.InvariantCulture, $"round {_number}: {round.State.ToString().ToLowerInvariant()}, no loser; scores left {game?.TeamLeft.Score ?? 0}, right {game?.TeamRight.Score ?? 0}");
            var loserTeam = loser == round.Tower ? round.LocalTeam : round.RemoteTeam;
            string side = game != null && loserTeam == game.TeamRight ? "right" : "left";
            return string.Create(CultureInfo.InvariantCulture,
                $"round {_number}: loser {side}, collapsed at {loser.CollapseTime:0.000} s network time after {round.Duration:0.00} s of play; scores left {game?.TeamLeft.Score ?? 0}, right {game?.TeamRight.Score ?? 0}");
        }

        private void CountLanding(Tower tower, Block block) => block.Placed += (_, p) =>
        {
            var (placed, perfects) = _counts[tower];
            _counts[tower] = (placed + 1, perfects + (p.IsPerfect ? 1 : 0));
        };
    }
}
