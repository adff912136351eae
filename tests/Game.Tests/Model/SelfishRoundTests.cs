/*
 * Plays rounds in which players share one tower and compete for points, from single landings up to
 * the ranking. `Play` starts a game on `_players`, whose list order is the order of turns, and
 * tests then land, drop or miss blocks through `ModelFixture`. A malus is set directly on a player
 * and consumed, which avoids depending on the one a perfect would earn. When the tower collapses
 * or `Close` is called, the round names loser and winner, updates fails and victories, and the
 * game rebuilds its leaderboard.
 */
using Vantora.GameModel;

namespace GameTests.Model;

public class SelfishRoundTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scores and malus set on
    /// these players do not carry over.
    /// </summary>
    private readonly List<Player> _players = ModelFixture.Players(3);

    public void Dispose() => _fx.Dispose();

    private (GameSelfish Game, RoundSelfish Round, Tower Tower) Play()
    {
        var game = new GameSelfish(_players);
        var round = (RoundSelfish)game.Start();
        return (game, round, round.Tower);
    }

    /// <summary>
    /// The points fit 350 × (1 - distance / 5), cut down to a whole number: 0.35 gives 325.5 and so
    /// 325, 0.36 gives 324.8 and so 324. Beyond 5 the result stays at 0 rather than going negative.
    /// 0.35 itself still counts as a perfect, and only a perfect earns a malus.
    /// </summary>
    [Theory]
    [InlineData(0f, 350, true)]
    [InlineData(0.1f, 343, true)]
    [InlineData(0.2f, 336, true)]
    [InlineData(0.35f, 325, true)]
    [InlineData(0.36f, 324, false)]
    [InlineData(1.0f, 280, false)]
    [InlineData(5f, 0, false)]
    [InlineData(7f, 0, false)]
    public void A_landing_scores_its_owner_by_precision_in_single_precision(float distance, int points, bool perfect)
    {
        var (_, _, tower) = Play();
        var owner = _players[0];
        ScoredEventArgs? scored = null;
        owner.Scored += (_, a) => scored = a;
        ModelFixture.Land(tower, distance);
        Assert.Equal((points, perfect), (scored!.Score, scored.IsPerfectScore));
        Assert.Equal((points, 1, perfect ? 1 : 0, perfect), (owner.Score, owner.Blocks, owner.Perfects, owner.HasAMalus));
    }

    [Fact]
    public void A_whole_round_scores_earns_malus_uses_each_of_the_four_on_other_turns_and_ranks()
    {
        var (game, round, tower) = Play();
        var (a, b, c) = (_players[0], _players[1], _players[2]);
        tower.WindStateChanged += _log.Note<TowerWindStateChangedEventArgs>(w => "Wind " + w.IsActivated);
        var roundEnded = 0;
        round.Ended += (_, _) => roundEnded++;

        // The first three turns go to A, B and C: 0.2 gives 336, 1.0 gives 280 and 2.5 gives 175.
        // Only the first is a perfect.
        ModelFixture.Land(tower, 0.2f);
        Assert.True(a.HasAMalus);
        ModelFixture.Land(tower, 1.0f);
        ModelFixture.Land(tower, 2.5f);
        Assert.Equal((336, 280, 175), (a.Score, b.Score, c.Score));
        Assert.False(b.HasAMalus || c.HasAMalus);

        // B bombs A's hanging block: B gets the next block half a second later.
        b.Malus = Malus.Bomb;
        var bombed = tower.CurrentBlock!;
        b.ConsumeMalus();
        Assert.Equal(BlockState.Destroyed, bombed.State);
        Assert.Null(tower.CurrentBlock);
        Assert.Equal("Wind False", _log.Lines[^1]);
        // The delay is half a second, or two frames: after one there is still no block. A's bombed
        // turn is not replayed.
        _fx.Frames(1);
        Assert.Null(tower.CurrentBlock);
        _fx.Frames(1);
        Assert.Same(b, tower.CurrentBlock!.Player);
        Assert.True(b.IsCurrent);

        // C blows wind on B's turn; B's landing stops it.
        _log.Clear();
        c.Malus = Malus.Wind;
        c.ConsumeMalus();
        // B's landing at 0.5 adds 315 points, which count in the sum checked further down.
        ModelFixture.Land(tower, 0.5f);
        Assert.Equal(new[] { "Wind True", "Wind False" }, _log.Lines);

        // A takes C's hanging block: it is A's turn now, the landing scores A and the turn goes on after A.
        a.Malus = Malus.Swap;
        a.ConsumeMalus();
        Assert.True(a.IsCurrent);
        Assert.False(c.IsCurrent);
        var taken = ModelFixture.Land(tower, 0f);
        Assert.Same(a, taken.Player);
        Assert.Equal(336 + 350, a.Score);
        // C loses the turn along with the block, since the order resumes from A, who landed it.
        Assert.True(b.IsCurrent);

        // C makes B's block a totem: a perfect totem scores but earns no malus.
        a.Malus = null;
        c.Malus = Malus.Totem;
        c.ConsumeMalus();
        var totem = ModelFixture.Land(tower, 0.1f);
        Assert.True(totem.IsTotem);
        // B now has 280 + 315 + 343 = 938. The totem's landing raises `Perfects` but leaves the
        // malus empty.
        Assert.Equal((280 + 315 + 343, false, 1), (b.Score, b.HasAMalus, b.Perfects));

        // C's block falls off: C is guilty, B the best scorer.
        ModelFixture.Miss(tower);
        Assert.Equal(1, roundEnded);
        Assert.Same(c, round.Loser);
        Assert.Same(b, round.Winner);
        // B wins with 938 against A's 686. The total score counts rounds and not points, so B gets
        // 1, A stays at 0 and C falls to -1.
        Assert.Equal((1, 0, -1), (b.TotalScore, a.TotalScore, c.TotalScore));
        Assert.Equal(Tower.TowerState.Stopped, tower.State);
        Assert.Equal(GameState.Pending, game.State);
        Assert.Equal(new[] { b, a, c }, game.Leaderboard);
        Assert.Equal((1, 2, 3), (b.Rank, a.Rank, c.Rank));
    }

    /// <summary>
    /// Both malus are used after the block has been released, when it no longer hangs but has not
    /// landed either. They must still find it: the bomb destroys it, and the swap changes who
    /// answers for it.
    /// </summary>
    [Fact]
    public void A_malus_used_while_the_block_falls_acts_on_the_falling_block()
    {
        var (_, round, tower) = Play();
        var falling = ModelFixture.Drop(tower);
        _players[2].Malus = Malus.Bomb;
        _players[2].ConsumeMalus();
        Assert.Equal(BlockState.Destroyed, falling.State);
        _fx.Seconds(0.5f);
        Assert.Same(_players[1], tower.CurrentBlock!.Player);

        // A swapped falling block that misses makes the player who took it guilty.
        var swapped = ModelFixture.Drop(tower);
        _players[0].Malus = Malus.Swap;
        _players[0].ConsumeMalus();
        swapped.LoseLink();
        Assert.Same(_players[0], round.Loser);
    }

    /// <summary>
    /// The guilty player is left out before scores are compared, so 900 points do not win in the
    /// second row and 650 do. On a tie the earlier player in the list wins, as the two rows with
    /// 500 twice show.
    /// </summary>
    [Theory]
    [InlineData(new[] { 900, 650, 325 }, 2, 0)]
    [InlineData(new[] { 900, 650, 325 }, 0, 1)]
    [InlineData(new[] { 500, 500, 0 }, 2, 0)]
    [InlineData(new[] { 0, 500, 500 }, 0, 1)]
    public void The_guilty_player_fails_and_the_best_other_scorer_wins(int[] scores, int guilty, int winner)
    {
        var (_, round, _) = Play();
        for (int i = 0; i < 3; i++) _players[i].Score = scores[i];
        round.Close(_players[guilty]);
        Assert.Same(_players[guilty], round.Loser);
        Assert.Same(_players[winner], round.Winner);
        Assert.Equal(1, _players[guilty].Fails);
        Assert.Equal(1, _players[winner].Victories);
        Assert.Equal(1, _players.Sum(p => p.Victories));
        Assert.Equal(RoundState.Closed, round.State);
    }

    /// <summary>
    /// With nobody else to choose from, the guilty player is also the winner, and one victory minus
    /// one fail leaves a total of 0.
    /// </summary>
    [Fact]
    public void A_lone_player_who_drops_the_tower_both_fails_and_wins()
    {
        var round = (RoundSelfish)new GameSelfish(_players.Take(1).ToList()).Start();
        ModelFixture.Miss(round.Tower);
        Assert.Same(_players[0], round.Loser);
        Assert.Same(_players[0], round.Winner);
        Assert.Equal((1, 1, 0), (_players[0].Victories, _players[0].Fails, _players[0].TotalScore));
    }

    /// <summary>
    /// Without a guilty player nobody is excluded and no fail is recorded, but the round still ends
    /// once and credits a victory.
    /// </summary>
    [Fact]
    public void A_collapse_naming_nobody_counts_no_fail_and_the_best_scorer_still_wins()
    {
        var (_, round, tower) = Play();
        _players[1].Score = 400;
        var ended = 0;
        round.Ended += (_, _) => ended++;
        tower.Collapse(null);
        Assert.Null(round.Loser);
        Assert.Same(_players[1], round.Winner);
        Assert.Equal(0, _players.Sum(p => p.Fails));
        Assert.Equal((1, 1), (_players[1].Victories, _players[1].TotalScore));
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_new_height_level_locks_the_stack_and_the_round_height_follows_the_tower()
    {
        var (_, round, tower) = Play();
        tower.AddLevel(new Level(0f, 1, null));
        tower.AddLevel(new Level(10f, 2, null));
        var landed = ModelFixture.Land(tower, 1f);
        tower.UpdateHeight(9f);
        Assert.Equal((BlockState.Linked, 9f), (landed.State, round.HeightLevel));
        // Reaching a level's height exactly is enough: at 9 the block is only linked, at 10 it
        // locks.
        tower.UpdateHeight(10f);
        Assert.Equal(BlockState.Locked, landed.State);
    }

    /// <summary>
    /// Closing the round gives C a third victory for its 100 points, hence a total of 3. A (one
    /// victory, one fail) and B (none of either) are level at 0, and A's victory puts it ahead.
    /// </summary>
    [Fact]
    public void The_leaderboard_orders_by_total_score_then_victories()
    {
        var (game, round, _) = Play();
        var (a, b, c) = (_players[0], _players[1], _players[2]);
        a.Victories = 1;
        a.Fails = 1;
        c.Victories = 2;
        c.Score = 100;
        round.Close(null);
        Assert.Equal(new[] { c, a, b }, game.Leaderboard);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { c.Rank, a.Rank, b.Rank });
        Assert.Equal(3, c.TotalScore);
    }

    [Fact]
    public void Players_equal_on_total_score_and_victories_are_ranked_at_random()
    {
        var firsts = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            var players = ModelFixture.Players(2);
            var game = new GameSelfish(players);
            ((RoundSelfish)game.Start()).Close(null);
            // The reset wipes what the first round recorded, so the second one starts with both
            // players level.
            players.ForEach(p => p.ResetGameData());
            ((RoundSelfish)game.Start()).Close(null);
            firsts.Add(game.Leaderboard[0].Id);
        }
        // Both players must have led at least once. If each leads half the time, thirty identical
        // results come up about once in 537 million runs.
        Assert.Equal(2, firsts.Count);
    }
}
