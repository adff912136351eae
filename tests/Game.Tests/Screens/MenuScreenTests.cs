using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;
using GameTests.Executable;

namespace GameTests.Screens;

/// <summary>What the party sees of the menu and of team creation, captured in a window and checked on regions.</summary>
public class MenuScreenTests
{
    [DisplayFact]
    public void The_menu_shows_the_selected_mode_with_its_instructions_open()
    {
        GameMode shown = default;
        float sliderX = float.NaN, stageCentre = 960f, helpCentre = 960f;
        var shot = ScreenCapture.Run("menu-coop-instructions.png", 100, frame =>
        {
            var menu = Scene.FindFirst<ViewStart>()!;
            if (frame == 0)
                foreach (var p in HalvaneCtrl.CreateTestPlayers().Skip(4)) HalvaneCtrl.Model!.AddPlayer(p);
            if (frame == 5) menu.SetCoopMode();
            if (frame == 40) menu.ToggleInstructionsVisibility();
            shown = menu.SelectedMode;
            sliderX = menu._modeSlider!.AnchoredPosition.X;
            var layout = Scene.FindFirst<MenuLayout>()!;
            stageCentre = layout.StageCentre;
            helpCentre = layout.HelpCentre;
        });
        Assert.Equal(GameMode.Coop, shown);
        Assert.Equal(ViewStart.PANEL_WIDTH, sliderX, 0);

        var centre = (int)stageCentre;
        // The mode's panel stands over the overlay with its name, the overlay under it.
        Assert.True(ScreenCapture.Share(shot, centre - 320, 160, 640, 130, ScreenCapture.IsInk) > 0.45, "no mode panel at the top");
        var help = (int)helpCentre;
        Assert.True(ScreenCapture.Share(shot, help - 500, 340, 1000, 480, ScreenCapture.IsInk) > 0.5, "the instructions are not open");
        Assert.True(ScreenCapture.Share(shot, help - 400, 300, 800, 80, p => ScreenCapture.Near(p, MenuKit.GOLD, 50)) > 0.03, "no gold title on the instructions");
        // The hint line along the bottom.
        Assert.True(ScreenCapture.Share(shot, help - 540, 960, 1080, 90, ScreenCapture.IsInk) > 0.5, "no hint line");
    }
}
