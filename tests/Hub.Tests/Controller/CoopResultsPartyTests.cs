/*
 * Plays one Coop round with two phones on a real hub and checks that its result comes back as the
 * leaderboard line. Frames keep running after the collapse, because the board arrives from the hub
 * some time later.
 */
using Plinth;
using Vantora.GameModel;
using Vantora.GameView;

namespace HubTests.Controller;

/// <summary>The Coop results against the real hub: the round is stored in its high-score store and read back as the board.</summary>
public sealed class CoopResultsPartyTests
{
    [Fact]
    public async Task A_round_of_two_phones_goes_into_the_team_table_and_comes_back_as_our_line()
    {
        await using var party = await PartyScene.StartAsync();
        var (ada, _) = await party.JoinAsync("uid-ada-0001", "Ada");
        var (ben, _) = await party.JoinAsync("uid-ben-0002", "Ben");
        Assert.True(await party.RunUntilAsync(() => party.Model.Players.Count == 2));
        var round = (RoundCoop)party.StartRound(GameMode.Coop);
        round.Tower.Collapse(party.Model.Players[0]);

        // Inactive objects are included, since the view need not be showing right after the
        // collapse.
        var results = Scene.FindObjectsOfType<ViewResultsCoop>(includeInactive: true).Single();
        Assert.True(await party.RunUntilAsync(() => results.Lines.Count > 0), "no leaderboard came back from the hub");
        var line = Assert.Single(results.Lines);
        // The team name is each nickname followed by a space, hence the trailing one. Rank 1 holds
        // because PartyScene gives the hub a new data folder.
        Assert.Equal(("Ada Ben ", 1, true), (line.Pair.team, line.Pair.rank, line.Pair.isYours));
        Assert.Equal("Team leaderboard", results._leaderboardMode!.Text);
        Assert.Equal(("1", TeamDisplay.FormatHeight(round.HeightLevel)), (line._rank!.Text, line._score!.Text));
        Assert.Equal("Ada Ben ", results._ownTeamDisplays.Single().Pair.team);
        await ada.DisposeAsync();
        await ben.DisposeAsync();
    }
}
