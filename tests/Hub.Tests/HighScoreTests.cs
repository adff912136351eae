/*
 * Checks how high scores are stored, ranked, limited and kept on disk, first on HighScoreStore
 * directly and then through the hub's events. The direct tests open stores on one database path
 * inside a temporary folder that belongs to the test instance, so a second call of Store() reopens
 * the same data. Dispose releases the pooled connections before it deletes the folder.
 */
using System.Text.Json.Nodes;
using Plinth;
using Plinth.Hub;

namespace HubTests;

public sealed class HighScoreTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests from seeing each other's scores.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hub-tests", Guid.NewGuid().ToString("N"));

    private HighScoreStore Store() => new(Path.Combine(_folder, "highscores.db"));

    private static JsonObject Team(string team, int perfects) => new() { ["team"] = team, ["perfects"] = perfects };

    [Fact]
    public void A_stored_record_comes_back_with_every_field_and_its_world_rank()
    {
        var store = Store();
        store.Store("Team", "1.2", 10f, ["u1", "u2"], Team("Ann Bob ", 3), "10 meters");
        // The rank is worked out against what is already stored: 12.5 beats the earlier 10, so
        // this record comes back with world rank 1.
        var record = store.Store("Team", "1.2", 12.5f, ["u3"], Team("Cleo ", 1), "12.5 meters");

        Assert.Equal("Team", (string?)record["level_name"]);
        Assert.Equal(12.5f, (float)record["score"]!);
        Assert.Equal("12.5 meters", (string?)record["score_string"]);
        Assert.Equal("Cleo ", (string?)record["data"]!["team"]);
        Assert.Equal(1, (int)record["data"]!["perfects"]!);
        Assert.Equal(["u3"], record["uids"]!.AsArray().Select(u => (string)u!));
        Assert.Equal(1, (int)record["ranks"]!["world"]!);
        Assert.Equal("world", (string?)record["location_country_code"]);
        Assert.Equal("", (string?)record["location_country_name"]);
    }

    [Fact]
    public void Records_are_ranked_by_score_within_level_name_and_version_and_ties_share_a_rank()
    {
        var store = Store();
        store.Store("Team", "1.2", 5f, ["a"], Team("A ", 0), "5");
        store.Store("Team", "1.2", 9f, ["b"], Team("B ", 0), "9");
        store.Store("Team", "1.2", 7f, ["c"], Team("C ", 0), "7");
        store.Store("Team", "1.2", 7f, ["d"], Team("D ", 0), "7");
        // This score of 99 and the 50 below would lead the list if version or level name were
        // ignored; neither may appear in the answer.
        store.Store("Team", "1.1", 99f, ["e"], Team("E ", 0), "99");
        store.Store("Single player", "1.2", 50f, ["f"], Team("F ", 0), "50");

        var all = store.Request("Team", "1.2", [], total: -1, top: -1);
        Assert.Equal(["B ", "C ", "D ", "A "], all.Select(r => (string)r!["data"]!["team"]!));
        // A rank is one more than the number of better scores. The two 7s have one above them and
        // share rank 2; the 5 has three above it and gets 4, so rank 3 is left out.
        Assert.Equal([1, 2, 2, 4], all.Select(r => (int)r!["ranks"]!["world"]!));
    }

    [Theory]
    [InlineData(2, -1, new[] { "9", "8" })]
    [InlineData(-1, 3, new[] { "9", "8", "7" })]
    [InlineData(0, -1, new string[0])]
    [InlineData(-1, 0, new string[0])]
    public void Top_and_total_limit_the_answer_and_minus_one_means_no_limit(int top, int total, string[] expected)
    {
        var store = Store();
        // The scores are stored out of order, so a sorted answer cannot come from the order of
        // insertion.
        foreach (int s in new[] { 5, 9, 7, 8, 6 }) store.Store("Team", "1.2", s, [$"u{s}"], Team("", 0), s.ToString());
        // Request takes total before top, the reverse of this method's parameters. With top 2 and
        // no total the answer is 9 and 8; with total 3 and no top it is 9, 8 and 7.
        var answer = store.Request("Team", "1.2", [], total, top);
        Assert.Equal(expected, answer.Select(r => (string)r!["score_string"]!));
    }

    [Fact]
    public void Records_of_the_asked_uids_join_the_top_ones_in_rank_order()
    {
        var store = Store();
        foreach (int s in new[] { 5, 9, 7, 8, 6 }) store.Store("Team", "1.2", s, [$"u{s}", "shared"], Team("", 0), s.ToString());
        // Top 1 brings in the 9, and u5 adds its own record at rank 5. The record of u9 is already
        // there and is not repeated, and an unknown uid adds nothing.
        var answer = store.Request("Team", "1.2", ["u5", "u9", "nobody"], total: -1, top: 1);
        Assert.Equal(["9", "5"], answer.Select(r => (string)r!["score_string"]!));
        Assert.Equal([1, 5], answer.Select(r => (int)r!["ranks"]!["world"]!));
    }

    [Theory]
    [InlineData("x'; DROP TABLE scores; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("Robert'); DELETE FROM scores;")]
    public void Names_and_uids_are_data_never_sql(string text)
    {
        var store = Store();
        store.Store("Team", "1.2", 1f, ["u"], Team("", 0), "1");
        store.Store(text, text, 2f, [text], new JsonObject { ["team"] = text }, text);
        // With top 0 nothing comes in by rank, so the record has to be found through its uid,
        // which is the awkward text itself.
        Assert.Equal(text, (string?)store.Request(text, text, [text], -1, 0).Single()!["data"]!["team"]);
        // The first record must still be there, and alone: text that ran as a statement could have
        // removed it or let the other record in.
        Assert.Single(store.Request("Team", "1.2", [], -1, -1));
    }

    [Fact]
    public void Scores_survive_a_new_store_on_the_same_file_and_a_corrupt_file_is_replaced()
    {
        Store().Store("Team", "1.2", 3f, ["u"], Team("", 0), "3");
        // A separate store object reads the score, so it must come from the file and not from
        // memory.
        Assert.Single(Store().Request("Team", "1.2", [], -1, -1));

        using var log = LogCapture.Start();
        // Replaces the database with plain text. The next store has to start empty, log a warning,
        // and leave a file with .corrupt added to the name.
        File.WriteAllText(Path.Combine(_folder, "highscores.db"), "this is not a database, just some text to make it look bad");
        var fresh = Store();
        Assert.Empty(fresh.Request("Team", "1.2", [], -1, -1));
        fresh.Store("Team", "1.2", 4f, ["u"], Team("", 0), "4");
        Assert.Single(fresh.Request("Team", "1.2", [], -1, -1));
        Assert.Contains(log.Warnings, w => w.Contains("unreadable"));
        Assert.True(File.Exists(Path.Combine(_folder, "highscores.db.corrupt")));
    }

    [Fact]
    public async Task The_hub_stores_and_answers_off_the_calling_thread_through_its_events()
    {
        await using var hub = await TestHub.StartAsync();
        JsonObject? stored = null;
        JsonArray? answer = null;
        hub.Server.HighScoreStored += r => stored = r;
        hub.Server.HighScoresReceived += a => answer = a;

        var data = Team("Ann Bob ", 4);
        hub.Server.StoreHighScore("Team", "1.2", 8.25f, ["u1", "u2"], data, "8.25 meters");
        // The object is changed right after the call, perhaps before the record is written. The
        // old team name is expected below, so the hub must have taken its own copy by the time
        // StoreHighScore returned.
        data["team"] = "changed by the game afterwards";
        Assert.True(Wait.Until(() => stored is not null));
        Assert.Equal("Ann Bob ", (string?)stored!["data"]!["team"]);

        hub.Server.RequestHighScores("Team", "1.2", [], [], -1, -1);
        Assert.True(Wait.Until(() => answer is not null));
        Assert.Equal(1, (int)answer!.Single()!["ranks"]!["world"]!);
        Assert.StartsWith(hub.Folder, hub.Server.HighScorePath);
    }

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open, which can block the deletion on
        // some systems, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The hub test never creates this folder. The DirectoryNotFoundException that follows is
        // an IOException and is ignored here as well.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
