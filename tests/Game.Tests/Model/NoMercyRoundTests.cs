/*
 * Plays rounds of the two-team mode on the models alone and checks teams, maluses, scoring and how
 * a round ends. ModelFixture lands or misses blocks and steps the timers, while the log keeps the
 * events a test subscribes to, in order. The Game helper builds a ScriptedGame whose rounds take
 * each malus from a queue in place of a random draw, so a test knows what a perfect landing will
 * try. The queue belongs to the game and is shared by its rounds, and a draw from an empty queue
 * throws.
 */
using Vantora.GameModel;

namespace GameTests.Model;

public class NoMercyRoundTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the engine, the seed and the log
    /// start fresh.
    /// </summary>
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>A NoMercy game whose rounds draw their malus from a script.</summary>
    private sealed class ScriptedGame : GameNoMercy
    {
        public ScriptedGame(IList<Player> players) : base(players)
        {
        }

        /// <summary>
        /// Filled after the game is built; rounds hold the same queue and read it only when a malus
        /// is chosen.
        /// </summary>
        public Queue<Malus> Script { get; } = new();

        protected override IRound GetRound(int roundNumber) => new ScriptedRound(Players.ToList(), roundNumber, new[] { TeamLeft, TeamRight }, Script);
    }

    private sealed class ScriptedRound : RoundNoMercy
    {
        private readonly Queue<Malus> _script;

        public ScriptedRound(IList<Player> players, int number, Team[] teams, Queue<Malus> script) : base(players, number, teams) => _script = script;

        /// <summary>
        /// Each call uses up one entry, even when the round then refuses that malus and asks again.
        /// </summary>
        public override Malus ChooseAMalus() => _script.Dequeue();
    }

    /// <summary>
    /// With no script given, a perfect landing that draws would throw, so such a test has to avoid
    /// one.
    /// </summary>
    private static ScriptedGame Game(int players, params Malus[] script)
    {
        var game = new ScriptedGame(ModelFixture.Players(players));
        foreach (var malus in script) game.Script.Enqueue(malus);
        return game;
    }

    [Fact]
    public void Random_teams_give_the_left_half_rounded_down_and_notify_right_left_players()
    {
        var game = new GameNoMercy(ModelFixture.Players(5));
        game.PropertyChanged += _log.Properties();
        game.RandomizeTeams();
        // Five players split as 5 / 2 = 2 on the left and the remaining 3 on the right.
        Assert.Equal((2, 3), (game.TeamLeft.Players.Count, game.TeamRight.Players.Count));
        Assert.Empty(game.GetTeamlessPlayers());
        Assert.Equal(new[] { "TeamRight", "TeamLeft", "Players" }, _log.Lines);
    }

    [Fact]
    public void Teams_given_one_by_one_alternate_with_ties_to_the_left_and_players_can_move()
    {
        var players = ModelFixture.Players(3);
        var game = new GameNoMercy(players);
        game.PropertyChanged += _log.Properties();
        // The smaller team gets the player and a tie goes left: at 0-0 left, at 1-0 right, at 1-1
        // left again.
        foreach (var player in players) game.GiveTeamToPlayer(player);
        Assert.Equal(new[] { players[0], players[2] }, game.TeamLeft.Players);
        Assert.Equal(new[] { players[1] }, game.TeamRight.Players);
        Assert.Equal(new[] { "TeamLeft", "Players", "TeamRight", "Players", "TeamLeft", "Players" }, _log.Lines);

        _log.Clear();
        // A move announces only the team that gains the player and then Players; the team that
        // loses the player raises nothing.
        game.AddPlayerToTeamRight(players[0]);
        Assert.Same(game.TeamRight, game.GetTeamOf(players[0]));
        game.AddPlayerToTeamLeft(players[1]);
        Assert.Same(game.TeamLeft, game.GetTeamOf(players[1]));
        Assert.Equal(new[] { "TeamRight", "Players", "TeamLeft", "Players" }, _log.Lines);
        // The fourth player of a freshly made list was never in this game, so no team is found.
        Assert.Null(game.GetTeamOf(ModelFixture.Players(4)[3]));
    }

    [Fact]
    public void A_whole_round_perfect_drops_fire_malus_at_the_other_tower_and_the_first_collapse_decides()
    {
        // Six entries for the left tower's six perfect landings; the right tower's one perfect
        // landing must not draw, as the queue would then be empty.
        var game = Game(4, Malus.Bomb, Malus.Bomb, Malus.Wind, Malus.Wind, Malus.Swap, Malus.Totem);
        var round = (RoundNoMercy)game.Start();
        var (left, right) = (round.TowerLeft, round.TowerRight);
        Assert.Equal((2, 2), (left.Players.Count, right.Players.Count));
        Assert.Equal(new[] { left, right }, round.GetTowers());
        right.WindStateChanged += _log.Note<TowerWindStateChangedEventArgs>(w => "right wind " + w.IsActivated);
        var roundEnded = 0;
        round.Ended += (_, _) => roundEnded++;

        // A bomb on a falling block: the next right member gets a block at once.
        var falling = ModelFixture.Drop(right);
        var rightSecond = right.Players[1];
        var lander = left.CurrentBlock!.Player!;
        ModelFixture.Land(left, 0.2f);
        Assert.Equal(BlockState.Destroyed, falling.State);
        Assert.Same(rightSecond, right.CurrentBlock!.Player);
        Assert.Equal(1, lander.Perfects);
        Assert.Equal(1, round.MalusUses[Malus.Bomb]);

        // A bomb on a hanging block: the next member waits half a second.
        var hanging = right.CurrentBlock!;
        ModelFixture.Land(left, 0.1f);
        Assert.Equal(BlockState.Destroyed, hanging.State);
        Assert.Null(right.CurrentBlock);
        // Half a second is two frames of 0.25 s; the turn then wraps round to the first member.
        _fx.Seconds(0.5f);
        Assert.Same(right.Players[0], right.CurrentBlock!.Player);
        Assert.Equal(2, round.MalusUses[Malus.Bomb]);

        // Two winds 3 s apart: the gust ends 4 s after the second.
        ModelFixture.Land(left, 0.3f);
        _fx.Seconds(3f);
        ModelFixture.Land(left, 0.3f);
        // The second wind comes at 3 s and so ends at 7 s. This stops at 6.75 s, well past the 4 s
        // at which the first alone would have ended.
        _fx.Seconds(3.75f);
        Assert.Equal(new[] { "right wind True", "right wind True" }, _log.Lines);
        _fx.Seconds(0.25f);
        Assert.Equal(new[] { "right wind True", "right wind True", "right wind False" }, _log.Lines);
        Assert.Equal(2, round.MalusUses[Malus.Wind]);

        // A swap hands the right tower's block to its other member.
        var before = right.CurrentBlock!;
        var other = right.Players.Single(p => !p.IsCurrent);
        ModelFixture.Land(left, 0f);
        Assert.Same(other, before.Player);
        Assert.True(other.IsCurrent);

        // A totem on the right block: its perfect landing counts but fires nothing back.
        ModelFixture.Land(left, 0f);
        Assert.True(before.IsTotem);
        var leftBlock = left.CurrentBlock!;
        // The block carries the totem, so the landing raises the player's perfects but leaves the
        // left tower's block hanging.
        ModelFixture.Land(right, 0f);
        Assert.Equal(1, other.Perfects);
        Assert.Equal(BlockState.Hanging, leftBlock.State);
        Assert.Equal(6, round.MalusUses.Values.Sum());
        Assert.Empty(game.Script);

        // The left tower falls: the right team scores and the round closes once.
        right.UpdateHeight(9f);
        // The miss collapses the left tower, which stops both towers and closes the round; the
        // height set just before is what HeightLevel then reports.
        ModelFixture.Miss(left);
        Assert.Equal(1, roundEnded);
        Assert.Equal((0, 1), (game.TeamLeft.Score, game.TeamRight.Score));
        Assert.Same(game.TeamRight, round.Winner);
        Assert.Same(game.TeamLeft, round.Loser);
        Assert.Equal((Tower.TowerState.Stopped, Tower.TowerState.Stopped), (left.State, right.State));
        Assert.Equal(9f, round.HeightLevel);
        // A collapse after the round has closed must neither end it again nor score a second time.
        right.Collapse(null);
        Assert.Equal((1, 0, 1), (roundEnded, game.TeamLeft.Score, game.TeamRight.Score));
        Assert.Equal(GameState.Pending, game.State);
    }

    [Fact]
    public void No_swap_is_fired_when_a_tower_has_a_single_player()
    {
        var game = Game(4, Malus.Swap, Malus.Swap, Malus.Totem, Malus.Swap, Malus.Bomb);
        // One player on the left and three on the right; Start keeps teams that are already given.
        game.AddPlayerToTeamLeft(game.Players[0]);
        foreach (var player in game.Players.Skip(1)) game.AddPlayerToTeamRight(player);
        var round = (RoundNoMercy)game.Start();
        // This landing draws Swap twice, both refused because the left tower has one player, and
        // then fires Totem at the right block. The next landing is on that totem block and draws
        // nothing. The third draws Swap, refused again, and then Bomb, which empties the queue.
        ModelFixture.Land(round.TowerLeft, 0f);
        ModelFixture.Land(round.TowerRight, 0f);
        ModelFixture.Land(round.TowerRight, 0f);
        Assert.Empty(game.Script);
        Assert.False(round.MalusUses.ContainsKey(Malus.Swap));
        Assert.Equal((1, 1), (round.MalusUses[Malus.Totem], round.MalusUses[Malus.Bomb]));
    }

    [Fact]
    public void A_non_perfect_landing_fires_nothing_and_a_real_draw_fires_one_malus()
    {
        // The real game and not the scripted one, so the malus is a random draw and only the total
        // can be asserted.
        var game = new GameNoMercy(ModelFixture.Players(4));
        var round = (RoundNoMercy)game.Start();
        ModelFixture.Land(round.TowerLeft, 0.36f);
        Assert.Empty(round.MalusUses);
        ModelFixture.Land(round.TowerLeft, 0.35f);
        Assert.Equal(1, round.MalusUses.Values.Sum());
    }

    [Fact]
    public void A_hidden_tower_loses_the_round_once()
    {
        var game = Game(2);
        var round = (RoundNoMercy)game.Start();
        var ended = 0;
        round.Ended += (_, _) => ended++;
        // Hiding the falling block brings its tower down just as a miss would, so the other team
        // takes the point.
        ModelFixture.Drop(round.TowerRight).ChangeVisibility(false);
        Assert.Equal(1, ended);
        Assert.Same(game.TeamLeft, round.Winner);
        Assert.Equal(1, game.TeamLeft.Score);
    }

    [Fact]
    public void Duration_grows_only_while_the_round_is_played()
    {
        var round = (RoundNoMercy)Game(2).CreateRound()!;
        // Of the 3.5 seconds passed in, only the 1.5 between Start and Close count.
        round.Update(1f);
        Assert.Equal(0f, round.Duration);
        round.Start();
        round.Update(1.5f);
        round.Close(round.TowerLeft);
        round.Update(1f);
        Assert.Equal(1.5f, round.Duration);
    }

    [Fact]
    public void Each_round_reshuffles_the_team_orders_and_teamless_players_get_a_team()
    {
        var game = new GameNoMercy(ModelFixture.Players(6));
        var orders = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            var round = (RoundNoMercy)game.Start();
            Assert.Equal(round.TeamLeft.Players, round.TowerLeft.Players);
            orders.Add(string.Join(",", round.TeamLeft.Players.Select(p => p.Id)));
            // Closing the round ends it without any block being played, so the next Start can
            // follow at once.
            round.Close(round.TowerRight);
        }
        Assert.Equal((3, 3), (game.TeamLeft.Players.Count, game.TeamRight.Players.Count));
        // The set keeps distinct orders only, so more than one entry means that at least one round
        // was reshuffled.
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void A_leaving_player_leaves_its_tower_then_its_team()
    {
        var game = Game(4);
        var round = (RoundNoMercy)game.Start();
        var leaving = round.TowerRight.Players[0];
        // Subscribed after the start, so the log holds only what the removal announces.
        game.PropertyChanged += _log.Properties();
        game.RemovePlayer(leaving);
        Assert.DoesNotContain(leaving, round.TowerRight.Players);
        Assert.Null(game.GetTeamOf(leaving));
        Assert.Equal(new[] { "Players", "TeamRight" }, _log.Lines);
    }

    [Fact]
    public void The_next_round_lets_the_finished_one_drop_its_blocks_and_keeps_what_results_read()
    {
        var game = Game(2);
        var first = (RoundNoMercy)game.Start();
        // At distance 1 the landing is not perfect, so it draws nothing from the empty script, yet
        // it leaves a block for the next round to clear.
        ModelFixture.Land(first.TowerLeft, 1f);
        first.TowerLeft.Collapse(null);
        var height = first.TowerLeft.Height;

        // Creating the next round is enough to empty the finished one's towers; state, height and
        // winner must survive, since results are read from them.
        var second = game.CreateRound()!;

        Assert.Empty(first.TowerLeft.Blocks);
        Assert.Empty(first.TowerRight.Blocks);
        Assert.Equal(2, game.Rounds.Count);
        Assert.Same(first, game.Rounds[0]);
        Assert.Equal((RoundState.Closed, TowerPosition.Left, height), (first.State, first.TowerLeft.Position, first.TowerLeft.Height));
        Assert.Same(game.TeamRight, first.Winner);
        Assert.Equal(2, second.Number);
    }
}
