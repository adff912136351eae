/*
 * Runs the real scene in a SceneFixture and samples the visuals laid over it: the director's fade
 * and visibility flag, the drop tutorial and the title. The static properties search the scene
 * again on each access, because a reload puts another director in place; a test that needs the old
 * one keeps it in a local. Time passes only through f.Host, so the frame counts between two
 * asserts decide which moment of a fade is checked.
 */
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.Stage;

public class ScreenOverlayTests
{
    private static GameViewHandler Director => Plinth.Scene.FindFirst<GameViewHandler>()!;

    private static ScreenFade Fade => Director.Object.GetComponent<ScreenFade>()!;

    private static Animator Tutorial => Director._dropBlockTutorialAnimator!;

    private static float TutorialAlpha => Tutorial.Object.GetComponent<UiGroup>()!.Alpha;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_round_and_exit_darken_the_screen_before_the_reload_and_the_new_scene_fades_back_in(bool exits)
    {
        using var f = new SceneFixture();
        var commands = Plinth.Scene.FindFirst<GameLogicCommands>()!;
        // The Coop view creates and starts the round when it is shown.
        commands.CreateGame(new GameConfig(GameMode.Coop));
        // Lets the opening fade run out first; otherwise darkness seen later could be left over
        // from it.
        f.Host.RunFrames(40);
        Assert.True(Director.Object.GetComponent<Animator>()!.GetBool(GameViewHandler.VISIBLE_PARAM));
        Assert.Equal(0f, Fade.Darkness);

        // The next round is offered once this one is over; leaving is always possible.
        if (!exits) ((RoundCoop)HalvaneCtrl.Model!.CurrentGame!.CurrentRound!).Tower.Collapse(null);
        // Kept because Director finds another object once the scene has reloaded, and the Same and
        // NotSame checks need the old one.
        var before = Director;
        if (exits) before.Exit();
        else before.NextRound();
        Assert.False(before.Object.GetComponent<Animator>()!.GetBool(GameViewHandler.VISIBLE_PARAM));
        f.Host.RunFrames(45);
        // Black before the command leaves: the players never see the scene torn down.
        Assert.Same(before, Director);
        Assert.Equal(1f, Fade.Darkness);

        f.Host.RunFrames(20);
        // 65 frames after the request the director has been replaced, and the new scene is still
        // more than half dark.
        Assert.NotSame(before, Director);
        Assert.True(Fade.Darkness > 0.5f, $"the new scene starts dark, got {Fade.Darkness}");
        f.Host.RunFrames(40);
        Assert.Equal(0f, Fade.Darkness);
        // Leaving ends with no current game, while the next round keeps its game across the
        // reload.
        Assert.Equal(exits, HalvaneCtrl.Model!.CurrentGame == null);
    }

    [Theory]
    [InlineData(GameMode.Coop, -ScreenOverlay.HINT_TOP)]
    [InlineData(GameMode.Selfish, -ScreenOverlay.HINT_TOP)]
    [InlineData(GameMode.NoMercy, -ScreenOverlay.HINT_TOP - 50f)]
    public void The_drop_tutorial_names_the_key_of_the_first_block_and_goes_at_its_release(GameMode mode, float anchoredY)
    {
        using var f = new SceneFixture(options: () => DevelopmentStart.Mode = mode);
        // Waits for the full alpha of 1, so the checks below see the finished tutorial and not its
        // fade-in.
        Assert.True(f.Host.RunUntil(() => TutorialAlpha == 1f, 600), "the tutorial never showed");
        Assert.True(Tutorial.GetBool(GameViewHandler.SHOW_PARAM));
        Assert.Equal(anchoredY, ((UiRect)Tutorial.Transform).AnchoredPosition.Y);
        // Every tower's dropper is named by the key they press (two of them in NoMercy).
        var towers = HalvaneCtrl.Model!.CurrentGame!.CurrentRound!.GetTowers();
        var block = towers[0].CurrentBlock!;
        var keys = Tutorial.Object.GetComponentsInChildren<UiText>().Where(t => t.Object.Name == "Digit").Select(t => t.Text);
        // Both sides are sorted, since the texts need not come in tower order: droppers 2 and 1
        // match digits "1" and "2".
        Assert.Equal(towers.Select(t => t.CurrentBlock!.Player!.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(), keys.Order());
        // No hub in this run: nothing about phones.
        Assert.False(Tutorial.Object.GetComponentsInChildren<UiText>(includeInactive: true).Single(t => t.Text.Contains("phone")).Object.ActiveInHierarchy);

        block.Player!.Drop();
        // The flag drops within the Drop call itself; the alpha needs some frames to follow.
        Assert.False(Tutorial.GetBool(GameViewHandler.SHOW_PARAM));
        f.Host.RunFrames(20);
        Assert.Equal(0f, TutorialAlpha);
    }

    [Fact]
    public void The_title_shows_in_the_menu_and_fades_away_once_a_game_runs()
    {
        using var f = new SceneFixture();
        var title = Plinth.Scene.FindFirst<TitleFade>()!;
        f.Host.RunFrames(30);
        Assert.Equal(1f, title.Shown);
        Plinth.Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(GameMode.Coop));
        f.Host.RunFrames(30);
        Assert.Equal(0f, title.Shown);
        Assert.DoesNotContain(Plinth.Scene.FindObjectsOfType<WorldText>(), t => t.Text == "HALVANE");
    }
}
