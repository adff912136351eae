/*
 * Tests RoundOnline and GameOnline directly on the model, with no controllers: time moves only
 * when a test calls round.Update or the fixture's Seconds. A test gets its round from Started,
 * from OneScreen or by hand, makes towers land, miss or collapse, then reads scores, states and
 * the lines gathered in _log. ScriptedRound takes its malus from a queue, so the outcome of a draw
 * is known beforehand. NetworkClock.Source is static and is read when a local tower collapses, so
 * it has to be set before the collapse. The link-loss tests then compare that collapse time with
 * the moment given for the loss.
 */
using Vantora.GameModel;

namespace GameTests.Model;

/// <summary>The online round alone: countdown, towers, perfect landings thrown across, disconnection.</summary>
public class OnlineRoundTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so fixture and log start
    /// fresh and Dispose runs after every theory row.
    /// </summary>
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>A round whose malus come from a script; it notes every draw.</summary>
    private sealed class ScriptedRound : RoundOnline
    {
        /// <summary>
        /// Dequeue throws on an empty queue, so a round that draws more often than its script
        /// allows fails loudly instead of inventing a malus.
        /// </summary>
        private readonly Queue<Malus> _script;

        public ScriptedRound(IList<Player> players, bool isImpostor, params Malus[] script) : base(players, 1, isImpostor) => _script = new Queue<Malus>(script);

        public List<Malus> Drawn { get; } = new();

        /// <summary>
        /// The draw is noted before the round decides what to do with it, so Drawn also holds a
        /// malus that was refused, such as a swap for a lone player.
        /// </summary>
        public override Malus ChooseAMalus()
        {
            var malus = _script.Dequeue();
            Drawn.Add(malus);
            return malus;
        }
    }

    /// <summary>
    /// A started round of <paramref name="local"/> players here; against the computer its two players build the
    /// remote tower here, against another screen the remote tower is an empty mirror.
    /// </summary>
    private static ScriptedRound Started(int local, bool isImpostor, params Malus[] script)
    {
        var round = new ScriptedRound(ModelFixture.Players(local), isImpostor, script);
        var remote = new TeamOnline("Bot's crew", "-", "br", false);
        // Takes the fifth and sixth of six players, so the remote team shares nobody with the one
        // or two local players.
        foreach (var p in ModelFixture.Players(6).Skip(4)) remote.AddPlayer(p);
        round.SetLocalTeam(new TeamOnline("P1's crew", "-", "world", true));
        round.SetRemoteTeam(remote);
        // Only a round against another screen is handed a mirror. Against the computer the tests
        // use round.RemoteTower without setting it, because the round builds that tower from the
        // remote team's players.
        if (!isImpostor) round.SetRemoteTower(new TowerOnlineRemote(new List<Player>()));
        round.Start(0);
        // Even with a countdown of 0, Start alone spawns nothing. This one update is what gives
        // callers a CurrentBlock to work with.
        round.Update(ModelFixture.FRAME_SECONDS);
        return round;
    }

    /// <summary>
    /// The second value is the update on which the blocks appear. For 3 s the loop runs 11 updates
    /// with no block and the twelfth brings one; a countdown of zero or less still needs one update
    /// after Start.
    /// </summary>
    [Theory]
    [InlineData(3f, 12)]
    [InlineData(0.1f, 1)]
    [InlineData(0f, 1)]
    [InlineData(-0.5f, 1)]
    public void The_towers_start_when_the_countdown_runs_out_and_a_countdown_already_over_starts_them_at_once(float cooldown, int frames)
    {
        var round = new RoundOnline(ModelFixture.Players(2), 1, isImpostor: true);
        var bots = new TeamOnline("Bot's crew", "-", "br", false);
        bots.AddPlayer(ModelFixture.Players(3)[2]);
        round.SetRemoteTeam(bots);
        round.CooldownStarted += _log.Note<CooldownStartedEventArgs>(a => "cooldown " + a.Cooldown.ToString(System.Globalization.CultureInfo.InvariantCulture));
        round.Start(cooldown);
        for (int i = 1; i < frames; i++) round.Update(ModelFixture.FRAME_SECONDS);
        Assert.Null(round.Tower.CurrentBlock);
        round.Update(ModelFixture.FRAME_SECONDS);
        Assert.NotNull(round.Tower.CurrentBlock);
        Assert.NotNull(round.RemoteTower!.CurrentBlock);
        // One more update after the start must not spawn a second block while the first is still
        // hanging.
        round.Update(ModelFixture.FRAME_SECONDS);
        Assert.Single(round.Tower.Blocks);
        // Duration counts from the first update, countdown included: 13 frames in the 3 s row and
        // 2 frames in the others.
        Assert.Equal((frames + 1) * ModelFixture.FRAME_SECONDS, round.Duration);
        // The event fires once, with the value passed to Start, so the last row reports -0.5 and
        // not a value clamped to zero.
        Assert.Equal(new[] { "cooldown " + cooldown.ToString(System.Globalization.CultureInfo.InvariantCulture) }, _log.Lines);
    }

    /// <summary>
    /// The round's constructor reorders the list it is given in place, which is why players itself
    /// can be compared with the tower's order. With an even shuffle of five players, four equal
    /// orders would come up once in 120 × 120 × 120, or 1,728,000 runs, so the final check
    /// practically never fails by chance.
    /// </summary>
    [Fact]
    public void Each_round_reshuffles_the_games_own_player_list_and_the_local_tower_takes_that_order()
    {
        var players = ModelFixture.Players(5);
        var orders = new HashSet<string>();
        for (int n = 1; n <= 4; n++)
        {
            var round = new RoundOnline(players, n, isImpostor: false);
            Assert.Equal(players, round.Tower.Players);
            // Until a remote tower is set the round knows only the local one, and it returns that
            // one even for a player it does not contain.
            Assert.Equal(new[] { round.Tower }, round.GetTowers());
            Assert.Same(round.Tower, round.GetTowerOf(ModelFixture.Players(9)[8]));
            orders.Add(string.Join(",", players.Select(p => p.Id)));
        }
        Assert.True(orders.Count > 1);
    }

    /// <summary>
    /// Against another screen the draw belongs to the screen whose mirror shows the perfect, so
    /// nothing is drawn here. Against the computer both towers live in this round, so it makes the
    /// draw itself and applies it to the remote tower.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_perfect_here_counts_for_its_owner_and_throws_a_malus_only_at_the_computer(bool isImpostor, int malusThrown)
    {
        var round = Started(2, isImpostor, Malus.Totem);
        round.RemoteTower!.BlockTotemized += _log.Note<TowerBlockTotemizedEventArgs>(_ => "remote totem");
        round.Tower.BlockTotemized += _log.Note<TowerBlockTotemizedEventArgs>(_ => "local totem");
        var block = ModelFixture.Land(round.Tower, 0f);
        // The script holds a single Totem, so if this second landing drew a malus too, the queue
        // would be empty and the draw would throw.
        ModelFixture.Land(round.Tower, 5f);
        Assert.Equal(1, block.Player!.Perfects);
        Assert.Equal(malusThrown, round.Drawn.Count);
        Assert.Equal(Enumerable.Repeat("remote totem", malusThrown), _log.Lines);
    }

    /// <summary>
    /// With one local player both swaps are drawn and refused, and the round draws again until it
    /// gets the Totem. With two players the first Swap is accepted and there is no further draw.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { Malus.Swap, Malus.Swap, Malus.Totem }, Malus.Totem)]
    [InlineData(2, new[] { Malus.Swap }, Malus.Swap)]
    public void A_perfect_of_the_opponent_throws_a_malus_here_and_a_lone_player_is_never_swapped(int local, Malus[] script, Malus applied)
    {
        var round = Started(local, false, script);
        var before = round.Tower.CurrentBlock!;
        var owner = before.Player;
        var mirror = round.RemoteTower!;
        var totem = new BlockOnlineRemote(mirror);
        totem.Totemize();
        mirror.NotifySpawn(totem);
        totem.Place(0f, isPerfect: true);
        // A block turned into a totem before it lands earns no malus, even when its placement is
        // reported as perfect, and it does not join the mirror's blocks.
        Assert.Empty(round.Drawn);
        Assert.Empty(mirror.Blocks);

        var remote = new BlockOnlineRemote(mirror);
        mirror.NotifySpawn(remote);
        remote.Place(0f, isPerfect: true);
        // A repeated placement of the same block must not count again. A second throw would find
        // the script used up, and Drawn would no longer equal it.
        remote.Place(0f, isPerfect: true);
        Assert.Equal(script, round.Drawn);
        // The two effects are told apart on the block that was hanging before the throw: a totem
        // changes the block itself, a swap changes whose block it is.
        Assert.Equal(applied == Malus.Totem, before.IsTotem);
        Assert.Equal(applied == Malus.Swap, before.Player != owner);
    }

    [Fact]
    public void A_second_wind_keeps_the_tower_windy_until_4_5_s_after_it()
    {
        var round = Started(1, false);
        round.Tower.WindStateChanged += _log.Note<TowerWindStateChangedEventArgs>(w => $"wind {w.IsActivated}");
        round.UseWindAgainst(round.Tower);
        _fx.Seconds(2f);
        round.UseWindAgainst(round.Tower);
        // The first wind alone would end at 4.5 s. The second, blown at 2 s, moves the end to 6.5
        // s, so at 6.25 s no "wind False" has been logged, and at 6.75 s exactly one has.
        _fx.Seconds(4.25f);
        Assert.Equal(new[] { "wind True", "wind True" }, _log.Lines);
        _fx.Seconds(0.5f);
        Assert.Equal(new[] { "wind True", "wind True", "wind False" }, _log.Lines);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void A_bomb_replaces_a_falling_block_at_once_and_a_hanging_one_after_half_a_second(bool falling, float wait)
    {
        var round = Started(1, false);
        var block = round.Tower.CurrentBlock!;
        if (falling) ModelFixture.Drop(round.Tower);
        round.UseBombAgainst(round.Tower);
        // Falling or hanging, the bombed block leaves the tower at once. Only the arrival of its
        // replacement differs, so the check for an empty hand applies just to the row with a wait.
        Assert.DoesNotContain(block, round.Tower.Blocks);
        if (wait > 0)
        {
            Assert.Null(round.Tower.CurrentBlock);
            _fx.Seconds(wait);
        }
        Assert.NotNull(round.Tower.CurrentBlock);
    }

    [Fact]
    public void Against_the_computer_both_towers_lock_at_a_new_level_and_the_computers_fall_stops_both_and_scores_here()
    {
        var round = Started(1, isImpostor: true);
        var bots = round.RemoteTower!;
        bots.AddLevel(new Level(0f, 1, null));
        bots.AddLevel(new Level(5f, 2, null));
        ModelFixture.Land(bots, 5f);
        bots.Locked += _log.Note("remote locked");
        // Rising to 5.5 passes the level set at 5, which locks the tower once.
        bots.UpdateHeight(5.5f);
        Assert.Equal(new[] { "remote locked" }, _log.Lines);

        // The miss makes the computer's tower the loser, so the point goes to the local team.
        // Closing the round also stops the local tower, although it never fell.
        ModelFixture.Miss(bots);
        Assert.Same(bots, round.LoserTower);
        Assert.Equal((1, 0), (round.LocalTeam!.Score, round.RemoteTeam!.Score));
        Assert.Equal((Tower.TowerState.Stopped, Tower.TowerState.Stopped), (round.Tower.State, bots.State));
        Assert.Equal(RoundState.Closed, round.State);
    }

    [Fact]
    public void The_round_is_as_high_as_its_higher_tower()
    {
        // With no remote tower the height is the local tower's own 6. Once the mirror stands at 9,
        // the larger of 7 and 9 is taken, even though the local tower was the last to change.
        var round = new RoundOnline(ModelFixture.Players(1), 1, isImpostor: false);
        round.Tower.UpdateHeight(6f);
        Assert.Equal(6f, round.HeightLevel);
        var mirror = new TowerOnlineRemote(new List<Player>());
        round.SetRemoteTower(mirror);
        mirror.UpdateHeight(9f);
        round.Tower.UpdateHeight(7f);
        Assert.Equal(9f, round.HeightLevel);
    }

    [Fact]
    public void The_opponent_leaving_during_the_countdown_stops_the_tower_and_cancels_the_round_and_the_game_once()
    {
        var game = new GameOnline(ModelFixture.Players(2));
        game.Cancelled += _log.Note("game cancelled");
        var round = (RoundOnline)game.Start(3f);
        round.Cancelled += _log.Note<RoundCancelledEventArgs>(a => "round cancelled: " + a.Reason);
        round.HandleOpponentDisconnection("Your opponent left");
        // Sixteen updates go well past the twelve that a 3 s countdown needs, so a countdown still
        // running after the cancellation would have spawned a block by now.
        for (int i = 0; i < 16; i++) round.Update(ModelFixture.FRAME_SECONDS);
        Assert.Equal(Tower.TowerState.Stopped, round.Tower.State);
        Assert.Null(round.Tower.CurrentBlock);

        // Nothing more happens to a cancelled round.
        round.HandleOpponentDisconnection("Connection lost");
        // A collapse after the cancellation must find no loser, otherwise a round that nobody
        // finished could still be scored.
        round.Tower.Collapse((Player?)null);
        Assert.Null(round.LoserTower);
        Assert.Equal((RoundState.Cancelled, GameState.Cancelled), (round.State, game.State));
        // The game follows its round before anyone else does.
        Assert.Equal(new[] { "game cancelled", "round cancelled: Your opponent left" }, _log.Lines);
    }

    /// <summary>The link lost as a round closes: a close too near the loss is scored by neither screen, an earlier one stands.</summary>
    [Theory]
    [InlineData("local", 100.0, 99.0, true)]
    [InlineData("remote", 100.0, 99.0, true)]
    [InlineData("local", 100.0, 100.0, true)]
    [InlineData("local", 100.0, 100.5, false)]
    [InlineData("remote", 100.0, 100.5, false)]
    public void A_round_closed_within_the_window_before_a_link_loss_is_scored_by_neither_team(string fell, double collapsedAt, double closedSince, bool voided)
    {
        var (game, round, mirror) = OneScreen();
        int corrections = 0;
        round.ScoreCorrected += (_, _) => corrections++;
        if (fell == "local")
        {
            // A local tower stamps its collapse from the network clock, so the clock is set first.
            // The mirror is told the time of its collapse as an argument and needs no clock.
            NetworkClock.Source = () => collapsedAt;
            round.Tower.Collapse((Player?)null);
        }
        else
        {
            mirror.Collapse(collapsedAt);
        }
        Assert.Equal(1, game.TeamLeft.Score + game.TeamRight.Score);

        // A collapse at or after the given moment is voided: 100 against 99 or against 100 takes
        // the point back, while 100 against 100.5 keeps it. The second call must change nothing,
        // so ScoreCorrected fires once at most.
        round.HandleLinkLoss("Your opponent left", closedSince);
        round.HandleLinkLoss("Connection lost", closedSince);
        Assert.Equal((voided, voided ? 0 : 1, voided ? 1 : 0), (round.IsVoided, game.TeamLeft.Score + game.TeamRight.Score, corrections));
        Assert.Equal(RoundState.Closed, round.State);

        // A collapse reported after the void moves no point back.
        if (fell == "local") mirror.Collapse(collapsedAt - 1);
        else round.Tower.Collapse((Player?)null);
        // The late collapse is that of the tower still standing. If it were scored, the total
        // would be 1 instead of 0 in the voided rows and 2 instead of 1 in the others.
        Assert.Equal(voided ? 0 : 1, game.TeamLeft.Score + game.TeamRight.Score);
    }

    /// <summary>
    /// Two screens, one of which loses its link at network time 100: a collapse sent before that reached the other
    /// screen, a later one did not. Both judge by that one moment and end with the same score: a round closed before it
    /// scored once for the team that did not fall, one closed at or after it by neither.
    /// </summary>
    [Theory]
    [InlineData("the screen that lost its link", -0.5)]
    [InlineData("the screen that lost its link", -0.001)]
    [InlineData("the screen that lost its link", 0.0)]
    [InlineData("the screen that lost its link", 0.5)]
    [InlineData("the screen that stays", -0.5)]
    [InlineData("the screen that stays", -0.001)]
    [InlineData("the screen that stays", 0.0)]
    [InlineData("the screen that stays", 0.5)]
    public void Both_screens_judge_a_round_closed_about_when_the_link_went_by_that_one_moment(string fell, double closedAfterLink)
    {
        const double LINK_LOST_AT = 100.0;
        // For example -0.001 closes the round at 99.999, which still counts, while 0 closes it at
        // exactly 100, which does not.
        double closedAt = LINK_LOST_AT + closedAfterLink;
        var lost = OneScreen();
        var stays = OneScreen();
        // On the fallen screen its own tower collapses; the witness can learn of it only through
        // its mirror.
        var (fallen, witness) = fell == "the screen that stays" ? (stays, lost) : (lost, stays);
        NetworkClock.Source = () => closedAt;
        fallen.Round.Tower.Collapse((Player?)null);
        // Stands in for the network: a collapse reaches the other screen only if it was sent
        // before the link went.
        if (closedAt < LINK_LOST_AT) witness.Mirror.Collapse(closedAt);

        lost.Round.HandleLinkLoss("Connection lost", LINK_LOST_AT);
        stays.Round.HandleLinkLoss("Your opponent left", LINK_LOST_AT);

        bool counts = closedAfterLink < 0;
        // Each screen calls its own team local, so the same point shows as the remote team's on
        // the fallen screen and as the local team's on the witness.
        Assert.Equal((0, counts ? 1 : 0), (fallen.Round.LocalTeam!.Score, fallen.Round.RemoteTeam!.Score));
        Assert.Equal((counts ? 1 : 0, 0), (witness.Round.LocalTeam!.Score, witness.Round.RemoteTeam!.Score));
        // The screen that never saw the collapse had the round still under way: it is cancelled there.
        Assert.Equal(counts ? RoundState.Closed : RoundState.Cancelled, witness.Round.State);
    }

    /// <summary>A started round of this screen's two players against another screen, its tower mirrored here, teams set.</summary>
    private static (GameOnline Game, RoundOnline Round, TowerOnlineRemote Mirror) OneScreen()
    {
        var game = new GameOnline(ModelFixture.Players(2));
        var round = (RoundOnline)game.Start(0f);
        // The teams are set after Start and still reach the running round, whose LocalTeam and
        // RemoteTeam the tests read.
        game.SetTeamLeft(new TeamOnline("P1's crew", "-", "world", true));
        game.SetTeamRight(new TeamOnline("Bo's crew", "-", "fr", false));
        var mirror = new TowerOnlineRemote(new List<Player>());
        round.SetRemoteTower(mirror);
        round.Update(ModelFixture.FRAME_SECONDS);
        return (game, round, mirror);
    }

    [Fact]
    public void A_match_that_is_over_keeps_its_last_point_when_the_screens_leave_at_once()
    {
        var game = new GameOnline(ModelFixture.Players(2));
        var round = (RoundOnline)game.Start(0f);
        game.SetTeamLeft(new TeamOnline("P1's crew", "-", "world", true));
        game.SetTeamRight(new TeamOnline("Bo's crew", "-", "fr", false));
        // Starts the right team at 2, so that the collapse below brings its third point.
        game.TeamRight.Score = 2;
        round.Update(ModelFixture.FRAME_SECONDS);
        NetworkClock.Source = () => 50.0;
        round.Tower.Collapse((Player?)null);
        // The game must be over before the loss is handled. The collapse at 50 comes after the
        // loss at 49, which would void the round in a game still under way.
        game.End();
        round.HandleLinkLoss("Your opponent left", linkLostAt: 49.0);
        Assert.False(round.IsVoided);
        Assert.Equal(3, game.TeamRight.Score);
    }

    [Fact]
    public void A_link_lost_during_the_round_cancels_it_as_the_opponent_leaving_does()
    {
        var game = new GameOnline(ModelFixture.Players(2));
        var round = (RoundOnline)game.Start(3f);
        // The round is still in its countdown and has no collapse to compare, so the loss cancels
        // it whatever the time given, and nothing is voided.
        round.HandleLinkLoss("Connection lost", linkLostAt: 0);
        Assert.Equal((RoundState.Cancelled, GameState.Cancelled, false), (round.State, game.State, round.IsVoided));
    }

    [Fact]
    public void A_tower_collapse_is_stamped_with_the_network_time_once_and_a_reported_time_is_taken_as_given()
    {
        NetworkClock.Source = () => 41.25;
        var tower = new TowerOnline(ModelFixture.Players(1));
        Assert.Equal(0.0, tower.CollapseTime);
        tower.Collapse((Player?)null);
        NetworkClock.Source = () => 50.0;
        // The second collapse comes with the clock at 50, yet the stamp stays at 41.25: only the
        // first one counts.
        tower.Collapse((Player?)null);
        Assert.Equal(41.25, tower.CollapseTime);

        var mirror = new TowerOnlineRemote(new List<Player>());
        mirror.Collapsed += _log.Note<TowerCollapsedEventArgs>(_ => "mirror collapsed");
        // The clock still says 50, so a result of 39.5 shows that the mirror keeps the reported
        // time and does not read its own clock.
        mirror.Collapse(39.5);
        Assert.Equal((39.5, true), (mirror.CollapseTime, mirror.HasCollapsed));
        Assert.Equal(new[] { "mirror collapsed" }, _log.Lines);
    }
}
