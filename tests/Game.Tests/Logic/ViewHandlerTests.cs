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
        round.Tower.Collapse(null!);
        scene.Commands.NextRound();
        scene.Host.RunFrames(2);
        scene.Commands.CreateRound();
        scene.Commands.StartRound();
        scene.ViewHandler.ShowDropBlockTutorial();
        Assert.True(scene.ViewHandler.IsTutorialShown);
        scene.Model.CurrentGame!.CurrentRound!.GetTowers()[0].CurrentBlock!.Player!.Drop();
        Assert.False(scene.ViewHandler.IsTutorialShown);
    }

    [Theory]
    [InlineData(Key.Alpha1, 1, true)]
    [InlineData(Key.Alpha2, 2, false)]
    public void A_digit_key_drops_for_its_player_on_turn_and_otherwise_uses_its_malus(Key key, int number, bool drops)
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Selfish);
        Assert.True(scene.Model.TryGetPlayer(out var player, number));
        player!.Malus = Malus.Wind;
        var tower = scene.Towers.Single();
        var block = tower.Tower!.CurrentBlock!;
        Input.SimulateKeyDown(key);
        scene.Host.RunFrames(1);
        Assert.Equal(drops, block.State != BlockState.Hanging);
        Assert.Equal(drops, player.HasAMalus);
    }

    [Theory]
    [InlineData(Orvik.EnvironmentType.PRODUCTION)]
    [InlineData(Orvik.EnvironmentType.DEVELOPMENT)]
    public void Keyboard_play_works_in_every_environment(Orvik.EnvironmentType environment)
    {
        using var scene = new LogicScene();
        Orvik.GameSetup.SetInstance(new Orvik.GameSetup(environment));
        scene.Boot();
        scene.StartGame(GameMode.Coop);
        var block = scene.Towers.Single().Tower!.CurrentBlock!;
        Input.SimulateKeyDown(Key.Alpha1);
        scene.Host.RunFrames(1);
        Assert.Equal(BlockState.Released, block.State);
        scene.Host.RunUntil(() => block.State != BlockState.Released, 400);
        var round = (RoundCoop)scene.Model.CurrentGame!.CurrentRound!;
        round.Tower.Collapse(null!);
        var root = scene.Root;
        Input.SimulateKeyDown(Key.N);
        scene.Host.RunFrames(70);
        Assert.NotSame(root, scene.Root);
    }

    [Fact]
    public void The_mouse_drops_for_the_current_player()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var block = scene.Towers.Single().Tower!.CurrentBlock!;
        Input.SimulateMouseDown(0);
        scene.Host.RunFrames(1);
        Assert.Equal(BlockState.Released, block.State);
    }

    [Theory]
    [InlineData(Key.N, false)]
    [InlineData(Key.Escape, true)]
    public void N_and_escape_fade_out_and_pass_their_command_one_second_later_once(Key key, bool exits)
    {
        using var scene = new LogicScene().Boot();
        var round = (RoundCoop)scene.StartGame(GameMode.Coop);
        if (!exits) round.Tower.Collapse(null!);
        var root = scene.Root;
        var game = scene.Model.CurrentGame!;
        Input.SimulateKeyDown(key);
        scene.Host.RunFrames(1);
        Assert.True(scene.ViewHandler.IsFadingOut);
        Input.SimulateKeyDown(key);
        scene.Host.RunFrames(50);
        Assert.Same(root, scene.Root);
        scene.Host.RunFrames(15);
        Assert.NotSame(root, scene.Root);
        var reloaded = scene.Root;
        scene.Host.RunFrames(120);
        Assert.Same(reloaded, scene.Root);
        Assert.Equal(exits, scene.Model.CurrentGame == null);
        Assert.Equal(exits, game.State == GameState.Ended);
    }
}
