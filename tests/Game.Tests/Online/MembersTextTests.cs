/*
 * Checks the text that carries a team between screens. GetMembersAsString writes each player as
 * nickname, colour and optional picture, and ReadMembers turns such a text back into players,
 * keeping what it can of a malformed one. The team's name and the country code, which are
 * published beside the members, are checked here too.
 */
using System.Globalization;
using GameTests.Model;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>The members text a screen publishes for its team and reads back for the other's: its form, and what a hostile one does.</summary>
public sealed class MembersTextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fixture is created and
    /// disposed around every one of them.
    /// </summary>
    private readonly ModelFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Players_are_joined_in_order_with_their_colour_in_invariant_round_trip_form_and_a_picture_only_when_they_have_one()
    {
        var ana = new Player("1", new Color(0.8117647f, 0.1f, 1f), 1, "Ana");
        var bo = new Player("2", new Color(0f, 0.33333334f, 0.5f), 2, "Bo") { PictureURL = "http://10.0.0.2:7777/identicon?=Bo&size=320" };
        var before = CultureInfo.CurrentCulture;
        try
        {
            // A screen set to a comma-decimal language sends the same text as any other.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            // The culture belongs to the running thread and would leak into later tests, hence the
            // finally block that puts the old one back.
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("Ana%|%0.8117647;0.1;1%/%Bo%|%0;0.33333334;0.5%|%http://10.0.0.2:7777/identicon?=Bo&size=320",
                GameOnlineCtrl.GetMembersAsString([ana, bo]));
            var back = GameOnlineCtrl.ReadMembers(GameOnlineCtrl.GetMembersAsString([ana, bo]));
            // The text holds red, green and blue but no alpha, so colours come back opaque. The
            // components compare exactly because the round-trip form loses no digits.
            Assert.Equal(new[] { ana.Color, bo.Color.WithAlpha(1f) }, back.Select(p => p.Color));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        Assert.Equal("", GameOnlineCtrl.GetMembersAsString([]));
    }

    [Fact]
    public void Separators_in_a_nickname_are_taken_out_so_the_text_still_reads_as_the_same_players()
    {
        // Left in, the separators would split this nickname: "A" would become an entry of its own,
        // and "b" a player with "c" as its colour.
        var tricky = new Player("1", new Color(1f, 0f, 0f), 1, "A%/%b%|%c");
        var plain = new Player("2", new Color(0f, 1f, 0f), 2, "D");
        var text = GameOnlineCtrl.GetMembersAsString([tricky, plain]);
        Assert.Equal("Abc%|%1;0;0%/%D%|%0;1;0", text);
        Assert.Equal(new[] { "Abc", "D" }, GameOnlineCtrl.ReadMembers(text).Select(p => p.Nickname));
    }

    [Fact]
    public void A_game_with_nobody_in_it_is_the_forever_alone_team()
    {
        Assert.Equal("Forever alone team", GameOnlineCtrl.GetTeamName(new GameOnline(new List<Player>())));
        // With players present, the team is named after the first of them.
        Assert.Equal("P1's crew", GameOnlineCtrl.GetTeamName(new GameOnline(ModelFixture.Players(2))));
    }

    /// <summary>Whatever the other screen sends, reading it never throws: short entries are skipped, bad colours are white, components are kept within 0 to 1.</summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("%/%%/%", "")]
    [InlineData("Solo", "")]
    [InlineData("Zoé%|%0.5;0.25;1", "Zoé 8405247 0.5;0.25;1")]
    [InlineData("Zoé%|%0,5;0,25;1", "Zoé 16777215 1;1;1")]
    [InlineData("Zoé%|%NaN;1;1%/%Yann%|%1;0", "Zoé 16777215 1;1;1|Yann 16777215 1;1;1")]
    [InlineData("%|%%|%%/%Bo%|%-2;7;0.5%|%", " 16777215 1;1;1|Bo 65408 0;1;0.5")]
    [InlineData("Short%/%Bo%|%0;0;1%|%%|%extra", "Bo 255 0;0;1")]
    public void A_hostile_members_text_gives_the_players_it_can_and_never_throws(string? members, string expected)
    {
        // A colour is taken whole or not at all: "0,5;0,25;1", NaN or a missing component gives
        // white, 16777215. Numbers that parse are clamped, so -2;7;0.5 becomes 0;1;0.5 with id 255
        // * 256 + 128 = 65408. An entry without a colour field, such as "Solo", is dropped, but an
        // empty nickname with an empty colour field is kept.
        var players = GameOnlineCtrl.ReadMembers(members);
        Assert.All(players, p => Assert.Equal(-1, p.Number));
        Assert.Equal(expected, string.Join("|", players.Select(p =>
            $"{p.Nickname} {p.Id} {string.Join(';', new[] { p.Color.R, p.Color.G, p.Color.B }.Select(v => v.ToString(CultureInfo.InvariantCulture)))}")));
    }

    [Fact]
    public void No_more_players_are_read_than_can_sit_in_front_of_one_screen()
    {
        // All 500 entries are well formed, so only the limit on players can shorten the result.
        var crowd = string.Join("%/%", Enumerable.Range(0, 500).Select(i => $"N{i}%|%0;0;0"));
        Assert.Equal(Controller.MAX_PLAYERS, GameOnlineCtrl.ReadMembers(crowd).Count);
    }

    /// <summary>
    /// The length alone does not decide: "f1" has two characters but a digit among them, so it
    /// falls back to "world" just as null and the empty text do.
    /// </summary>
    [Theory]
    [InlineData("fr", "fr")]
    [InlineData("FR", "fr")]
    [InlineData("world", "world")]
    [InlineData("fra", "world")]
    [InlineData("f1", "world")]
    [InlineData("", "world")]
    [InlineData(null, "world")]
    public void A_country_is_a_lowercase_two_letter_code_or_the_world(string? sent, string kept) =>
        Assert.Equal(kept, Vantora.GameLogic.Networking.OnlineSession.CountryOf(sent));
}
