/*
 * Brings an online match to its telling moments without a second screen: OnlineMatch supplies the
 * host, the game and the views, and the tests set rounds, losers and statuses directly. Each test
 * lets the views catch up, takes one picture with Capture and counts colours in fixed rectangles
 * of it. The right team's rectangles mirror the left team's across the 1920-pixel width, so a
 * change to one side's layout usually concerns both. ShowTowers puts the two towers on stage for
 * the countdown picture.
 */
using GameTests.View;
using Plinth;
using Plinth.Graphics;
using Vantora.GameConfig;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;
using static GameTests.Executable.ModeScreenshotTests;

namespace GameTests.Executable;

/// <summary>
/// What the party sees of an online match: the countdown with both teams in the corners, the results of a round and of
/// the match, the opponent gone, and the search on the menu. Played on the headless host, shown in a 1920×1080 window
/// and saved under screenshots/; the checks read regions and colours.
/// </summary>
[Collection(InProcessCollection.NAME)]
public sealed class OnlineScreenshotTests
{
    [DisplayFact]
    public void The_countdown_stands_between_both_teams_names_flags_and_scores_with_the_ping_and_both_sides_cards()
    {
        using var m = new OnlineMatch();
        var round = (RoundOnline)m.Game.CreateRound()!;
        ShowTowers(round);
        // The screen has faded in when the round starts.
        m.Host.RunSeconds(0.6f);
        m.StartRound(3f);
        // Only a moment passes after the start, so the countdown still reads 3 in both the text
        // and the picture.
        m.Host.RunSeconds(0.2f);
        Assert.Equal("3", m.View._cooldown!.Text);
        var shot = Capture("online-countdown");

        Assert.True(Count(shot, 810, 280, 300, 380, p => p.R > 240 && p.G > 240 && p.B > 240) > 4000, "no big white 3 in the middle");
        // The team corners: dark pills with a flag (France: blue, white, red; Japan: a red disc on white) and gold scores.
        Assert.True(Count(shot, 30, 20, 500, 150, p => p.R < 60 && p.G < 60 && p.B < 90) > 30_000, "no team pill at the top left");
        // Mirrors the left pill: that one starts 30 pixels from the left edge, and this one ends
        // at 1390 + 500 = 1890, 30 pixels from the right.
        Assert.True(Count(shot, 1390, 20, 500, 150, p => p.R < 60 && p.G < 60 && p.B < 90) > 30_000, "no team pill at the top right");
        Assert.True(Count(shot, 50, 34, 96, 64, p => Near(p, 0, 85, 164, 40)) > 600, "no French blue in the left flag");
        // The flag's place is mirrored as well: 1774 + 96 = 1870 leaves the same 50 pixels to the
        // edge as on the left.
        Assert.True(Count(shot, 1774, 34, 96, 64, p => Near(p, 188, 0, 45, 40)) > 500, "no Japanese red disc in the right flag");
        Assert.True(Count(shot, 30, 20, 500, 150, p => Near(p, 255, 204, 56, 40)) > 300, "no gold score on the left");
        Assert.True(Count(shot, 1390, 20, 500, 150, p => Near(p, 255, 204, 56, 40)) > 300, "no gold score on the right");
        Assert.True(Count(shot, 845, 20, 230, 64, p => p.R > 240 && p.G > 240 && p.B > 240) > 300, "no ping at the top");
        Assert.True(Count(shot, 30, 190, 360, 330, p => p.R < 50 && p.B < 80) > 8000, "no cards on the left");
        Assert.True(Count(shot, 1530, 190, 360, 330, p => p.R < 50 && p.B < 80) > 8000, "no cards on the right");
    }

    [DisplayFact]
    public void A_round_s_results_show_two_boards_the_winner_green_its_marker_and_the_next_round_countdown()
    {
        using var m = new OnlineMatch();
        // The letter names the side that loses, so the right team wins this round and its board is
        // the green one below. The callback gives a remote player perfects as part of the round.
        m.PlayRound('L', _ => m.Remote[0].Perfects = 2);
        m.Host.RunSeconds(3.2f);
        Assert.True(m.Results.IsEnabled);
        var shot = Capture("online-round-results");

        // The loser of a single round keeps the default blue; red is checked only on the results
        // of the whole match.
        Assert.True(Count(shot, 90, 180, 820, 740, p => Near(p, 0x4A, 0x4D, 0xD3, 30)) > 150_000, "the left board is not in the default blue");
        Assert.True(Count(shot, 1010, 180, 820, 740, p => Near(p, 0x43, 0xCD, 0x50, 30)) > 150_000, "the winners' board is not green");
        // The first marker is gold, the other four stay dark.
        Assert.True(Count(shot, 688, 56, 88, 88, p => Near(p, 255, 204, 56, 40)) > 2500, "the first round's marker is not gold");
        // The markers stand 116 pixels apart, so the fifth starts at 688 + 4 × 116 = 1152.
        Assert.True(Count(shot, 1152, 56, 88, 88, p => Near(p, 255, 204, 56, 40)) < 100, "the fifth marker shows a round never played");
        Assert.True(Count(shot, 580, 950, 760, 110, p => p.R > 240 && p.G > 240 && p.B > 240) > 1500, "no countdown at the bottom");
    }

    [DisplayFact]
    public void The_match_s_results_show_the_winner_green_the_loser_red_four_markers_and_the_way_back_to_the_menu()
    {
        using var m = new OnlineMatch();
        // With these losers the left team takes rounds one, three and four and wins 3 to 1, so the
        // match ends with the fourth round and the fifth marker is not needed.
        foreach (var (loser, i) in new[] { 'R', 'L', 'R', 'R' }.Select((c, i) => (c, i)))
        {
            m.PlayRound(loser, _ =>
            {
                // Perfects are given in the deciding round only, to a player of the left team,
                // whose board must then carry the MVP line.
                if (i == 3) m.Game.TeamLeft.Players[1].Perfects = 4;
            });
            // The scene is reloaded between rounds but not after the last, because the final
            // results must stay up for the picture.
            if (i < 3) m.Reload();
        }
        m.Host.RunSeconds(3.2f);
        Assert.Equal(GameState.Ended, m.Game.State);
        var results = m.Results;
        Assert.True(results.IsEnabled);
        // After the last round the bottom line announces the return to the menu in place of a next
        // round.
        Assert.Equal(ViewResultsOnline.MENU_BACK_COOLDOWN, results._cooldownTarget!.Text);
        var shot = Capture("online-final-results");

        Assert.True(Count(shot, 90, 180, 820, 740, p => Near(p, 0x43, 0xCD, 0x50, 30)) > 150_000, "the winners' board is not green");
        Assert.True(Count(shot, 1010, 180, 820, 740, p => Near(p, 0xCF, 0x3A, 0x3A, 30)) > 150_000, "the losers' board is not red");
        // All four rounds played have their marker, at x = 688, 804, 920 and 1036, whichever side
        // won them.
        for (int i = 0; i < 4; i++)
            Assert.True(Count(shot, 688 + i * 116, 56, 88, 88, p => Near(p, 255, 204, 56, 40)) > 2500, $"marker {i + 1} is not gold");
        Assert.True(Count(shot, 130, 840, 740, 64, p => Near(p, 255, 204, 56, 40)) > 300, "no MVP line on our board");
    }

    [DisplayFact]
    public void The_opponent_gone_shows_the_reason_in_a_red_panel()
    {
        using var m = new OnlineMatch();
        var round = m.StartRound();
        // Lets the round run for a moment, so the opponent leaves a round that has already begun.
        m.Host.RunSeconds(1.2f);
        round.HandleOpponentDisconnection("Your opponent left");
        m.Host.RunSeconds(0.5f);
        var shot = Capture("online-opponent-gone");
        // The rectangle holds 1100 × 280 = 308,000 pixels, so red must cover about half of it; the
        // words and whatever lies around the panel may take the rest.
        Assert.True(Count(shot, 410, 280, 1100, 280, p => Near(p, 0xCF, 0x3A, 0x3A, 30)) > 150_000, "no red panel in the middle");
        Assert.True(Count(shot, 410, 280, 1100, 280, p => p.R > 240 && p.G > 240 && p.B > 240) > 5000, "no words on the panel");
    }

    [DisplayFact]
    public void The_menu_shows_the_search_status_region_and_times_above_the_hint_line()
    {
        using var m = new OnlineMatch();
        m.Scene.View<ViewStart>().SetOnlineMode();
        m.Game.UpdateStatus("Connecting...");
        m.Game.UpdateRegion("eu");
        m.Game.UpdatePlayersCount(1234);
        // The later status replaces "Connecting...", so this is the one on the panel when the
        // picture is taken.
        m.Game.UpdateStatus("Looking for an opponent.");
        // The search has to last a while for the panel to have a waiting time to show.
        m.Host.RunSeconds(12.2f);
        var shot = Capture("menu-matchmaking");
        Assert.True(Count(shot, 120, 770, 1140, 170, p => p.R < 60 && p.G < 65 && p.B < 90) > 80_000, "no matchmaking panel above the hint");
        Assert.True(Count(shot, 120, 770, 1140, 70, p => p.R > 240 && p.G > 240 && p.B > 240) > 2500, "no status line");
        // Looks only at the lower part of the panel, 40 pixels below the end of the status line's
        // rectangle.
        Assert.True(Count(shot, 120, 880, 1140, 60, p => Near(p, 255, 217, 64, 40)) > 400, "no time waited");
    }

    // The local tower and the mirror on their sides of the screen, as the online tower controllers stand them.
    private static void ShowTowers(RoundOnline round)
    {
        // The mirror stands in for the opponent's tower and gets an empty player list, as only its
        // place on the screen matters here.
        var mirror = new TowerOnlineRemote(new List<Player>());
        foreach (var (tower, x, side) in new (Tower, float, TowerPosition)[] { (round.Tower, -Tuning.TOWER_SIDE_X, TowerPosition.Left), (mirror, Tuning.TOWER_SIDE_X, TowerPosition.Right) })
        {
            var o = Scene.Instantiate(TowerTemplate.Template, new System.Numerics.Vector3(x, 0f, 0f));
            // The new object is registered by hand because it was not part of the scene from the
            // start; without a game manager this step is skipped.
            Orvik.GameManager.instance?.RegisterBehaviour(o, true, true, true);
            o.GetComponent<TowerCtrl>()!.AttachModel(tower, round, side);
        }
        // The towers stand at opposite x positions, so the camera gets the limits and the depth
        // meant for two towers to keep both in view.
        Scene.FindFirst<CameraHandler>()?.SetConstraints(Tuning.CAMERA_MIN_Y_TWO_TOWERS, Tuning.CAMERA_END_Y_TWO_TOWERS, -Tuning.CAMERA_DEPTH_TWO_TOWERS);
    }
}
