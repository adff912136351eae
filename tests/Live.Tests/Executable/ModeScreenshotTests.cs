/*
 * Plays the Coop, Selfish and NoMercy modes on the headless host up to a chosen state, pictures it
 * in a real window and counts pixels of given colours inside fixed rectangles. A test builds a
 * ViewScene, starts a mode, brings the state about by real drops or by setting the model, and lets
 * time run so the views catch up. Capture then draws the scene as it stands, and Count scans the
 * decoded picture with a colour test such as Near. The rectangles are pixel positions at
 * 1920×1080, so moving a view means moving its rectangles too. Other screenshot classes share
 * these helpers through a static using.
 */
using System.Text.Json.Nodes;
using GameTests.View;
using Plinth;
using Plinth.Graphics;
using Plinth.Imaging;
using Plinth.Raylib;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.Executable;

/// <summary>
/// What the party sees of each mode and its results: the state is played on the headless host, then shown for a few
/// frames in a 1920×1080 window and saved under screenshots/ for a person to look at; the checks read regions and colours.
/// </summary>
[Collection(InProcessCollection.NAME)]
public sealed class ModeScreenshotTests
{
    [DisplayFact]
    public void Coop_in_play_shows_the_gauge_filling_the_cards_with_perfects_and_the_current_player_in_yellow()
    {
        using var s = new ViewScene();
        s.Play(GameMode.Coop);
        DropAligned(s, 3);
        var round = (RoundCoop)s.Model.CurrentGame!.CurrentRound!;
        // Timed drops rarely land within the perfect's 0.35 units: two perfects are counted here as the round counts them.
        for (int i = 0; i < 6 && round.JaugeLevel < 0.5f; i++)
        {
            // The player's count feeds the stars on the card and RecordPerfect feeds the gauge, so
            // both are needed. The remainder alternates between the first two players.
            s.Model.CurrentGame.Players[i % 2].Perfects += 1;
            round.RecordPerfect();
        }
        Assert.True(round.JaugeLevel > 0.5f, "the perfects did not fill the gauge");
        s.Host.RunSeconds(0.8f);
        var shot = Capture("coop-play");

        // Four cards down the left side, in the players' colours (Ada's green first).
        Assert.True(Count(shot, 30, 170, 360, 100, p => Near(p, 0x4C, 0xD1, 0x5E, 70)) > 300, "no green card at the top left");
        // Blue tells the two yellows apart: the name's has 4 and the stars' gold has 56, a
        // difference of 52 that exceeds the tolerance of 40, so a pure star pixel is not taken for
        // a name.
        Assert.True(Count(shot, 30, 170, 360, 480, p => Near(p, 255, 235, 4, 40)) > 80, "no name in yellow");
        Assert.True(Count(shot, 30, 170, 360, 480, p => Near(p, 255, 204, 56, 40)) > 60, "no perfect stars on the cards");
        // The gauge at the right edge: gold above its base, dark track above the fill.
        Assert.True(Count(shot, 1856, 960, 30, 50, p => Near(p, 255, 204, 56, 50)) > 50, "the gauge shows no fill");
        // A gauge filled to the top would be gold here, and gold's red of 255 fails the test, so
        // this also shows that the fill stops short.
        Assert.True(Count(shot, 1856, 100, 30, 100, p => p.R < 60 && p.B < 90) > 100, "the gauge has no dark track above its fill");
    }

    [DisplayFact]
    public void Selfish_in_play_shows_round_and_game_scores_a_perfect_pop_up_and_a_pulsing_malus_marker()
    {
        using var s = new ViewScene();
        s.Play(GameMode.Selfish);
        DropAligned(s, 3);
        // Timed drops land within a few centimetres but rarely within the perfect's 0.35 units; the last one is made a
        // perfect here, with the malus a perfect earns, so the screen shows both.
        var scorer = s.Model.CurrentGame!.Players[1];
        scorer.AddScore(350, isPerfectScore: true);
        scorer.Malus = Malus.Wind;
        // The views need a few frames to answer the model, yet the pop-up must still be up when
        // its text is read and the picture is taken.
        s.Host.RunFrames(12);
        var card = s.Director.PlayerDisplays.Single(d => d.Player == scorer);
        Assert.StartsWith("Perfect!", card._scoreNotification!.Text);
        var shot = Capture("selfish-play");

        // The stars' gold (255, 204, 56) does not count: its green is 41 away from 245, outside
        // the tolerance of 30.
        Assert.True(Count(shot, 0, 100, 1000, 700, p => Near(p, 255, 245, 80, 30)) > 150, "no yellow \"Perfect!\" on screen");
        Assert.True(Count(shot, 0, 100, 420, 600, p => Near(p, 255, 84, 31, 45)) > 80, "no malus marker on the cards");
        Assert.True(Count(shot, 30, 170, 360, 480, p => Near(p, 255, 204, 56, 40)) > 60, "no games-won cups on the cards");
    }

    [DisplayFact]
    public void NoMercy_counts_down_with_a_big_3_then_shows_team_scores_two_columns_and_the_red_glow_of_a_warned_tower()
    {
        using var s = new ViewScene();
        s.Play(GameMode.NoMercy);
        // The picture is taken early, while the first number still stands; the longer wait below
        // then lets the countdown run out.
        s.Host.RunFrames(20);
        var countdown = Capture("nomercy-countdown");
        Assert.True(Count(countdown, 810, 280, 300, 380, p => p.R > 240 && p.G > 240 && p.B > 240) > 4000, "no big white 3 in the middle");

        s.Host.RunSeconds(3.2f);
        var round = (RoundNoMercy)s.Model.CurrentGame!.CurrentRound!;
        // The warning is raised by hand through reflection, so no tower has to be brought close to
        // falling. The method is looked up by name: after a rename GetMethod returns null and this
        // line throws, though the code still compiles.
        typeof(Tower).GetMethod("OnWarnStateChanged", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
            .Invoke(round.TowerRight, [new TowerWarnStateChangedEventArgs(true)]);
        s.Host.RunSeconds(0.6f);
        var play = Capture("nomercy-play");
        Assert.True(Count(play, 1860, 700, 60, 300, IsGlow) > 300, "no red glow along the right edge");
        // Together with the check above this proves the side: the same strip, mirrored to the left
        // edge, must stay almost free of red.
        Assert.True(Count(play, 0, 700, 60, 300, IsGlow) < 20, "the left tower glows though it was not warned");
        Assert.True(Count(play, 80, 20, 260, 120, p => p.R < 60 && p.G < 60 && p.B < 90) > 1000, "no team score at the top left");
        Assert.True(Count(play, 1580, 20, 260, 120, p => p.R < 60 && p.G < 60 && p.B < 90) > 1000, "no team score at the top right");
        Assert.True(Count(play, 30, 180, 360, 240, p => p.R < 50 && p.B < 80) > 500, "no cards on the left");
        Assert.True(Count(play, 1530, 180, 360, 240, p => p.R < 50 && p.B < 80) > 500, "no cards on the right");
    }

    [DisplayFact]
    public void Coop_results_show_the_heights_and_a_team_leaderboard_with_ours_in_yellow()
    {
        using var s = new ViewScene();
        // The records shown below come from CoopRecords and not from a hub, so the view's warning
        // that the hub is unavailable is expected.
        s.Fixture.AllowedWarnings.Add(ViewResultsCoop.HUB_UNAVAILABLE);
        s.Play(GameMode.Coop);
        DropAligned(s, 2);
        s.EndRound();
        // The results come up some time after the round ends; the check that the view is enabled
        // fails if this wait gets too short.
        s.Host.RunSeconds(5.2f);
        var view = s.View<ViewResultsCoop>();
        Assert.True(view.IsEnabled);
        // With a step of 4.25 the five heights are 31.5, 27.25, 23, 18.75 and 14.5 m. Ours is the
        // third, recognised by the uid "me", and the last one has no rank.
        var (pairs, solo) = ViewResultsCoop.ReadRecords(CoopRecords(["Sky Kings ", "Les Tours ", "Ada Ben Cleo Dan ", "Brick Squad ", "Nine Lives "], mine: 2, unranked: 4, step: 4.25f), ["me"], out _);
        view.ShowLeaderboard(pairs, solo);
        // The heights depend on how the blocks landed, so only the form is checked: two decimals
        // after a point, then "m". A decimal comma would fail.
        Assert.Matches(@"^\d+\.\d\dm$", view._thisRoundScore!.Text);
        Assert.Matches(@"^\d+\.\d\dm$", view._highscore!.Text);
        s.Host.RunFrames(2);
        var shot = Capture("coop-results");

        Assert.True(Count(shot, 0, 0, 1920, 1080, p => p.R < 70 && p.G < 70 && p.B < 100) > 400_000, "the results are not on a dark backdrop");
        Assert.True(Count(shot, 840, 300, 900, 420, p => Near(p, 255, 235, 4, 40)) > 150, "our line is not in yellow");
        // This rectangle lies below the one checked above, so the yellow line inside the board
        // cannot satisfy both checks.
        Assert.True(Count(shot, 840, 830, 900, 80, p => Near(p, 255, 235, 4, 40)) > 150, "our entry is not repeated at the bottom");
        Assert.True(Count(shot, 100, 260, 680, 120, p => p.R > 240 && p.G > 240 && p.B > 240) > 2000, "no height of this round");
    }

    [DisplayFact]
    public void A_coop_board_with_more_lines_than_it_shows_turns_to_its_next_page()
    {
        using var s = new ViewScene();
        s.Fixture.AllowedWarnings.Add(ViewResultsCoop.HUB_UNAVAILABLE);
        s.Play(GameMode.Coop);
        s.EndRound();
        s.Host.RunSeconds(5.2f);
        var view = s.View<ViewResultsCoop>();
        // Three teams more than fit on a page leave exactly three lines for the second page, which
        // is what the last two checks look for.
        var teams = Enumerable.Range(1, ResultsBuilder.VISIBLE_LINES + 3).Select(i => "Team " + i + " ").ToArray();
        // An index of -1 matches no record, so no line is ours. A line of ours would be yellow,
        // and its low blue would fail the white test in Names.
        var (pairs, solo) = ViewResultsCoop.ReadRecords(CoopRecords(teams, mine: -1, unranked: -1, step: 2.5f), ["me"], out _);
        view.ShowLeaderboard(pairs, solo);
        s.Host.RunFrames(2);
        // White team names in a row of the board (rows 72 units apart from the top of the board).
        int Names(Image shot, int row) => Count(shot, 1144, 206 + row * 72, 340, 32, p => p.R > 235 && p.G > 235 && p.B > 235);
        var first = Capture("coop-results-page-1");
        Assert.All(Enumerable.Range(0, ResultsBuilder.VISIBLE_LINES), row => Assert.True(Names(first, row) > 40, $"row {row + 1} of the first page is empty"));

        // One page's time is enough for a single turn; a further turn would show other rows than
        // those checked below.
        s.Host.RunSeconds(ViewResultsCoop.PAGE_SECONDS);
        var second = Capture("coop-results-page-2");
        Assert.All(Enumerable.Range(0, 3), row => Assert.True(Names(second, row) > 40, $"row {row + 1} of the second page is empty"));
        // The remaining rows must be nearly free of white, which shows that the first page's names
        // were cleared and not left under the new ones.
        Assert.All(Enumerable.Range(3, ResultsBuilder.VISIBLE_LINES - 3), row => Assert.True(Names(second, row) < 5, $"row {row + 1} of the second page is not empty"));
    }

    // Leaderboard records as the hub answers them, step metres apart from 31.5 m down; ours (uid "me") at index mine,
    // and the one at index unranked not ranked.
    private static JsonArray CoopRecords(string[] teams, int mine, int unranked, float step)
    {
        // A world rank of 0 stands for not ranked, and the others keep their place: five teams
        // with unranked 4 get the ranks 1, 2, 3, 4, 0. Passing -1 for mine or unranked selects
        // none.
        var records = new JsonArray();
        for (int i = 0; i < teams.Length; i++)
            records.Add(new JsonObject
            {
                ["level_name"] = "Team",
                ["score"] = 31.5f - i * step,
                ["data"] = new JsonObject { ["team"] = teams[i], ["perfects"] = 12 - i },
                ["uids"] = i == mine ? new JsonArray("me") : new JsonArray("them" + i),
                ["ranks"] = new JsonObject { ["world"] = i == unranked ? 0 : i + 1 },
                ["location_country_name"] = "World",
            });
        return records;
    }

    [DisplayFact]
    public void Selfish_results_show_winner_loser_heights_and_the_ranking()
    {
        using var s = new ViewScene();
        s.Play(GameMode.Selfish);
        DropAligned(s, 3);
        s.EndRound();
        s.Host.RunSeconds(5.2f);
        var view = s.View<ViewResultsSelfish>();
        Assert.True(view.IsEnabled);
        // The ranking holds one entry for each of the four players, winner and loser included.
        Assert.Equal(4, view.Ranking.Count);
        var shot = Capture("selfish-results");

        Assert.True(Count(shot, 260, 100, 520, 80, p => Near(p, 255, 204, 56, 40)) > 300, "no \"Winner\" in gold");
        Assert.True(Count(shot, 1100, 100, 560, 80, p => Near(p, 255, 115, 97, 40)) > 300, "no loser's line in red");
        Assert.True(Count(shot, 570, 640, 780, 440, p => p.R < 50 && p.B < 80) > 8000, "no ranking cards");
    }

    [DisplayFact]
    public void NoMercy_results_show_both_scores_both_teams_and_a_fun_fact()
    {
        using var s = new ViewScene();
        s.Play(GameMode.NoMercy);
        // The countdown has to be over before the round is ended, so that a round in play is what
        // gets its results.
        s.Host.RunSeconds(3.2f);
        s.EndRound();
        s.Host.RunSeconds(5.2f);
        var view = s.View<ViewResultsNoMercy>();
        Assert.True(view.IsEnabled);
        Assert.False(string.IsNullOrEmpty(view._funFact!.Text));
        var shot = Capture("nomercy-results");

        Assert.True(Count(shot, 310, 110, 400, 160, p => p.R > 240 && p.G > 240 && p.B > 240) > 1500, "no left team score");
        Assert.True(Count(shot, 1210, 110, 400, 160, p => p.R > 240 && p.G > 240 && p.B > 240) > 1500, "no right team score");
        Assert.True(Count(shot, 330, 330, 360, 120, p => p.R < 50 && p.B < 80) > 1500, "no left team cards");
        Assert.True(Count(shot, 1230, 330, 360, 120, p => p.R < 50 && p.B < 80) > 1500, "no right team cards");
        Assert.True(Count(shot, 300, 840, 1320, 80, p => p.R > 240 && p.G > 240 && p.B > 240) > 800, "no fun fact above the next steps");
    }

    // Waits for the rope's end over the tower's axis and drops, so the block lands square (a perfect, usually).
    private static void DropAligned(ViewScene s, int blocks)
    {
        // Takes the first tower found and, below, measures the rope's end against x = 0. That
        // suits Coop and Selfish, whose tower stands in the centre; a tower standing to one side
        // needs its own position subtracted.
        var tower = Scene.FindObjectsOfType<TowerCtrl>()[0];
        for (int i = 0; i < blocks; i++)
        {
            Assert.True(s.Host.RunUntil(() => tower.Tower!.CurrentBlock is { State: BlockState.Hanging }, 600));
            // Kept in a local because the last wait must follow this very block, even if the tower
            // has already taken its next one.
            var block = tower.Tower!.CurrentBlock!;
            // Both conditions must hold in the same frame. Over a tower 4 units high, an end at x
            // = 0.1 and y = 5.2 lets the block go, while y = 4.8 or x = 0.3 keeps waiting.
            Assert.True(s.Host.RunUntil(() => MathF.Abs(tower.SpawnPoint.X) < 0.2f && tower.SpawnPoint.Y > tower.Tower.Height + 1f, 900));
            block.Player!.Drop();
            Assert.True(s.Host.RunUntil(() => block.State != BlockState.Released, 400));
        }
    }

    /// <summary>
    /// Shows the current scene in a window, has it saved as a PNG under the given name and returns
    /// the decoded pixels. Names must differ between captures, as the same name leads to the same
    /// path.
    /// </summary>
    internal static Image Capture(string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".png");
        // The block disposes of the window before the file is read back. The fixed frame time
        // keeps the scene's progress independent of how fast the machine draws.
        using (var host = new DesktopHost(new DesktopOptions { Width = 1920, Height = 1080, Frames = 3, DrawnFrames = 1, ScreenshotPath = path, FrameSeconds = 1f / 60f, VSync = false }))
            host.Run(null);
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out Image? shot), "no screenshot was written");
        // The callers' rectangles only fit this exact size, so a window of another size is
        // reported here and not as a missing colour.
        Assert.Equal((1920, 1080), (shot!.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// Green and blue must both be low, so white and gold do not pass for the glow: gold's green of
    /// 204 is over the limit of 120.
    /// </summary>
    private static bool IsGlow((int R, int G, int B) p) => p.R > 170 && p.G < 120 && p.B < 120;

    /// <summary>
    /// Each channel is compared by itself and the limit is exclusive: for a green of 204 and a
    /// tolerance of 40, 165 to 243 pass and 164 does not.
    /// </summary>
    internal static bool Near((int R, int G, int B) p, int r, int g, int b, int tolerance) =>
        Math.Abs(p.R - r) < tolerance && Math.Abs(p.G - g) < tolerance && Math.Abs(p.B - b) < tolerance;

    /// <summary>
    /// Counts the pixels in a rectangle that pass the test. Parts beyond the right or bottom edge
    /// are cut off; x0 and y0 must not be negative.
    /// </summary>
    internal static int Count(Image img, int x0, int y0, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        int hits = 0;
        for (int y = y0; y < Math.Min(y0 + h, img.Height); y++)
        {
            for (int x = x0; x < Math.Min(x0 + w, img.Width); x++)
            {
                // Rows follow one another with four bytes to a pixel, red, green and blue first;
                // the fourth is ignored. At 1920 wide, x = 30 and y = 170 give (170 × 1920 + 30) ×
                // 4 = 1,305,720.
                int i = (y * img.Width + x) * 4;
                if (test((img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]))) hits++;
            }
        }
        return hits;
    }
}
