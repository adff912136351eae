/*
 * Follows the search lines of the start menu while an online game looks for an opponent. The tests
 * play the matchmaking service by calling UpdateStatus, UpdateRegion and UpdatePlayersCount on the
 * game of an OnlineMatch, then compare the menu's texts and visible parts. The wait is counted
 * from the moment a region is known, so the order of those calls and the seconds run between them
 * decide the expected values.
 */
using Plinth;
using Vantora.GameModel;
using Vantora.GameView;

namespace GameTests.View;

public sealed class MatchmakingLinesTests
{
    [Fact]
    public void The_menu_follows_the_search_region_consoles_time_waited_and_one_average_per_search_and_hides_the_counts_when_cancelled()
    {
        using var m = new OnlineMatch();
        var menu = m.Scene.View<ViewStart>();
        Assert.True(menu.IsEnabled, "the menu shows the search until the round starts");
        Assert.True(menu._networkPanel!.ActiveSelf);
        // True only when all four parts are visible, so a false result proves no more than one
        // hidden part; that is why the spinner gets its own check after the cancellation.
        bool Counting() => menu._loadingSpinner!.Object.ActiveSelf && menu._networkWaitingTimeText!.Object.ActiveSelf
            && menu._networkAverageWaitingTimeText!.Object.ActiveSelf && menu._separation!.ActiveSelf;

        m.Game.UpdateStatus("Connecting...");
        m.Game.UpdateRegion("eu");
        m.Game.UpdatePlayersCount(12);
        Assert.Equal("Connecting...", menu._networkStatus!.Text);
        Assert.Equal("Connected to region: eu | 12 console(s) online", menu._networkRegion!.Text);
        var average = menu._networkAverageWaitingTimeText!.Text;
        // Any average from 47 to 52 s is accepted, so the text itself is kept to prove later that
        // the same search does not change it.
        Assert.Matches("^Average wait 00:(4[7-9]|5[0-2])$", average);
        m.Host.RunSeconds(3.1f);
        Assert.Equal("Waiting for 00:03", menu._networkWaitingTimeText!.Text);
        Assert.True(Counting());

        // Another status of the same search keeps its average and its count.
        m.Game.UpdateStatus("Looking for an opponent.");
        m.Host.RunFrames(1);
        Assert.Equal(("Looking for an opponent.", average), (menu._networkStatus.Text, menu._networkAverageWaitingTimeText.Text));
        Assert.Equal("Waiting for 00:03", menu._networkWaitingTimeText.Text);

        // A status without a region blanks the region line; "Cancelled" stops the counts.
        m.Game.UpdateRegion("");
        Assert.Equal("", menu._networkRegion.Text);
        // The region is put back before cancelling, so that the counts vanish because of the
        // cancellation and not because the region is blank.
        m.Game.UpdateRegion("us");
        m.Game.Cancel();
        m.Host.RunFrames(1);
        Assert.Equal("Cancelled", menu._networkStatus.Text);
        Assert.False(Counting());
        Assert.False(menu._loadingSpinner!.Object.ActiveSelf);
    }

    [Fact]
    public void Before_the_service_answers_the_menu_stands_on_online_with_the_status_and_spinner_but_no_region_or_wait()
    {
        using var m = new OnlineMatch();
        var menu = m.Scene.View<ViewStart>();
        Assert.Equal(GameMode.Online, menu.SelectedMode);

        // A fresh search has the region "none" until the service says which one it serves.
        m.Game.UpdateStatus("Connecting...");
        // No region has been given yet, so the region line must stay empty even though a player
        // count has arrived.
        m.Game.UpdatePlayersCount(0);
        m.Host.RunSeconds(1.1f);
        Assert.Equal(("Connecting...", ""), (menu._networkStatus!.Text, menu._networkRegion!.Text));
        Assert.True(menu._loadingSpinner!.Object.ActiveSelf);
        Assert.False(menu._networkWaitingTimeText!.Object.ActiveSelf || menu._networkAverageWaitingTimeText!.Object.ActiveSelf || menu._separation!.ActiveSelf,
            "a wait is counted before the search has begun");

        m.Game.UpdateRegion("eu");
        m.Game.UpdatePlayersCount(3);
        // The wait starts with the region, not with the first status: counted from the start, 1.1
        // + 2.1 = 3.2 s would read 00:03, but 00:02 is expected.
        m.Host.RunSeconds(2.1f);
        Assert.Equal("Connected to region: eu | 3 console(s) online", menu._networkRegion.Text);
        Assert.Equal("Waiting for 00:02", menu._networkWaitingTimeText.Text);
        Assert.Matches("^Average wait 00:(4[7-9]|5[0-2])$", menu._networkAverageWaitingTimeText!.Text);
    }
}
