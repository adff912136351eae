/*
 * Covers when the drop tutorial is visible and when the next round is refused. Both tests go
 * through the command facade of a LogicScene and read the view handler, with frames run only to
 * let a reload happen.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Logic;

public class ViewHandlerTests
{
    [Fact]
    public void A_game_without_a_block_leaves_the_tutorial_hidden_and_a_round_not_played_is_not_skipped()
    {
        using var scene = new LogicScene().Boot();
        scene.Commands.CreateGame(new GameConfig(GameMode.Coop));
        Assert.False(scene.ViewHandler.IsTutorialShown);
        // A round created and not started: its tower holds no block yet.
        scene.Commands.CreateRound();
        Assert.Empty(scene.Towers.Single().Tower!.Blocks);
        // Not played yet, so not over: the next round is refused and the scene stays.
        var root = scene.Root;
        scene.Commands.NextRound();
        scene.Host.RunFrames(2);
        Assert.Same(root, scene.Root);
        Assert.False(scene.ViewHandler.IsTutorialShown);
    }

    [Fact]
    public void After_a_reload_the_tutorial_shows_for_the_rounds_first_block_and_hides_at_its_release()
    {
        using var scene = new LogicScene().Boot();
        var round = (RoundCoop)scene.StartGame(GameMode.Coop);
        // The round must be over, or NextRound would leave the scene as it is.
        round.Tower.Collapse(null!);
        scene.Commands.NextRound();
        scene.Host.RunFrames(2);
        // The reload keeps the game but starts no round, so there is no block to explain until
        // these two commands have run.
        scene.Commands.CreateRound();
        scene.Commands.StartRound();
        scene.ViewHandler.ShowDropBlockTutorial();
        Assert.True(scene.ViewHandler.IsTutorialShown);
        scene.Model.CurrentGame!.CurrentRound!.GetTowers()[0].CurrentBlock!.Player!.Drop();
        // No frame has run since the drop, so the release itself must hide the tutorial.
        Assert.False(scene.ViewHandler.IsTutorialShown);
    }
}
