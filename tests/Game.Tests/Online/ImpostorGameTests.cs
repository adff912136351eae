using GameTests.Stage;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Online;

public class ImpostorGameTests
{
    private const int FPS = 60;

    private static GameOnline NewImpostorGame()
    {
        var game = new GameOnline(HalvaneCtrl.Model!.Players.ToList());
        game.EnableImpostor();
        return game;
    }

    [Fact]
    public void The_first_round_builds_both_towers_and_a_computer_team_of_two_or_three_then_counts_down_three_seconds()
    {
        using var f = new SceneFixture();
        var game = NewImpostorGame();
        var ctrl = ImpostorGameCtrl.Create(ImpostorTemplates.Game, game)!;
        ctrl.Go();
        var round = Assert.IsType<RoundOnline>(game.CurrentRound);
        Assert.Equal(RoundState.Started, round.State);
        Assert.Equal(3f, round.Cooldown);
        Assert.InRange(game.TeamRight.Players.Count, 2, 3);
        Assert.False(game.TeamRight.IsLocal);
        Assert.True(game.TeamLeft.IsLocal);
        Assert.Equal(game.TeamRight.Players, round.RemoteTower!.Players);
        Assert.NotNull(ctrl.RoundCtrl!.LocalTower);
        Assert.IsType<AutonomousTowerCtrl>(ctrl.RoundCtrl.BotTower);
        Assert.Equal(-11f, ctrl.RoundCtrl.LocalTower!.Transform.Position.X);
        Assert.Equal(11f, ctrl.RoundCtrl.BotTower!.Transform.Position.X);
        f.Host.RunFrames(FPS * 4);
        Assert.NotNull(round.Tower.CurrentBlock);
        Assert.NotNull(round.RemoteTower.CurrentBlock);
        Assert.All(game.TeamRight.Players, p => Assert.NotNull(p.Picture));
    }
}
