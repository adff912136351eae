using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.Stage;

/// <summary>Leaving a round or a game in the real scene: what a request with nothing to act on does, and a tower that leaves the view.</summary>
public class LeavingTests
{
    private static GameViewHandler Director => Plinth.Scene.FindFirst<GameViewHandler>()!;

    private static float Darkness => Director.Object.GetComponent<ScreenFade>()!.Darkness;

    private static GameLogicCommands Commands => Plinth.Scene.FindFirst<GameLogicCommands>()!;

    private static IRound StartCoop(SceneFixture f)
    {
        // The Coop view creates and starts the round when it is shown.
        Commands.CreateGame(new GameConfig(GameMode.Coop));
        f.Host.RunFrames(2);
        return HalvaneCtrl.Model!.CurrentGame!.CurrentRound!;
    }

    [Theory]
    [InlineData(Key.N)]
    [InlineData(Key.Escape)]
    public void A_key_to_leave_in_the_menu_neither_darkens_the_screen_nor_blocks_the_next_request(Key key)
    {
        using var f = new SceneFixture();
        f.Host.RunFrames(40);
        Input.SimulateKeyDown(key);
        f.Host.RunFrames(1);
        Assert.False(Director.IsFadingOut);
        // The phone's "next" and "home" reach the same two requests.
        Assert.False(Director.NextRound());
        Assert.False(Director.Exit());
        f.Host.RunFrames(90);
        Assert.Equal(0f, Darkness);

        var round = (RoundCoop)StartCoop(f);
        round.Tower.Collapse(null);
        // Escape leaves from the results, once the phones offer the next round or home.
        f.Host.RunSeconds(Controller.END_SCREEN_DELAY + 0.1f);
        var before = Director;
        Input.SimulateKeyDown(Key.Escape);
        f.Host.RunFrames(1);
        Assert.True(before.IsFadingOut);
        f.Host.RunFrames(160);
        Assert.NotSame(before, Director);
        Assert.Null(HalvaneCtrl.Model!.CurrentGame);
        Assert.Equal(0f, Darkness);
    }

    [Fact]
    public void Next_during_a_round_is_refused_and_after_its_end_the_next_round_gets_its_tower()
    {
        using var f = new SceneFixture();
        var round = (RoundCoop)StartCoop(f);
        f.Host.RunFrames(40);
        Input.SimulateKeyDown(Key.N);
        f.Host.RunFrames(90);
        Assert.False(Director.IsFadingOut);
        Assert.Equal(0f, Darkness);
        Assert.Equal(RoundState.Started, round.State);

        round.Tower.Collapse(null);
        Assert.Equal(RoundState.Closed, round.State);
        var before = Director;
        Assert.True(before.NextRound());
        f.Host.RunFrames(70);
        Assert.NotSame(before, Director);
        // The new scene's Coop view creates and starts the next round; a refused creation would log a warning and fail the fixture.
        f.Host.RunFrames(2);
        var tower = Assert.Single(Plinth.Scene.FindObjectsOfType<TowerCtrl>());
        Assert.NotSame(round.Tower, tower.Tower);
        Assert.NotNull(tower.Tower!.CurrentBlock);
    }

    [Fact]
    public void A_fade_whose_command_finds_nothing_to_do_brings_the_screen_back()
    {
        using var f = new SceneFixture();
        var round = (RoundCoop)StartCoop(f);
        f.Host.RunFrames(40);
        round.Tower.Collapse(null);
        Assert.True(Director.NextRound());
        // The game controller goes away during the fade: the command has nothing to reload.
        Plinth.Scene.Destroy(Plinth.Scene.FindFirst<GameCtrl>()!.Object);
        f.Host.RunFrames(70);
        Assert.False(Director.IsFadingOut);
        f.Host.RunFrames(40);
        Assert.Equal(0f, Darkness);
    }

    [Theory]
    [InlineData(GameMode.Selfish)]
    [InlineData(GameMode.Coop)]
    public void A_lone_landed_block_leaving_the_view_collapses_its_tower_and_ends_the_round_once(GameMode mode)
    {
        using var f = new SceneFixture();
        Commands.CreateGame(new GameConfig(mode));
        f.Host.RunFrames(2);
        var round = HalvaneCtrl.Model!.CurrentGame!.CurrentRound!;
        var tower = round.GetTowers()[0];
        int collapses = 0, ends = 0;
        tower.Collapsed += (_, _) => collapses++;
        round.Ended += (_, _) => ends++;

        var first = tower.CurrentBlock!;
        first.Player!.Drop();
        Assert.True(f.Host.RunUntil(() => first.State != BlockState.Released, 400));
        Assert.Equal(BlockState.Linked, first.State);
        // A bomb takes the next hanging block: for half a second the landed block is the tower's only one.
        tower.DestroyCurrentBlock(0.5f);
        Assert.Single(tower.Blocks);
        Plinth.Scene.FindFirst<CameraHandler>()!.SetTarget(400f);
        Assert.True(f.Host.RunUntil(() => !first.IsVisible, 25));
        f.Host.RunFrames(60);

        Assert.Equal(1, collapses);
        Assert.Equal(1, ends);
        Assert.Equal(mode == GameMode.Selfish ? 1 : 0, HalvaneCtrl.Model.Players.Sum(p => p.Fails));
    }
}
