/*
 * Checks how a computer-run tower behaves over time: its waiting period, where it aims, how high
 * it can build and when it uses a malus. Each test boots its own scene with autonomous towers,
 * starts a game and moves time on by counted frames, with seconds turned into frames at 60 a
 * second. The aim window is the exception, being asked for directly without running frames.
 */
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Logic;

public class AutonomousTowerTests
{
    private const int FRAMES_PER_SECOND = 60;

    [Fact]
    public void The_computer_waits_five_seconds_then_drops_its_blocks_over_the_stack()
    {
        using var scene = new LogicScene(autonomousTowers: true).Boot();
        scene.StartGame(GameMode.Coop);
        var tower = (AutonomousTowerCtrl)scene.Towers.Single();
        var first = tower.Tower!.CurrentBlock!;
        // Stops ten frames short of five seconds, when tower and block must still be idle. The
        // next call allows up to five more seconds for the drop.
        scene.Host.RunFrames(FRAMES_PER_SECOND * 5 - 10);
        Assert.False(tower.IsActive);
        Assert.Equal(BlockState.Hanging, first.State);
        scene.Host.RunUntil(() => first.State != BlockState.Hanging, FRAMES_PER_SECOND * 5);
        Assert.True(tower.IsActive);
        Assert.NotEqual(BlockState.Hanging, first.State);
        // Its aim: the first block goes down within the window around the tower's own x.
        Assert.InRange(BlockCtrl.GetCtrlOf(first)!.Transform.Position.X, -1.2f, 1.2f);
    }

    [Fact]
    public void The_aim_window_is_one_unit_plus_a_random_share_of_the_block_width()
    {
        using var scene = new LogicScene(autonomousTowers: true).Boot();
        scene.StartGame(GameMode.Coop);
        var tower = (AutonomousTowerCtrl)scene.Towers.Single();
        // The correction is random, so it is sampled fifty times. For a width of 6.27 the random
        // part may add at most 0.4, about 6 percent of the width; a width of zero leaves exactly
        // 1.
        for (int i = 0; i < 50; i++)
            Assert.InRange(tower.GetTargetCorrection(6.27f), 1f, 1.4f);
        Assert.Equal(1f, tower.GetTargetCorrection(0f));
    }

    [Fact]
    public void A_computer_tower_stands_forty_blocks_high()
    {
        using var scene = new LogicScene(seed: 3, autonomousTowers: true).Boot();
        var round = scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single().Tower!;
        // Also stops when the round ends, so a collapse is reported at once by the state check
        // below instead of after the full 12000 frames.
        scene.Host.RunUntil(() => tower.Blocks.Count(b => b.State is BlockState.Linked or BlockState.Locked) >= 40 || round.State != RoundState.Started,
            FRAMES_PER_SECOND * 200);
        Assert.Equal(RoundState.Started, round.State);
        Assert.True(tower.Blocks.Count(b => b.State is BlockState.Linked or BlockState.Locked) >= 40);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_computer_uses_a_held_malus_within_five_seconds_unless_its_player_is_on_turn(bool onTurn)
    {
        using var scene = new LogicScene(autonomousTowers: true).Boot();
        scene.StartGame(GameMode.Selfish);
        var tower = scene.Towers.Single().Tower!;
        scene.Host.RunFrames(FRAMES_PER_SECOND * 3);
        // A stopped tower takes no drop, so the turn cannot move on while the malus waits.
        tower.Stop();
        var player = tower.Players[1];
        // Sets the turn directly so that both cases start from the same position and differ only
        // in this flag.
        player.IsCurrent = onTurn;
        player.Malus = Malus.Wind;
        scene.Host.RunFrames(FRAMES_PER_SECOND * 2);
        Assert.True(player.HasAMalus, "nothing is used during the first five seconds");
        // Three and two seconds have passed without use. This adds five more and a few spare
        // frames, after which the malus must be gone, unless the player is on turn and still holds
        // it.
        scene.Host.RunFrames(FRAMES_PER_SECOND * 5 + 5);
        Assert.Equal(onTurn, player.HasAMalus);
    }
}
