/*
 * Plays the main scene through ScreenCapture.Run and checks the menu and team creation, partly on
 * layout values and partly on the colours in the saved picture. Each test passes a callback that
 * acts on chosen frame numbers, as players would, and copies layout values into captured locals.
 * After the run those locals hold the last frame's values and say where in the picture to look.
 * Regions are in pixels of a 1920 by 1080 view, and ScreenCapture.Share gives the part of a region
 * that passes a colour test.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;
using GameTests.Executable;

namespace GameTests.Screens;

/// <summary>What the party sees of the menu and of team creation, captured in a window and checked on regions.</summary>
[Collection(InProcessCollection.NAME)]
public class MenuScreenTests
{
    [DisplayFact]
    public void The_menu_shows_the_selected_mode_with_its_instructions_open()
    {
        // The starting values matter only if the callback never runs: NaN then fails the slider
        // check, while 960 is just the middle of the view.
        GameMode shown = default;
        float sliderX = float.NaN, stageCentre = 960f, helpCentre = 960f;
        var rightColumnX = 0;
        var shot = ScreenCapture.Run("menu-coop-instructions.png", 100, frame =>
        {
            var menu = Scene.FindFirst<ViewStart>()!;
            // Only the test players from the fifth on are added, yet eight cards are checked
            // below, so the first four must already be in the model at frame 0.
            if (frame == 0)
                foreach (var p in HalvaneCtrl.CreateTestPlayers().Skip(4)) HalvaneCtrl.Model!.AddPlayer(p);
            if (frame == 5) menu.SetCoopMode();
            // Opening at frame 40 gives the mode change 35 frames first and leaves about 60
            // frames, one second, before the picture is taken.
            if (frame == 40) menu.ToggleInstructionsVisibility();
            shown = menu.SelectedMode;
            sliderX = menu._modeSlider!.AnchoredPosition.X;
            var layout = Scene.FindFirst<MenuLayout>()!;
            stageCentre = layout.StageCentre;
            helpCentre = layout.HelpCentre;
            // The offset is measured from the right edge of the view, so the column's left edge is
            // 1920 plus the offset minus the width. An offset of -40 with a width of 360 would
            // give 1520.
            rightColumnX = (int)(1920f + layout._rightColumn!.AnchoredPosition.X - MenuLayout.COLUMN_WIDTH);
        });
        Assert.Equal(GameMode.Coop, shown);
        // Precision 0 rounds both values to whole units, so a small fraction left in the slider's
        // position does not fail the test.
        Assert.Equal(ViewStart.PANEL_WIDTH, sliderX, 0);

        var centre = (int)stageCentre;
        // The mode's panel stands over the overlay with its name, the overlay under it.
        Assert.True(ScreenCapture.Share(shot, centre - 320, 160, 640, 130, ScreenCapture.IsInk) > 0.45, "no mode panel at the top");
        var help = (int)helpCentre;
        Assert.True(ScreenCapture.Share(shot, help - 500, 340, 1000, 480, ScreenCapture.IsInk) > 0.5, "the instructions are not open");
        Assert.True(ScreenCapture.Share(shot, help - 400, 300, 800, 80, p => ScreenCapture.Near(p, MenuKit.GOLD, 50)) > 0.03, "no gold title on the instructions");
        // Four cards in the players' colours down the left column, the other four on the right.
        var colors = HalvaneCtrl.CreateTestPlayers().Select(p => p.Color).ToArray();
        // Cards stand four to a column, 116 pixels apart. Player 6 has i = 5, so its card is
        // looked for in the right column at y = 150 + 116 = 266.
        for (var i = 0; i < 8; i++)
        {
            var x = i < 4 ? 40 : rightColumnX;
            var y = 150 + (i % 4) * 116;
            // A region of 360 by 100 gives 9000 samples, so the 0.05 asked for below means more
            // than 450 of them in the player's colour.
            var share = ScreenCapture.Share(shot, x, y, 360, 100, p => ScreenCapture.Near(p, colors[i], 40));
            Assert.True(share > 0.05, $"no card in the colour of player {i + 1} at ({x}, {y}): {share:P0}");
        }

        // The hint line along the bottom.
        Assert.True(ScreenCapture.Share(shot, help - 540, 960, 1080, 90, ScreenCapture.IsInk) > 0.5, "no hint line");
    }

    [DisplayFact]
    public async Task Beside_the_join_card_the_cards_and_the_instructions_keep_clear_of_it()
    {
        // The hub must be running before the capture starts. Run calls afterReset once
        // GameRun.Start has returned and before the scene is built, so the service is already set
        // when the menu comes up.
        await using var hub = await Plinth.Hub.HubServer.StartAsync(new Plinth.Hub.HubOptions
        {
            Port = 0,
            BindAddress = System.Net.IPAddress.Loopback,
            DataFolder = GameRun.NewDataPath("capture-hub"),
        });
        float helpCentre = 0f, rightColumnX = 0f;
        var joinShown = false;
        var shot = ScreenCapture.Run("menu-join-card.png", 100, frame =>
        {
            var menu = Scene.FindFirst<ViewStart>()!;
            // Here the test adds players one to six itself, and the cards are later expected in
            // that order.
            if (frame == 0)
                foreach (var p in HalvaneCtrl.CreateTestPlayers().Take(6)) HalvaneCtrl.Model!.AddPlayer(p);
            if (frame == 5) menu.SetNoMercyMode();
            if (frame == 40) menu.ToggleInstructionsVisibility();
            var layout = Scene.FindFirst<MenuLayout>()!;
            helpCentre = layout.HelpCentre;
            rightColumnX = 1920f + layout._rightColumn!.AnchoredPosition.X - MenuLayout.COLUMN_WIDTH;
            joinShown = Scene.FindFirst<JoinOverlay>()!.IsCardShown;
        }, afterReset: () => Plinth.Hubs.ControllerHub.Service = hub);

        Assert.True(joinShown);
        // The join card, white, on the right; the fifth and sixth cards carry on the column down the left.
        Assert.True(ScreenCapture.Share(shot, 1300, 900, 500, 100, p => p.R > 230 && p.G > 230 && p.B > 230) > 0.8, "no join card");
        // The right column's left edge now lies on the left margin, so its cards are expected
        // below those of the left column and not across the view.
        Assert.Equal(MenuLayout.MARGIN, rightColumnX);
        var colors = HalvaneCtrl.CreateTestPlayers().Select(p => p.Color).ToArray();
        // A single column has its own top and pitch, so the rows of four used without the join
        // card do not apply.
        for (var i = 0; i < 6; i++)
        {
            var y = (int)(MenuLayout.ONE_COLUMN_TOP + i * MenuLayout.ONE_COLUMN_PITCH);
            Assert.True(ScreenCapture.Share(shot, 40, y, 360, 100, p => ScreenCapture.Near(p, colors[i], 40)) > 0.05, $"no card of player {i + 1} at (40, {y})");
        }
        // The instructions and the hint line end before the card begins.
        Assert.True(helpCentre + InstructionsBuilder.WIDTH / 2f <= 1920f - MenuLayout.JOIN_CARD_SPAN + 20f, $"the instructions reach {helpCentre + InstructionsBuilder.WIDTH / 2f}");
        Assert.True(ScreenCapture.Share(shot, (int)helpCentre - 500, 340, 1000, 480, ScreenCapture.IsInk) > 0.5, "the instructions are not open");
    }

    [DisplayFact]
    public async Task With_six_players_beside_the_join_card_the_carousel_keeps_its_full_size_between_the_cards_and_the_join_card()
    {
        await using var hub = await Plinth.Hub.HubServer.StartAsync(new Plinth.Hub.HubOptions
        {
            Port = 0,
            BindAddress = System.Net.IPAddress.Loopback,
            DataFolder = GameRun.NewDataPath("capture-hub"),
        });
        float scale = 0f, centre = 0f, arrowX = 0f, rightColumnX = 0f;
        var shot = ScreenCapture.Run("menu-join-card-carousel.png", 60, frame =>
        {
            if (frame == 0)
                foreach (var p in HalvaneCtrl.CreateTestPlayers().Take(6)) HalvaneCtrl.Model!.AddPlayer(p);
            var layout = Scene.FindFirst<MenuLayout>()!;
            scale = layout._stage!.LocalScale.X;
            centre = layout.StageCentre;
            arrowX = layout._arrows[1].AnchoredPosition.X;
            rightColumnX = 1920f + layout._rightColumn!.AnchoredPosition.X - MenuLayout.COLUMN_WIDTH;
        }, afterReset: () => Plinth.Hubs.ControllerHub.Service = hub);

        // The carousel at full size, its arrows beside the panel, between the column of cards and the join card.
        Assert.Equal(1f, scale);
        Assert.Equal(MenuBuilder.ARROW_X, arrowX);
        // The arrow's position is its centre, so half its size is added to reach the outer edge.
        // The same distance is used for the left side, and it equals screen pixels only because
        // the scale was just found to be 1.
        var halfWidth = arrowX + MenuBuilder.ARROW_SIZE / 2f;
        Assert.True(centre - halfWidth >= MenuLayout.MARGIN + MenuLayout.COLUMN_WIDTH, $"the carousel reaches {centre - halfWidth} on the left");
        Assert.True(rightColumnX + MenuLayout.COLUMN_WIDTH <= centre - halfWidth, $"the cards reach {rightColumnX + MenuLayout.COLUMN_WIDTH}");
        Assert.True(centre + halfWidth <= 1920f - MenuLayout.JOIN_CARD_SPAN, $"the carousel reaches {centre + halfWidth}, the join card starts at {1920f - MenuLayout.JOIN_CARD_SPAN}");
        // Its gold line under the picture.
        var lineY = (int)(540f - scale * (MenuBuilder.PANEL_Y - 202f));
        // Layout y runs upward from the middle of the view at 540 while picture y runs downward,
        // hence the subtraction in lineY. The band reaches 20 pixels to either side of the line.
        Assert.True(ScreenCapture.Share(shot, (int)centre - 150, lineY - 20, 300, 40, p => ScreenCapture.Near(p, MenuKit.GOLD, 50)) > 0.05, "no gold line under the mode's picture");
    }

    [DisplayFact]
    public void Team_creation_shows_the_cards_in_the_left_right_and_teamless_slots_without_positions()
    {
        // Starts at -1, so a run in which the callback never counted cannot pass for one with no
        // positions shown.
        var positionsShown = -1;
        var shot = ScreenCapture.Run("team-creation.png", 90, frame =>
        {
            var model = HalvaneCtrl.Model!;
            var commands = Scene.FindFirst<GameLogicCommands>()!;
            if (frame == 0)
                foreach (var p in HalvaneCtrl.CreateTestPlayers().Skip(4)) model.AddPlayer(p);
            // The steps are spread over frames 0, 2 and 4 because each needs the one before:
            // players in the model, then a game, then teams to join.
            if (frame == 2) commands.CreateGame(new GameConfig(GameMode.NoMercy));
            if (frame == 4)
            {
                Join(model, commands, 1, left: true);
                Join(model, commands, 3, left: true);
                Join(model, commands, 2, left: false);
                Join(model, commands, 6, left: false);
            }
            positionsShown = Scene.FindObjectsOfType<PlayerDisplay>().Count(d => d._position is { } t && t.Object.ActiveInHierarchy);
        });
        Assert.Equal(0, positionsShown);

        var colors = HalvaneCtrl.CreateTestPlayers().Select(p => p.Color).ToArray();
        (int Player, int X, int Slot)[] expected = [(1, 40, 0), (3, 40, 1), (2, 1520, 0), (6, 1520, 1), (4, 780, 0), (5, 780, 1), (7, 780, 2), (8, 780, 3)];
        // The columns begin at x 40 for the left team, 780 for the teamless and 1520 for the right
        // team. Slots are 104 pixels apart, so player 8 in slot 3 is looked for at y = 150 + 312 =
        // 462.
        foreach (var (player, x, slot) in expected)
        {
            var y = 150 + slot * 104;
            var share = ScreenCapture.Share(shot, x, y, 360, 100, p => ScreenCapture.Near(p, colors[player - 1], 40));
            Assert.True(share > 0.05, $"no card of player {player} at ({x}, {y}): {share:P0}");
        }
        // The headers over the three columns.
        Assert.True(ScreenCapture.Share(shot, 40, 40, 360, 80, p => ScreenCapture.Near(p, TeamCreationBuilder.LEFT, 40)) > 0.4, "no left team header");
        Assert.True(ScreenCapture.Share(shot, 1520, 40, 360, 80, p => ScreenCapture.Near(p, TeamCreationBuilder.RIGHT, 40)) > 0.4, "no right team header");
    }

    /// <summary>
    /// Looks the player up by number, counted from 1, and fails right here if the model has no such
    /// player, before any picture is judged.
    /// </summary>
    private static void Join(Halvane model, GameLogicCommands commands, int number, bool left)
    {
        Assert.True(model.TryGetPlayer(out var player, number));
        if (left) commands.AddPlayerToTeamLeft(player);
        else commands.AddPlayerToTeamRight(player);
    }
}
