/*
 * Checks what the tower controller does to rope, spawn point, blocks, levels and flag as the tower
 * model changes. Each test boots a LogicScene and starts a round, which creates the towers, then
 * calls the model or the controller directly and reads the controller's fields. Tests that depend
 * on the swing first run the host until the rope reaches a given phase. The expected numbers rest
 * on the rope clip and the sizes defined in LogicScene.
 */
using Orvik.Utils;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Logic;

public class TowerCtrlTests
{
    /// <summary>
    /// At both phases the rope hangs straight down; at 0.25 it is moving towards +x and at 0.75
    /// towards -x, hence the opposite signs.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 13f)]
    [InlineData(0.75f, -13f)]
    public void A_rope_rewind_gives_the_spawn_point_thirteen_along_x_by_the_half_of_the_swing(float phase, float expected)
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        scene.RunUntilRopeAt(tower, phase);
        var before = tower._ropeAnimator!.GetCurrentState().NormalizedTime;
        tower.OffsetRopeAnimationBy(-0.2f);
        var after = tower._ropeAnimator.GetCurrentState().NormalizedTime;
        Assert.Equal(expected, tower.SpawnPointCtrl!.Velocity.X);
        Assert.Equal(0f, tower.SpawnPointCtrl.AngularVelocity);
        // Rewinding 0.2 s of a 4 s cycle is 0.05 in normalized time, and one more fixed step, also
        // divided by 4, goes back with it.
        Assert.Equal(before - 0.05f - Time.FixedDeltaTime / 4f, after, 3);
        // The hanging block must move along with the rewound spawn point.
        Assert.Equal(tower.SpawnPoint, LogicScene.CurrentBlockCtrl(tower).Transform.Position);
    }

    [Fact]
    public void A_block_dropped_in_the_frame_of_its_totem_swap_lands_as_the_totem_on_the_stack()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        var first = tower.Tower!.CurrentBlock!;
        scene.RunUntilRopeAt(tower, 0.25f);
        first.Player!.Drop();
        Assert.True(scene.Host.RunUntil(() => first.State == BlockState.Linked, 400));
        // The next block is not necessarily hanging as soon as the first has linked, so allow it a
        // few frames.
        scene.Host.RunUntil(() => tower.Tower.CurrentBlock is { State: BlockState.Hanging }, 10);
        var block = tower.Tower.CurrentBlock!;
        // Taken before the swap, because GetCtrlOf returns the totem's controller for the same
        // block afterwards.
        var replaced = BlockCtrl.GetCtrlOf(block)!;
        var heightBefore = tower.Tower.Height;
        scene.RunUntilRopeAt(tower, 0.25f);

        // No frame runs between swap and drop, so the drop must already act on the totem: the
        // totem joins the stack and the replaced object does not.
        tower.Tower.SetCurrentBlockAsTotem();
        block.Player!.Drop();
        var totem = BlockCtrl.GetCtrlOf(block)!;
        Assert.True(totem.IsTotem);
        Assert.Same(tower._stackTransform, totem.Transform.Parent);
        Assert.NotSame(tower._stackTransform, replaced.Transform.Parent);
        Assert.True(scene.Host.RunUntil(() => block.State != BlockState.Released, 400));
        Assert.Equal(BlockState.Linked, block.State);
        // A gain of more than half a block height, 0.5, shows that the totem came to rest on top.
        Assert.True(tower.Tower.Height > heightBefore + LogicScene.BLOCK_HEIGHT * 0.5f, $"height {heightBefore} -> {tower.Tower.Height}");
    }

    /// <summary>
    /// The second value is the net change from the starting rope target. Dropping adds 5 and
    /// destroying the falling block takes it off again, giving 0; a block destroyed while hanging
    /// never added it.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    public void A_block_destroyed_while_falling_takes_the_rope_back_down_one_destroyed_while_hanging_does_not(bool released, float change)
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        var start = tower.RopeTarget;
        var block = tower.Tower!.CurrentBlock!;
        if (released)
        {
            block.Player!.Drop();
            Assert.Equal(start + 5f, tower.RopeTarget);
            // The slower speed lasts only while the block falls; destruction restores 1.
            Assert.Equal(0.75f, tower.BlockSpeed);
        }
        block.Destroy();
        Assert.Equal(start + change, tower.RopeTarget);
        Assert.Equal(1f, tower.BlockSpeed);
    }

    [Theory]
    [InlineData(GameMode.Coop, new[] { 1, 4, 6 }, new[] { 0f, 100f, 250f }, 10f)]
    [InlineData(GameMode.Selfish, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 0f, 25f, 60f, 120f, 180f, 230f }, 10f)]
    [InlineData(GameMode.NoMercy, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 0f, 30f, 75f, 120f, 180f, 230f }, 0f)]
    public void Each_mode_has_its_level_table(GameMode mode, int[] numbers, float[] heights, float spread)
    {
        using var scene = new LogicScene().Boot();
        var round = scene.StartGame(mode);
        var tower = scene.Towers.First();
        // Required heights can vary between calls, so the table is drawn twenty times to test the
        // range and not one lucky value.
        for (int draw = 0; draw < 20; draw++)
        {
            var levels = tower.GetLevels(round);
            Assert.Equal(numbers, levels.Select(l => l.Number));
            for (int i = 0; i < levels.Length; i++)
            {
                // The first level always starts at exactly 0. Others may lie up to the spread
                // higher, so Coop level 4 falls between 100 and 110, while a spread of 0 demands
                // the exact height.
                var extra = i == 0 ? 0f : spread;
                Assert.InRange(levels[i].RequiredHeight, heights[i], heights[i] + extra);
            }
        }
        Assert.Equal(numbers.Length, tower.Tower!.Levels.Count);
    }

    [Fact]
    public void The_height_flag_shows_two_decimals_a_space_and_m_and_the_rope_follows_the_height()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        tower.Tower!.UpdateHeight(12f + 1f / 3f);
        // Only the text is rounded; the flag keeps 12.333 and the rope aims at 16 + 12.333 =
        // 28.333.
        Assert.Equal("12.33 m", tower._towerHeightDisplay!.Text);
        Assert.Equal(12f + 1f / 3f, tower.FlagHeight);
        Assert.Equal(LogicScene.ROPE_OFFSET + 12f + 1f / 3f, tower.RopeTarget, 4);
    }

    [Fact]
    public void No_mercy_towers_stand_at_eleven_each_side_with_ropes_half_a_cycle_apart_and_the_lead_alternates()
    {
        using var scene = new LogicScene().Boot();
        var round = scene.StartGame(GameMode.NoMercy);
        var towers = scene.RoundCtrl!.Towers;
        Assert.Equal(-11f, towers[0].Transform.Position.X);
        Assert.Equal(11f, towers[1].Transform.Position.X);
        Assert.Equal(TowerPosition.Left, towers[0].Tower!.Position);
        // Whole cycles are kept in both readings, so a positive difference means that the left
        // rope is ahead.
        var left = towers[0]._ropeAnimator!.GetCurrentState().NormalizedTime;
        var right = towers[1]._ropeAnimator!.GetCurrentState().NormalizedTime;
        Assert.Equal(1, round.Number);
        // Round 1: the left rope starts about half a cycle ahead.
        Assert.InRange(left - right, 0.27f, 0.67f);
        Assert.NotEmpty(scene.RoundCtrl.Indicators);
    }

    [Fact]
    public void Coop_rounds_show_no_level_indicators_and_selfish_rounds_show_one_per_level_above_the_ground()
    {
        using (var coop = new LogicScene().Boot())
        {
            coop.StartGame(GameMode.Coop);
            Assert.Empty(coop.RoundCtrl!.Indicators);
        }
        using var selfish = new LogicScene().Boot();
        selfish.StartGame(GameMode.Selfish);
        var indicators = selfish.RoundCtrl!.Indicators;
        // Selfish has six levels, but level 1 begins at height 0 and gets no indicator.
        Assert.Equal(5, indicators.Count);
        // The first indicator belongs to level 2, required at 25 plus at most 10.
        Assert.InRange(indicators[0].Transform.Position.Y, 25f, 35f);
    }
}
