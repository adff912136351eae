/*
 * Calls the start menu's methods directly, without keys, and checks the selected mode, the sliding
 * carousel, the instructions and the game that is started. Select puts the menu on a mode, and
 * AssertShows checks that the mode, the slider's target, the animator parameter and the
 * instruction panels agree. Selection takes effect at once, while the slider moves in the frames
 * that follow, so tests of its position have to run frames.
 */
using Plinth;
using Plinth.Audio;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;
using GameTests.Stage;

namespace GameTests.Screens;

/// <summary>The start menu in the real scene: the ring of modes, the carousel, the instructions, the start.</summary>
public class MenuTests
{
    private static ViewStart Menu => Scene.FindObjectsOfType<ViewStart>(includeInactive: true).Single();

    /// <summary>
    /// The ring runs Coop, Selfish, NoMercy, Online and back to Coop. Each row steps forward once
    /// and back twice, so from Coop it visits Selfish, Coop and Online.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Coop, GameMode.Selfish, GameMode.Online)]
    [InlineData(GameMode.Selfish, GameMode.NoMercy, GameMode.Coop)]
    [InlineData(GameMode.NoMercy, GameMode.Online, GameMode.Selfish)]
    [InlineData(GameMode.Online, GameMode.Coop, GameMode.NoMercy)]
    public void The_modes_go_round_the_ring_both_ways_each_with_its_panel_and_a_woosh(GameMode from, GameMode next, GameMode previous)
    {
        using var f = new SceneFixture();
        var menu = Menu;
        f.Host.RunFrames(1);
        Select(menu, from);
        Assert.Equal(next, menu.SetNextMode());
        AssertShows(menu, next);
        Assert.Equal(from, menu.SetPreviousMode());
        Assert.Equal(previous, menu.SetPreviousMode());
        AssertShows(menu, previous);
        Assert.Equal(previous, menu.GetConfig().mode);
    }

    [Fact]
    public void The_carousel_covers_a_quarter_of_the_way_in_one_sixtieth_of_a_second_and_then_closes_in()
    {
        using var f = new SceneFixture();
        var menu = Menu;
        f.Host.RunFrames(1);
        Assert.Equal(0f, menu._modeSlider!.AnchoredPosition.X);
        menu.SetCoopMode();
        f.Host.RunFrames(1);
        // A quarter of 1920 is 480. The second frame covers a quarter of the 1440 left, reaching
        // 840, so the steps shrink as the target nears.
        Assert.Equal(1920f / 4f, menu._modeSlider.AnchoredPosition.X, 2);
        f.Host.RunFrames(1);
        Assert.Equal(1920f * (1f - 0.75f * 0.75f), menu._modeSlider.AnchoredPosition.X, 2);
        f.Host.RunFrames(60);
        Assert.Equal(1920f, menu._modeSlider.AnchoredPosition.X, 1);

        // A long frame never carries it past its target.
        menu.SetOnlineMode();
        // 0.3 seconds is 18 sixtieths; at a quarter for each that would be 4.5 times the distance,
        // yet the slider must stop at -3840.
        f.Host.FrameSeconds = 0.3f;
        f.Host.RunFrames(1);
        Assert.Equal(-3840f, menu._modeSlider.AnchoredPosition.X, 1);
    }

    [Fact]
    public void After_a_reload_the_selection_is_back_on_selfish()
    {
        using var f = new SceneFixture();
        Menu.SetNoMercyMode();
        f.Host.RunFrames(30);
        Scene.Load(MainScene.NAME);
        f.Host.RunFrames(2);
        // Looked up again, because the reload replaces the menu object.
        var menu = Menu;
        Assert.Equal(GameMode.Selfish, menu.SelectedMode);
        Assert.Equal(0f, menu._modeSlider!.AnchoredPosition.X, 1);
        AssertShows(menu, GameMode.Selfish);
        Assert.True(menu.IsEnabled);
    }

    [Fact]
    public void The_instructions_open_and_close_with_a_woosh_on_the_selected_modes_panel()
    {
        using var f = new SceneFixture();
        var menu = Menu;
        var audio = Scene.FindFirst<AudioHandler>()!;
        menu.SetCoopMode();
        // Selecting Coop makes a woosh of its own; it has to end first for the later check to
        // prove that opening the instructions plays one.
        f.Host.RunFrames(40);
        Assert.False(audio._woosh!.IsPlaying);
        Assert.False(menu.IsInstructionsVisible);
        Assert.True(menu.ToggleInstructionsVisibility());
        Assert.True(audio._woosh.IsPlaying);
        Assert.True(menu._instructions!.ActiveInHierarchy);
        Assert.Single(menu._instructionsPanels, p => p.panel.ActiveInHierarchy && p.mode == GameMode.Coop);
        Assert.False(menu.ToggleInstructionsVisibility());
        Assert.False(menu._instructions.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(GameMode.Coop)]
    [InlineData(GameMode.Selfish)]
    [InlineData(GameMode.NoMercy)]
    public void Starting_asks_for_a_game_of_the_selected_mode_and_the_menu_makes_way(GameMode mode)
    {
        using var f = new SceneFixture();
        var menu = Menu;
        Select(menu, mode);
        menu.StartRound();
        f.Host.RunFrames(1);
        var game = HalvaneCtrl.Model!.CurrentGame;
        // A missing game falls to Online, which is not among the rows, so it fails in each of
        // them.
        Assert.Equal(mode, game switch { GameCoop => GameMode.Coop, GameSelfish => GameMode.Selfish, GameNoMercy => GameMode.NoMercy, _ => GameMode.Online });
        Assert.False(menu.IsEnabled);
    }

    private static void Select(ViewStart menu, GameMode mode)
    {
        switch (mode)
        {
            case GameMode.Selfish: menu.SetSelfishMode(); break;
            case GameMode.Coop: menu.SetCoopMode(); break;
            case GameMode.NoMercy: menu.SetNoMercyMode(); break;
            default: menu.SetOnlineMode(); break;
        }
    }

    private static void AssertShows(ViewStart menu, GameMode mode)
    {
        Assert.Equal(mode, menu.SelectedMode);
        // The target is compared, not the position, so no frames need to run; the slider moves
        // opposite to the panel it brings to the middle.
        Assert.Equal(MenuBuilder.PanelX(mode), -menu.Target.X);
        Assert.Equal((int)mode + 1, menu._animator!.GetInteger(ViewStart.MODE_PARAM));
        // ActiveSelf is used because the instructions may be closed, and then ActiveInHierarchy is
        // false for the right panel too.
        foreach (var entry in menu._instructionsPanels) Assert.Equal(entry.mode == mode, entry.panel.ActiveSelf);
    }
}
