/*
 * Checks the state machine shared by the game modes, using a bare game and round that add nothing
 * but ways to end or cancel on demand. Watched wires a game to the journal, so that a test can act
 * and then compare the exact order of events with the states left behind. A round's end sends the
 * game back to Pending, ready for another Start, while a round's cancellation cancels the game
 * too. Tests that look at one phase clear the journal just before it.
 */
using Vantora.GameModel;

namespace GameTests.Model;

public class GameLifecycleTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>A round that ends or is cancelled on demand.</summary>
    private sealed class TestRound : AbstractRound
    {
        public TestRound(IList<Player> players, int number) : base(players, number)
        {
        }

        /// <summary>
        /// The base class keeps the raising method to itself and its subclasses, so this opens it
        /// to the tests.
        /// </summary>
        public void End() => OnEnded();

        public void Cancel(string reason) => OnCancelled(new RoundCancelledEventArgs(reason));
    }

    private sealed class TestGame : AbstractGame
    {
        public TestGame(IList<Player> players) : base(players)
        {
        }

        /// <summary>
        /// ToList hands the round a separate list, so a player who joins the game later reaches the
        /// round only if the game passes the change on.
        /// </summary>
        protected override IRound GetRound(int roundNumber) => new TestRound(Players.ToList(), roundNumber);
    }

    /// <summary>
    /// Builds a game whose events are journalled. The round's handlers are attached inside
    /// RoundCreated, which comes before the round starts, so its Started event is not missed. Two
    /// lines read live state as the event fires: the game state at Round.Ended and the first
    /// player's victories at Ended. They show what had already changed by that moment.
    /// </summary>
    private TestGame Watched(List<Player> players)
    {
        var game = new TestGame(players);
        game.RoundCreated += (_, a) =>
        {
            _log.Add("RoundCreated " + a.Round.Number);
            a.Round.Started += _log.Note("Round.Started");
            a.Round.Ended += (_, _) => _log.Add("Round.Ended, game " + game.State);
        };
        game.Started += _log.Note("Started");
        game.Ended += (_, _) => _log.Add("Ended, victories " + game.Players[0].Victories);
        game.Cancelled += _log.Note("Cancelled");
        return game;
    }

    [Fact]
    public void CreateRound_twice_before_the_start_gives_the_same_round_once()
    {
        var game = Watched(ModelFixture.Players(2));
        var first = game.CreateRound();
        // A round that is created but not started is handed back as it is, and the journal shows
        // no second RoundCreated.
        Assert.Same(first, game.CreateRound());
        Assert.Equal(1, first!.Number);
        Assert.Equal(RoundState.Created, first.State);
        Assert.Equal(new[] { "RoundCreated 1" }, _log.Lines);
        Assert.Equal(new[] { first }, game.Rounds);
    }

    [Fact]
    public void Start_creates_round_one_then_raises_the_game_start_before_the_round_start()
    {
        var players = ModelFixture.Players(2);
        // A leftover score, set to show that Start clears it.
        players[0].Score = 10;
        var game = Watched(players);
        var round = game.Start();
        Assert.Equal(new[] { "RoundCreated 1", "Started", "Round.Started" }, _log.Lines);
        Assert.Equal((GameState.Playing, RoundState.Started), (game.State, round.State));
        Assert.Equal(0, players[0].Score);
        Assert.Empty(_fx.Warnings);
    }

    [Fact]
    public void Misuse_while_a_round_is_played_is_warned_and_changes_nothing()
    {
        var game = Watched(ModelFixture.Players(2));
        var round = game.Start();
        _log.Clear();
        Assert.Null(game.CreateRound());
        Assert.Same(round, game.Start());
        // One warning per refused call, in call order: CreateRound gives null, whereas Start gives
        // back the round being played.
        Assert.Equal(new[] { "Trying to create multiple rounds.", "Can't start a round which has already been started." }, _fx.Warnings);
        Assert.Empty(_log.Lines);
        Assert.Single(game.Rounds);
    }

    [Fact]
    public void After_a_round_ends_the_game_waits_and_the_next_start_plays_round_two_without_a_new_game_start()
    {
        var game = Watched(ModelFixture.Players(2));
        var first = (TestRound)game.Start();
        first.End();
        Assert.Equal(GameState.Pending, game.State);
        Assert.Null(game.CurrentRound);
        Assert.Equal(RoundState.Closed, first.State);
        // Cleared so that the list below holds the second start alone; it has no "Started" line
        // because the game itself began with round one.
        _log.Clear();
        var second = game.Start();
        Assert.Equal(2, second.Number);
        Assert.Equal(new[] { "RoundCreated 2", "Round.Started" }, _log.Lines);
        Assert.Empty(_fx.Warnings);
    }

    [Fact]
    public void The_game_hears_a_round_end_before_the_round_listeners()
    {
        var game = Watched(ModelFixture.Players(2));
        var round = (TestRound)game.Start();
        round.End();
        // The round's listener already reads Pending, so the game had handled the end before this
        // listener ran.
        Assert.Equal("Round.Ended, game Pending", _log.Lines[^1]);
    }

    [Fact]
    public void Players_added_and_removed_during_a_round_follow_into_it_and_notify_once()
    {
        var players = ModelFixture.Players(3);
        var game = Watched(players.Take(2).ToList());
        var round = (TestRound)game.Start();
        game.PropertyChanged += _log.Properties("game ");
        _log.Clear();
        game.AddPlayer(players[2]);
        Assert.Contains(players[2], round.Players);
        game.RemovePlayer(players[0]);
        // Removing the same player again notifies nothing: the two expected lines are one addition
        // and one removal.
        game.RemovePlayer(players[0]);
        Assert.DoesNotContain(players[0], round.Players);
        Assert.Equal(new[] { "game Players", "game Players" }, _log.Lines);
    }

    [Fact]
    public void End_resets_every_player_before_Ended()
    {
        var players = ModelFixture.Players(2);
        var game = Watched(players);
        game.Start();
        // Non-zero values make the reset visible; the journal line "victories 0" proves it happens
        // before Ended is raised, not after.
        players[0].Victories = 2;
        players[0].Fails = 1;
        players[0].Rank = 1;
        _log.Clear();
        game.End();
        Assert.Equal(GameState.Ended, game.State);
        Assert.Equal(new[] { "Ended, victories 0" }, _log.Lines);
        Assert.Equal((0, 0, 0), (players[0].TotalScore, players[0].Fails, players[0].Rank));
    }

    [Fact]
    public void A_cancelled_round_cancels_the_game()
    {
        var game = Watched(ModelFixture.Players(2));
        var round = (TestRound)game.Start();
        _log.Clear();
        string? reason = null;
        // Attached to the round itself, to check that the reason reaches listeners unchanged while
        // the game's own Cancelled is raised once.
        round.Cancelled += (_, a) => reason = a.Reason;
        round.Cancel("opponent left");
        Assert.Equal((GameState.Cancelled, RoundState.Cancelled), (game.State, round.State));
        Assert.Null(game.CurrentRound);
        Assert.Equal("opponent left", reason);
        Assert.Equal(new[] { "Cancelled" }, _log.Lines);
    }
}
