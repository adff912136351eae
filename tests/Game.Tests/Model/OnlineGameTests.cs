/*
 * Exercises an online match without a network: the remote side is a mirror tower that the test
 * collapses at a chosen time, and the local side takes its time from a replaceable NetworkClock.
 * Game prepares a match with a local left team and a remote right one, and PlayRound starts a
 * round, hands it teams and mirror, then makes one tower fall. Scores are kept by the two team
 * objects, which last for the whole game. Since a point can still move when the other screen
 * reports an earlier collapse, tests about the end of a match let the settling time pass first.
 */
using Vantora.GameModel;

namespace GameTests.Model;

/// <summary>The online game: matchmaking status, the two lasting teams, rounds decided on the network clock, first to 3.</summary>
public class OnlineGameTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>This screen plays on the left against a remote team on the right, as the room's master does.</summary>
    private static GameOnline Game(int players = 2)
    {
        var game = new GameOnline(ModelFixture.Players(players));
        game.SetTeamLeft(Team("Ana's crew", local: true, game.Players));
        game.SetTeamRight(Team("Bo's crew", local: false));
        return game;
    }

    /// <summary>
    /// Makes a team to be copied into the game. Without players it stays empty, as for the remote
    /// side, whose members are known here by the text alone.
    /// </summary>
    private static TeamOnline Team(string name, bool local, IEnumerable<Player>? players = null)
    {
        var team = new TeamOnline(name, local ? "-" : "Bo%/%1%/%0%/%0", local ? "world" : "fr", local);
        foreach (var p in players ?? []) team.AddPlayer(p);
        return team;
    }

    /// <summary>
    /// Starts the next round with no countdown, hands it the game's teams and a mirror, as the online controllers do
    /// each round; the left (local) or right (remote) tower falls at <paramref name="time"/>.
    /// </summary>
    private static RoundOnline PlayRound(GameOnline game, char loser, double time = 100.0)
    {
        // The argument 0 is the countdown, so play can begin at once.
        var round = (RoundOnline)game.Start(0);
        // Giving the game its own teams looks idle, but setting a team is what routes it into the
        // current round, and each new round needs that again.
        game.SetTeamLeft(game.TeamLeft);
        game.SetTeamRight(game.TeamRight);
        round.SetRemoteTower(new TowerOnlineRemote(new List<Player>()));
        round.Update(ModelFixture.FRAME_SECONDS);
        if (loser == 'L')
        {
            // Set before the miss, because the local tower reads the clock as it collapses, while
            // the mirror is told its time as an argument.
            NetworkClock.Source = () => time;
            ModelFixture.Miss(round.Tower);
        }
        else
        {
            round.RemoteTower!.Collapse(time);
        }
        return round;
    }

    [Fact]
    public void A_new_game_has_two_unknown_local_teams_and_every_status_update_is_a_new_record()
    {
        var game = new GameOnline(ModelFixture.Players(1));
        Assert.All(new[] { game.TeamLeft, game.TeamRight }, t => Assert.Equal(("Unknown", "None", "world", true), (t.Name, t.Members, t.CountryCode, t.IsLocal)));
        Assert.Equal(new GameOnlineStatus("", "none", 0, true), game.Status);

        game.NetworkStatusChanged += _log.Note<NetworkStatusChangedEventArgs>(a => $"{a.Status.Status}|{a.Status.Region}|{a.Status.PlayersCount}|{a.Status.IsCancellable}");
        game.Cancelled += _log.Note("game cancelled");
        game.UpdateStatus("Connecting...");
        // Held on to so that it can be compared after later updates: it still says region "none",
        // which shows that an update replaces the record instead of changing it.
        var connecting = game.Status;
        game.UpdateRegion("eu");
        game.UpdatePlayersCount(1234);
        game.UpdateStatus("Opponent found! Let's start!", isCancellable: false);
        // Cancelling publishes a last status, with the region emptied and the count back to 0, and
        // then raises Cancelled.
        game.Cancel();

        Assert.Equal(("Connecting...", "none"), (connecting.Status, connecting.Region));
        Assert.Equal(new[]
        {
            "Connecting...|none|0|True", "Connecting...|eu|0|True", "Connecting...|eu|1234|True",
            "Opponent found! Let's start!|eu|1234|False", "Cancelled||0|False", "game cancelled",
        }, _log.Lines);
        Assert.Equal(GameState.Cancelled, game.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_already_cancelled_or_ended_is_not_cancelled_again(bool cancelledFirst)
    {
        var game = Game();
        int cancelled = 0, statuses = 0;
        game.Cancelled += (_, _) => cancelled++;
        game.NetworkStatusChanged += (_, _) => statuses++;
        if (cancelledFirst) game.Cancel();
        else game.End();
        game.Cancel();
        Assert.Equal(cancelledFirst ? GameState.Cancelled : GameState.Ended, game.State);
        // A first cancellation gives one event and one status change; after End, Cancel gives
        // neither and the state stays Ended.
        Assert.Equal((cancelledFirst ? 1 : 0, cancelledFirst ? 1 : 0), (cancelled, statuses));
    }

    [Fact]
    public void Setting_a_team_copies_it_into_the_lasting_object_keeps_its_score_and_routes_it_into_the_round_by_side()
    {
        var game = new GameOnline(ModelFixture.Players(2));
        var left = game.TeamLeft;
        // Marks the lasting object so that the copy can be seen to leave its score alone: the left
        // keeps 2, and the 1 carried by the remote team is dropped, leaving 0.
        left.Score = 2;
        game.TeamsChanged += _log.Note<TeamsChangedEventArgs>(a => $"teams {a.TeamLeft.Name} / {a.TeamRight.Name}");
        // Created before the teams are set, so that each setter has a current round to pass its
        // team to.
        var round = (RoundOnline)game.CreateRound()!;

        var local = Team("Ana's crew", local: true, game.Players);
        var remote = Team("Bo's crew", local: false);
        remote.Score = 1;
        game.SetTeamLeft(local);
        game.SetTeamRight(remote);

        Assert.Same(left, game.TeamLeft);
        Assert.Equal(("Ana's crew", "-", "world", true, 2), (left.Name, left.Members, left.CountryCode, left.IsLocal, left.Score));
        Assert.Equal(("Bo's crew", "Bo%/%1%/%0%/%0", "fr", false, 0), (game.TeamRight.Name, game.TeamRight.Members, game.TeamRight.CountryCode, game.TeamRight.IsLocal, game.TeamRight.Score));
        // The very member list of the team handed in, so players added to it later show too.
        local.AddPlayer(ModelFixture.Players(3)[2]);
        Assert.Equal(3, left.Players.Count);
        // The round holds the game's lasting objects, not the ones handed in, so points given
        // there count for the match. IsLocal decides which place a team takes.
        Assert.Same(game.TeamLeft, round.LocalTeam);
        Assert.Same(game.TeamRight, round.RemoteTeam);
        // The sides are set one at a time, so the first event still shows the right team as
        // Unknown.
        Assert.Equal(new[] { "teams Ana's crew / Unknown", "teams Ana's crew / Bo's crew" }, _log.Lines);

        game.End();
        _log.Clear();
        // After the end a team is still copied, but TeamsChanged is no longer raised.
        game.SetTeamRight(Team("Cy's crew", local: false));
        Assert.Equal("Cy's crew", game.TeamRight.Name);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Players_joining_or_leaving_are_announced_and_join_the_local_tower()
    {
        var game = Game(1);
        var round = (RoundOnline)game.Start(0);
        game.PlayersListChanged += _log.Note("players");
        var newcomer = ModelFixture.Players(2)[1];
        game.AddPlayer(newcomer);
        Assert.Contains(newcomer, round.Tower.Players);
        game.RemovePlayer(newcomer);
        Assert.DoesNotContain(newcomer, round.Tower.Players);
        Assert.Equal(new[] { "players", "players" }, _log.Lines);
    }

    /// <summary>
    /// Each letter names the tower that falls, so the point goes to the other side: in LRLRL the
    /// three L give the right team 3 and the two R give the left team 2.
    /// </summary>
    [Theory]
    [InlineData("RRR", 3, 0)]
    [InlineData("LRLRL", 2, 3)]
    [InlineData("RLLRR", 3, 2)]
    public void Each_round_scores_for_the_team_whose_tower_stood_and_the_first_to_3_ends_the_game(string losers, int left, int right)
    {
        var game = Game();
        int ended = 0;
        game.Ended += (_, _) => ended++;
        foreach (char loser in losers)
        {
            // Checked before every round, so a match that ended ahead of its last listed round
            // would fail here.
            Assert.NotEqual(GameState.Ended, game.State);
            PlayRound(game, loser);
        }
        // The third point ends the game once it has settled; the extra frame carries the clock
        // past that limit.
        _fx.Seconds(GameOnline.POINT_SETTLE_SECONDS + ModelFixture.FRAME_SECONDS);
        Assert.Equal((left, right, GameState.Ended, 1), (game.TeamLeft.Score, game.TeamRight.Score, game.State, ended));
        Assert.Same(left > right ? game.TeamLeft : game.TeamRight, game.GetWinner());
    }

    [Fact]
    public void A_tie_goes_to_the_left_team()
    {
        var game = Game();
        PlayRound(game, 'L');
        PlayRound(game, 'R');
        Assert.Equal((1, 1, GameState.Pending), (game.TeamLeft.Score, game.TeamRight.Score, game.State));
        // At 1-1 no team leads, and GetWinner answers with the left one even though the game is
        // still waiting for its next round.
        Assert.Same(game.TeamLeft, game.GetWinner());
    }

    /// <summary>
    /// The first collapse known closes and scores the round; the other screen's report of its own collapse, on the
    /// same clock, moves the point when it happened strictly earlier, and may make or unmake the third point: a third
    /// point won by the first collapse known ends the game only once that point has settled, so both screens end the
    /// same match.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 'L', 99.5, 1, 0, "Pending", false)]
    [InlineData(0, 0, 'L', 100.5, 0, 1, "Pending", true)]
    [InlineData(0, 0, 'L', 100.0, 0, 1, "Pending", true)]
    [InlineData(0, 0, 'R', 99.5, 0, 1, "Pending", false)]
    [InlineData(2, 1, 'L', 99.5, 3, 1, "Ended", false)]
    [InlineData(1, 2, 'L', 99.5, 2, 2, "Pending", false)]
    [InlineData(0, 2, 'L', 100.5, 0, 3, "Ended", true)]
    [InlineData(2, 2, 'R', 99.5, 2, 3, "Ended", false)]
    [InlineData(1, 1, 'R', 100.5, 2, 1, "Pending", true)]
    public void A_late_collapse_report_that_happened_earlier_moves_the_point_and_the_third_point_ends_the_game(
        int left, int right, char firstKnown, double otherTime, int finalLeft, int finalRight, string state, bool firstStaysLoser)
    {
        var game = Game();
        (game.TeamLeft.Score, game.TeamRight.Score) = (left, right);
        int roundEnded = 0, gameEnded = 0;
        game.Ended += (_, _) => gameEnded++;
        // Subscribes as the round is created, since PlayRound starts and closes it in a single
        // call.
        game.RoundCreated += (_, a) => a.Round.Ended += (_, _) => roundEnded++;

        // The first known collapse is always at 100.0. For the row 2, 1, 'L', 99.5 the right team
        // gets the point for 2-2; the mirror's fall at 99.5 is earlier, so the point moves and
        // gives 3-1, Ended. For 1, 2, 'L', 99.5 a provisional 1-3 turns into 2-2 and play goes on.
        // A report at exactly 100.0 moves nothing.
        var round = PlayRound(game, firstKnown, 100.0);
        var first = firstKnown == 'L' ? round.Tower : round.RemoteTower!;
        if (firstKnown == 'L')
        {
            round.RemoteTower!.Collapse(otherTime);
        }
        else
        {
            // The round stopped the local tower, whose blocks can still fall.
            NetworkClock.Source = () => otherTime;
            // The cast selects the overload that takes a player; this tower reads its time from
            // the clock set just above.
            round.Tower.Collapse((Player?)null);
        }
        // Ended is read after the settling time, because a third point from the first known
        // collapse is provisional until then.
        _fx.Seconds(GameOnline.POINT_SETTLE_SECONDS + ModelFixture.FRAME_SECONDS);

        Assert.Equal((finalLeft, finalRight), (game.TeamLeft.Score, game.TeamRight.Score));
        Assert.Equal(state, game.State.ToString());
        Assert.Equal(firstStaysLoser, round.LoserTower == first);
        // A moved point doesn't raise the round's Ended a second time, and the game ends at most
        // once.
        Assert.Equal((1, state == "Ended" ? 1 : 0), (roundEnded, gameEnded));
        Assert.Equal(RoundState.Closed, round.State);
    }

    [Fact]
    public void The_root_builds_the_online_game_and_lets_it_go_at_the_end()
    {
        var root = new Halvane();
        foreach (var p in ModelFixture.Players(2)) root.AddPlayer(p);
        var game = Assert.IsType<GameOnline>(root.CreateGame(new GameConfig(GameMode.Online)));
        Assert.IsAssignableFrom<INetworkedGame>(game);
        Assert.Equal(root.Players, game.Players);

        game.SetTeamLeft(Team("P1's crew", local: true, game.Players));
        game.SetTeamRight(Team("Bo's crew", local: false));
        foreach (char loser in "RRR") PlayRound(game, loser);
        // Three falls of the mirror give the left team 3-0, but the root keeps the game until the
        // last point has settled and Ended is raised.
        _fx.Seconds(GameOnline.POINT_SETTLE_SECONDS + ModelFixture.FRAME_SECONDS);
        Assert.Null(root.CurrentGame);
    }
}
