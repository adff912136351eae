/*
 * Checks the results screens: the co-op leaderboard, the NoMercy fun facts, number formatting and
 * the Selfish ranking. The co-op tests follow one path: a collapsed tower ends the round, the
 * score is stored in the hub, the answer triggers a request for scores, and the records that come
 * back are read into pairs and shown as lines. Some tests drive that path through a fake hub,
 * while others call the static readers and formatters directly with handmade records. The ranking
 * test compares the screen with the messages sent to the phones.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using GameTests.Controllers;
using Plinth;
using Plinth.UI;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.View;

public sealed class ResultsTests
{
    /// <summary>
    /// Builds one leaderboard record in the shape the reader expects. It carries a world rank only,
    /// and callers remove or overwrite entries to make the odd cases.
    /// </summary>
    private static JsonObject Record(string team, float score, int rank, params string[] uids) => new()
    {
        ["level_name"] = "Team",
        ["score"] = score,
        ["data"] = new JsonObject { ["team"] = team, ["perfects"] = 2 },
        ["uids"] = new JsonArray(uids.Select(u => (JsonNode)JsonValue.Create(u)!).ToArray()),
        ["ranks"] = new JsonObject { ["world"] = rank },
        ["location_country_name"] = "France",
        ["location_country_code"] = "FR",
    };

    [Theory]
    [InlineData(1, "Single player", "Ada ")]
    [InlineData(2, "Team", "Ada Ben ")]
    public void A_coop_round_is_stored_in_the_hub_and_the_answer_becomes_lines_with_ours_in_yellow(int phones, string table, string team)
    {
        // The view is assigned inside the setup callback, so it is null until the ControllerScene
        // has been built. Its grid, line template and mode label are wired by hand there.
        ViewResultsCoop? view = null;
        using var s = new ControllerScene(() =>
        {
            var o = SceneObject.Create("Coop Results", ui: true);
            o.AddComponent<Canvas>();
            view = o.AddComponent<ViewResultsCoop>();
            view._grid = o.Transform;
            view._leaderboardLinePrefab = ResultsBuilder.LineTemplate;
            view._leaderboardMode = o.AddComponent<UiText>();
        });
        s.Connect(new[] { (1, "Ada"), (2, "Ben") }.Take(phones).ToArray());
        var round = (RoundCoop)s.Model.StartAGame(new GameConfig(GameMode.Coop)).CurrentRound!;
        // The collapse ends the round, and that is what sends the score to the hub. Each nickname
        // in the team text is followed by a space, hence "Ada Ben " with one at its end.
        round.Tower.Collapse(s.Model.Players[0]);

        var stored = Assert.Single(s.Hub.Stored);
        Assert.Equal((table, "1.2", round.HeightLevel, team), (stored.Level, stored.Version, stored.Score, (string?)stored.Data["team"]));
        Assert.Equal(new[] { "uid-1", "uid-2" }.Take(phones), stored.Uids);
        Assert.Equal(round.TotalPerfects, (int)stored.Data["perfects"]!);
        // The "R" format with the invariant culture writes the exact float with a point as its
        // decimal mark.
        Assert.Equal(round.HeightLevel.ToString("R", CultureInfo.InvariantCulture) + " meters", stored.ScoreString);

        // The scores are requested only after the hub has answered the store, so this answer and
        // the flush must come before the request is checked.
        s.Hub.AnswerStored(new JsonObject());
        s.Flush();
        Assert.Equal((table, "1.2", -1, -1), s.Hub.Requested.Single());
        // The one-phone case ends at the request, because the records below name two players.
        if (phones == 1) return;

        // Ours lists its uids in reverse, so the match must ignore order. "Half " shares just one
        // of the two uids and must not count as ours. Our rank of 0 reads "Not ranked", and 12.345
        // is rounded to "12.35m".
        var answer = new JsonArray(Record("Them ", 30f, 1, "x", "y"), Record("Ada Ben ", 12.345f, 0, "uid-2", "uid-1"), Record("Half ", 9f, 3, "uid-1"));
        s.Hub.AnswerScores(answer);
        s.Flush();
        var lines = view!.Lines;
        Assert.Equal(3, lines.Count);
        Assert.Equal("Team leaderboard", view._leaderboardMode!.Text);
        Assert.Equal(new[] { false, true, false }, lines.Select(l => l.Pair.isYours));
        Assert.Equal(("Not ranked", "12.35m", PlayerDisplay.CurrentColor), (lines[1]._rank!.Text, lines[1]._score!.Text, lines[1]._name!.Color));
        Assert.Equal("0", lines[1]._countryRank!.Text);
    }

    [Fact]
    public void One_phone_stores_in_the_single_player_table_and_without_a_hub_the_heights_still_show()
    {
        using var s = new ViewScene();
        // The missing hub is expected to log this warning, so the fixture has to be told to accept
        // it. The heights come from the round itself and are shown regardless, while the board
        // stays empty.
        s.Fixture.AllowedWarnings.Add(ViewResultsCoop.HUB_UNAVAILABLE);
        using var log = LogCapture.Start();
        s.Play(GameMode.Coop);
        var round = (RoundCoop)s.EndRound();
        s.Host.RunFrames(2);
        var view = s.View<ViewResultsCoop>();
        Assert.Contains(ViewResultsCoop.HUB_UNAVAILABLE, log.Warnings);
        Assert.Equal(TeamDisplay.FormatHeight(round.Tower.Height), view._thisRoundScore!.Text);
        Assert.EndsWith("m", view._highscore!.Text);
        Assert.Empty(view.Lines);
    }

    [Fact]
    public void Reading_the_answer_keeps_the_first_100_lines_skips_bad_records_and_still_finds_ours_further_down()
    {
        var ours = new[] { "a", "b" };
        var records = new JsonArray();
        // Index 119 holds our record with rank 120, beyond the lines the board keeps, and its uids
        // are again in reverse.
        for (int i = 0; i < 150; i++) records.Add(i == 119 ? Record("Us ", 5f, 120, "b", "a") : Record("T" + i + " ", 100f - i, i + 1, "z"));
        // This record lacks its data and has no uids, so it is the one skipped. The record without
        // a country is kept: 150 + 3 records give 152 pairs.
        records.Add(new JsonObject { ["score"] = 1f, ["uids"] = new JsonArray() });
        var noCountry = Record("Nowhere ", 1f, 0, "q");
        noCountry.Remove("location_country_code");
        records.Add(noCountry);
        var solo = Record("Solo ", 1f, 0, "a");
        // One "Single player" record among the "Team" ones is enough here for isSolo to come back
        // true. Its lone uid "a" is only part of our pair, so it is not ours.
        solo["level_name"] = "Single player";
        records.Add(solo);

        var (pairs, isSolo) = ViewResultsCoop.ReadRecords(records, ours, out var skipped);
        Assert.Equal((152, 1, true), (pairs.Count, skipped, isSolo));
        Assert.True(pairs[119].isYours);
        Assert.False(pairs[^1].isYours);
        Assert.False(ViewResultsCoop.CompareUIDs(new JsonArray("a"), ours));

        using var s = new ViewScene();
        var view = s.View<ViewResultsCoop>();
        // Our own display is separate from the board's lines, which is how rank 120 can show
        // although the board stops at MAX_LINES.
        var own = view._ownTeamDisplays.Single();
        view.ShowLeaderboard(pairs, isSolo);
        Assert.Equal(ViewResultsCoop.MAX_LINES, view.Lines.Count);
        Assert.Equal("Single player leaderboard", view._leaderboardMode!.Text);
        Assert.Equal(("Us ", "120"), (own.Pair.team, own._rank!.Text));
        Assert.Equal(ResultsBuilder.VISIBLE_LINES, view.Lines.Count(l => l.Object.ActiveSelf));
        // A record without a country, or with one that has no picture, gets the world flag.
        Assert.All(view.Lines, l => Assert.Equal("world", l._country!.Sprite!.Name));
    }

    [Fact]
    public void A_board_with_more_lines_than_it_shows_turns_a_page_every_few_seconds_and_comes_back_to_the_first()
    {
        var records = new JsonArray();
        // Two full pages and one line more, so the third page holds a single line.
        for (int i = 0; i < ResultsBuilder.VISIBLE_LINES * 2 + 1; i++) records.Add(Record("T" + i + " ", 100f - i, i + 1, "z"));
        var (pairs, _) = ViewResultsCoop.ReadRecords(records, ["a"], out _);
        using var s = new ViewScene();
        var view = s.View<ViewResultsCoop>();
        view.Enable();
        view.ShowLeaderboard(pairs, solo: false);
        // Reads the active lines only, and trims the space that ends each team text so that it
        // compares with the plain names from Page.
        string[] Shown() => view.Lines.Where(l => l.Object.ActiveSelf).Select(l => l.Pair.team.Trim()).ToArray();
        string[] Page(int first, int count) => Enumerable.Range(first, count).Select(i => "T" + i).ToArray();

        // The first look comes 0.1 s before the page turns and the second 0.1 s after it. Whole
        // page lengths from then on keep each look 0.1 s past a turn.
        s.Host.RunSeconds(ViewResultsCoop.PAGE_SECONDS - 0.1f);
        Assert.Equal(Page(0, ResultsBuilder.VISIBLE_LINES), Shown());
        s.Host.RunSeconds(0.2f);
        Assert.Equal(Page(ResultsBuilder.VISIBLE_LINES, ResultsBuilder.VISIBLE_LINES), Shown());
        // The last page holds what is left, then the first comes back.
        s.Host.RunSeconds(ViewResultsCoop.PAGE_SECONDS);
        Assert.Equal(Page(2 * ResultsBuilder.VISIBLE_LINES, 1), Shown());
        s.Host.RunSeconds(ViewResultsCoop.PAGE_SECONDS);
        Assert.Equal(Page(0, ResultsBuilder.VISIBLE_LINES), Shown());
    }

    [Fact]
    public void Fun_facts_tell_what_happened_and_with_nothing_else_worst_and_height_come_about_half_the_time_each()
    {
        var players = HalvaneCtrlPlayers();
        var round = new RoundNoMercy(players, 1, [new Team(), new Team()]);
        var facts = new FunFacts();
        Assert.Equal(["worst", "height"], ViewResultsNoMercy.FunFactCandidates(round, facts));
        // A fixed seed makes the thousand draws the same on every run.
        Rng.InitState(4);
        int worst = 0, height = 0;
        for (int i = 0; i < 1000; i++)
        {
            var text = ViewResultsNoMercy.PickFunFact(round, facts)!;
            if (text.Contains("worst player")) worst++;
            else if (text.StartsWith("The total height", StringComparison.Ordinal)) height++;
        }
        // The sum proves that no third kind of text was picked. An even split has a standard
        // deviation of about 16 in 1000 draws, so the range of 70 either side of 500 is wide.
        Assert.Equal(1000, worst + height);
        Assert.InRange(worst, 430, 570);

        // A perfect block brings in "mvp", and the recorded events bring in "bird" and "falls".
        // Recording nib_fall twice shows that events are counted: the text says 2 nibs.
        players[1].Perfects = 2;
        facts.Record("bird_death");
        facts.Record("nib_fall");
        facts.Record("nib_fall");
        Assert.Equal(["worst", "height", "bird", "falls", "mvp"], ViewResultsNoMercy.FunFactCandidates(round, facts));
        Assert.Equal("Ada was the worst player of the round, landing 0 perfect block(s).", ViewResultsNoMercy.FunFactText("worst", round, facts));
        Assert.Equal("Ben was the MVP of the round, landing 2 perfect block(s).", ViewResultsNoMercy.FunFactText("mvp", round, facts));
        Assert.Equal("2 nibs were blown away by wind.", ViewResultsNoMercy.FunFactText("falls", round, facts));
        Assert.Equal("1 birds found death, squashed by your towers.", ViewResultsNoMercy.FunFactText("bird", round, facts));
    }

    [Fact]
    public void Every_number_on_the_screens_and_in_the_stored_score_reads_the_same_on_a_comma_decimal_machine()
    {
        var before = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. Swapping both separators
        // exposes any number formatted with the current culture: 12.35 would read 12,35.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            var round = new RoundNoMercy(HalvaneCtrlPlayers(), 1, [new Team(), new Team()]);
            Assert.Equal("12.35m", TeamDisplay.FormatHeight(12.345f));
            Assert.Equal("12.5 meters", ViewResultsCoop.ScoreString(12.5f));
            Assert.Equal("1250", PlayerDisplayText(1250));
            // Nothing has been dropped in this round, so 8.00 is what the two towers measure
            // together at the start.
            Assert.Equal("The total height of your two towers together is 8.00m", ViewResultsNoMercy.FunFactText("height", round, new FunFacts()));
        }
        finally
        {
            // Restored even when an assertion fails, so the comma culture does not leak into code
            // that runs later on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Gives the score text of a card bound to a player who already has that score. It builds its
    /// own scene, so the card is made under the culture its caller has set.
    /// </summary>
    private static string PlayerDisplayText(int value)
    {
        using var s = new ViewScene();
        var card = Scene.Instantiate(CardTemplate.Template).GetComponent<PlayerDisplay>()!;
        s.Model.Players[0].Score = value;
        card.Player = s.Model.Players[0];
        return card._score!.Text;
    }

    private static List<Player> HalvaneCtrlPlayers() => Vantora.GameLogic.HalvaneCtrl.CreateTestPlayers().Take(3).ToList();

    // scores in seat order, the seat who toppled the tower
    [Theory]
    [InlineData(new[] { 900, 900, 650, 800 }, 3)]
    [InlineData(new[] { 500, 500, 500, 500 }, 0)]
    [InlineData(new[] { 0, 350, 350, 120 }, 1)]
    public void The_winner_line_the_ranking_and_every_phone_tell_one_order(int[] scores, int guilty)
    {
        // Whoever toppled the tower comes last whatever the score: in the first case seat 3 has
        // 800 points and still ranks below the 650. In the third, seat 1 shares the top score of
        // 350 but is guilty, which leaves seat 2 to win.
        using var stage = ScreenStage.Show("Selfish play", scores.Length);
        var round = (RoundSelfish)stage.Scene.Model.CurrentGame!.CurrentRound!;
        var seats = stage.Scene.Model.Players.ToList();
        // Scores must be in place before the collapse, which ends the round they are ranked by.
        for (int i = 0; i < scores.Length; i++) seats[i].Score = scores[i];
        round.Tower.Collapse(seats[guilty]);
        stage.Host.RunSeconds(5.2f);

        var view = stage.Scene.View<ViewResultsSelfish>();
        var ranking = view.Ranking.Select(card => card.Player!).ToList();
        Assert.Same(view._winner!.Player, ranking[0]);
        Assert.Same(seats[guilty], ranking[^1]);
        for (int place = 1; place <= ranking.Count; place++)
        {
            var player = ranking[place - 1];
            Assert.Equal(place.ToString(CultureInfo.InvariantCulture), view.Ranking[place - 1]._position!.Text);
            // A phone may receive several board messages, so the last one carrying a result is
            // used. The player's id doubles as the phone's number in the hub.
            var board = stage.Hub.To(int.Parse(player.Id, CultureInfo.InvariantCulture)).Last(m => (string?)m["type"] == "board" && m["result"] is not null);
            Assert.Equal((place, ranking.Count), ((int)board["result"]!["rank"]!, (int)board["result"]!["of"]!));
        }
    }
}
