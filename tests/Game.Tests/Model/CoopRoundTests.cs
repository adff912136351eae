/*
 * Plays the cooperative mode through the public model, with no physics or frames: the blocks are
 * dropped and landed through static helpers, and a shared event journal records the order of what
 * follows. One test takes a game from its start to the collapse of the tower. The others drive a
 * round directly with RecordPerfect, AddCycle and Update, or go through the game to change players
 * and the high score. Each test gets its own fixture, released by Dispose.
 */
using Vantora.GameModel;

namespace GameTests.Model;

public class CoopRoundTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_whole_round_perfect_drops_fill_the_gauge_lock_the_stack_and_the_collapse_ends_it()
    {
        var players = ModelFixture.Players(2);
        var game = new GameCoop(players);
        var round = (RoundCoop)game.Start();
        var tower = round.Tower;
        tower.Locked += _log.Note("tower Locked");
        round.JaugeHasBeenFilled += (_, _) => _log.Add("JaugeHasBeenFilled, stack " + string.Join(",", tower.Blocks.Select(b => b.State)));
        round.Ended += _log.Note("round Ended");

        // A landing at 0.8 is no perfect, so gauge and counters stay at zero. The next three, at
        // 0.3, 0.1 and 0.35, all count.
        ModelFixture.Land(tower, 0.8f);
        Assert.Equal((0f, 0, 0), (round.JaugeLevel, round.TotalPerfects, players[0].Perfects));
        ModelFixture.Land(tower, 0.3f);
        ModelFixture.Land(tower, 0.1f);
        Assert.Equal(2f / 3f, round.JaugeLevel, 5);
        ModelFixture.Land(tower, 0.35f);
        // The third perfect locks the tower before the gauge event goes out; by then the next
        // block already hangs, unlocked, above the four landed ones.
        Assert.Equal(new[] { "tower Locked", "JaugeHasBeenFilled, stack Locked,Locked,Locked,Locked,Hanging" }, _log.Lines);
        Assert.Equal((0f, 1, 3, 3), (round.JaugeLevel, round.CurrentCycle, round.RequiredPerfects, round.TotalPerfects));
        // Turns alternate: player 0 landed at 0.8 and 0.1, player 1 at 0.3 and 0.35, hence one
        // perfect against two.
        Assert.Equal((1, 2), (players[0].Perfects, players[1].Perfects));
        Assert.Equal(0, players[0].Score);

        tower.UpdateHeight(12.5f);
        Assert.Equal(12.5f, round.HeightLevel);
        _log.Clear();
        ModelFixture.Miss(tower);
        Assert.Equal(new[] { "round Ended" }, _log.Lines);
        Assert.Equal((Tower.TowerState.Stopped, RoundState.Closed, 12.5f), (tower.State, round.State, round.HeightLevel));
        Assert.Equal(GameState.Pending, game.State);
        Assert.Equal(players.OrderBy(p => p.Id), game.Players.OrderBy(p => p.Id));
    }

    [Fact]
    public void The_gauge_drains_over_40_seconds_and_never_below_empty()
    {
        var round = new RoundCoop(ModelFixture.Players(1), 1);
        round.RecordPerfect();
        // Draining 1/40 per second, 30 s would take 0.75 from a gauge holding 1/3, so the floor at
        // zero is reached.
        round.Update(30f);
        Assert.Equal(0f, round.JaugeLevel);
        round.RecordPerfect();
        Assert.Equal(1f / 3f, round.JaugeLevel, 5);
        round.Update(10f);
        Assert.Equal(1f / 3f - 0.25f, round.JaugeLevel, 5);
    }

    /// <summary>
    /// The requirement starts at 3 and steps up at 7, 14 and 20 cycles; the pairs sit on both sides
    /// of each step.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 4)]
    [InlineData(13, 4)]
    [InlineData(14, 5)]
    [InlineData(19, 5)]
    [InlineData(20, 6)]
    [InlineData(40, 6)]
    public void Each_filled_gauge_asks_for_more_perfects_up_to_six(int cycles, int required)
    {
        var round = new RoundCoop(ModelFixture.Players(1), 1);
        for (int i = 0; i < cycles; i++) round.AddCycle();
        Assert.Equal(required, round.RequiredPerfects);
    }

    [Fact]
    public void Players_joining_and_leaving_take_part_in_the_tower()
    {
        var players = ModelFixture.Players(3);
        var game = new GameCoop(players.Take(2).ToList());
        var round = (RoundCoop)game.Start();
        game.AddPlayer(players[2]);
        Assert.Equal(3, round.Tower.Players.Count);
        game.RemovePlayer(players[0]);
        Assert.Equal(new[] { players[1], players[2] }, round.Tower.Players);
        Assert.Same(round.Tower, Assert.Single(round.GetTowers()));
    }

    [Fact]
    public void UpdateHighscore_notifies_every_time()
    {
        var game = new GameCoop(ModelFixture.Players(1));
        game.PropertyChanged += _log.Properties();
        game.UpdateHighscore(20f);
        // The same value again still notifies.
        game.UpdateHighscore(20f);
        Assert.Equal(20f, game.Highscore);
        Assert.Equal(new[] { "Highscore", "Highscore" }, _log.Lines);
    }
}
