/*
 * Plays one real drop through physics, from the hanging block to its landing and the next turn.
 */
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Logic;

public class SmokeTests
{
    [Fact]
    public void A_coop_round_lands_dropped_blocks_and_passes_the_turn()
    {
        using var scene = new LogicScene().Boot();
        var round = scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        var first = tower.Tower!.CurrentBlock!;
        first.Player!.Drop();
        // Leaving Released may mean landing or destruction, so the next assertion decides which.
        scene.Host.RunUntil(() => first.State != BlockState.Released, 300);
        Assert.Equal(BlockState.Linked, first.State);
        Assert.NotSame(first, tower.Tower.CurrentBlock);
        // 4 lies just above the base top of 3.8.
        Assert.True(tower.Tower.Height > 4f, $"height {tower.Tower.Height}");
    }
}
