/*
 * Plays whole online matches against the Online view and its results: countdown, round markers,
 * departure of the opponent, late collapse reports and the MVP star. OnlineMatch stands in for the
 * network, setting up teams, the remote tower, the ping and, in PlayRound, a clock fixed at 100.0.
 * The results come 3 s after a collapse but 5 s after a departure, and then count down 10 s to the
 * next round or to the menu. Reload builds new views over the same model, so tests fetch View and
 * Results again after it.
 */
using Plinth;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.View;

public sealed class OnlineViewTests
{
    [Fact]
    public void A_countdown_from_2_4_s_reads_3_2_1_with_one_tick_each_then_rings_the_bell_and_starts_the_battle_music()
    {
        using var m = new OnlineMatch();
        var view = m.View;
        Assert.False(view.IsEnabled);
        // Cleared before the round starts, so that entry 0 below is the first thing the start
        // itself logs.
        m.Scene.Audio.Clear();
        var round = m.StartRound(2.4f);
        string Digit() => view._cooldown!.Text;
        int Ticks() => m.Scene.Audio.Count(a => a == "sound Cooldown");

        // The round's start brings the view up over the menu, in silence, the waiting panel gone.
        Assert.True(view.IsEnabled);
        Assert.False(m.Scene.View<ViewStart>().IsEnabled);
        Assert.False(view._waiting!.ActiveSelf);
        Assert.Equal("stop music", m.Scene.Audio[0]);
        Assert.Equal(("3", 1), (Digit(), Ticks()));
        // The digit is the time left rounded up: 2.4 s reads 3, then 2.4 - 0.45 = 1.95 reads 2,
        // 0.95 reads 1, and the last second takes it below zero.
        m.Host.RunSeconds(0.45f);
        Assert.Equal(("2", 2), (Digit(), Ticks()));
        m.Host.RunSeconds(1f);
        Assert.Equal(("1", 3), (Digit(), Ticks()));
        Assert.True(view._cooldown!.Object.ActiveSelf);
        Assert.DoesNotContain("sound Bell", m.Scene.Audio);
        m.Host.RunSeconds(1f);
        Assert.False(view.IsCountingDown);
        Assert.False(view._cooldown.Object.ActiveSelf);
        Assert.Equal(3, Ticks());
        Assert.Equal(["sound Bell", "music NoMercy"], m.Scene.Audio.SkipWhile(a => a != "sound Bell"));
        Assert.NotNull(round.Tower.CurrentBlock);

        // The corners name both teams with their flags and scores; the ping is the room's.
        Assert.Equal(("Ada's crew", "Bo's crew"), (view._teamLeft!.Text, view._teamRight!.Text));
        Assert.Equal(("fr", "jp"), (view._countryLeft!.Sprite!.Name, view._countryRight!.Sprite!.Name));
        Assert.Equal(("0", "0"), (view._scoreLeft!.Text, view._scoreRight!.Text));
        Assert.Equal("42ms", view._ping!.Text);
        // Our cards on the left with their turn positions, theirs on the right, made for this view.
        var players = view._players!;
        // Remote cards belong to the view's own player list, while the director's list holds the
        // local ones, so each side is checked through a different collection.
        Assert.Equal(3, players.RemoteDisplays.Count);
        Assert.All(players.RemoteDisplays, d => Assert.True(d.Target!.Position.X > 0f));
        Assert.All(m.Scene.Director.PlayerDisplays, d => Assert.True(d.Target!.Position.X < 0f));

        // Our tower about to fall glows on its side; a warning from a tower in the middle changes no glow.
        var warn = typeof(Tower).GetMethod("OnWarnStateChanged", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!;
        warn.Invoke(round.Tower, [new TowerWarnStateChangedEventArgs(true)]);
        // The tower moves to the centre before the "false" warning is sent: if the view ignored
        // the position, that warning would put out the left glow and the expected pair would fail.
        round.Tower.SetMeta("", TowerPosition.Center);
        warn.Invoke(round.Tower, [new TowerWarnStateChangedEventArgs(false)]);
        Assert.Equal((true, false), (view._warningLeft!.GetBool(ViewOnline.WARNING_PARAM), view._warningRight!.GetBool(ViewOnline.WARNING_PARAM)));
    }

    [Fact]
    public void After_a_round_won_by_the_right_then_one_by_the_left_the_markers_read_right_then_left_and_the_next_round_comes_10_s_later()
    {
        using var m = new OnlineMatch();
        // 'L' makes the left tower fall, so the point and the marker go to the right.
        m.PlayRound('L');
        m.Host.RunSeconds(3.1f);
        Assert.True(m.Results.IsEnabled);
        Assert.Equal("R    ", Markers(m.Results));
        // After an ordinary round the loser's board stays Default; Defeat appears only when a team
        // has left the match.
        Assert.Equal((OnlineViewsBuilder.Default, OnlineViewsBuilder.Victory), (m.Results._teamLeft!.BoardColor, m.Results._teamRight!.BoardColor));
        m.Reload();

        var view = m.View;
        Assert.True(view.IsEnabled, "a reload during an online match shows the Online view at once");
        Assert.Equal(("0", "1"), (view._scoreLeft!.Text, view._scoreRight!.Text));
        // PlayRound gives the game newly built teams, yet the result below is 1-1, so the tally
        // must outlive the team objects.
        m.PlayRound('R');
        var results = m.Results;
        m.Host.RunSeconds(2.9f);
        Assert.False(results.IsEnabled);
        m.Host.RunSeconds(0.2f);
        Assert.True(results.IsEnabled);
        Assert.Equal("RL   ", Markers(results));
        Assert.Equal((OnlineViewsBuilder.Victory, OnlineViewsBuilder.Default), (results._teamLeft!.BoardColor, results._teamRight!.BoardColor));
        Assert.Equal(("1", "1"), (results._teamLeft._score!.Text, results._teamRight._score!.Text));
        Assert.Equal(ViewResultsOnline.NEXT_ROUND_COOLDOWN, results._cooldownTarget!.Text);

        var counts = new List<string>();
        // Moves the sampling to about half a second into the countdown, away from the digit
        // changes. The ten samples fall near 0.5, 1.5 and so on up to 9.5 s, reading 10 down to 1,
        // and the loop ends near 10.5 s, after the next round was asked for.
        m.Host.RunSeconds(0.4f);
        for (int i = 0; i < 10; i++)
        {
            counts.Add(results._cooldown[0].Text);
            m.Host.RunSeconds(1f);
        }
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1"], counts);
        Assert.True(m.Scene.Director.IsFadingOut, "no next round asked for 10 s after the results");
    }

    /// <summary>
    /// The departure arrives either through the round, with a reason to show, or as a plain
    /// cancellation of the game, where the view falls back to "Your opponent left". The guest case
    /// puts our team on the right.
    /// </summary>
    [Theory]
    [InlineData("round", "Connection lost", "Connection lost", true)]
    [InlineData("round", "Your opponent left", "Your opponent left", false)]
    [InlineData("game", "", "Your opponent left", true)]
    public void The_opponent_gone_marks_our_team_the_winner_and_theirs_gone_and_counts_back_to_the_menu_once(string how, string reason, string shown, bool weHost)
    {
        using var m = new OnlineMatch(weHost);
        var round = m.StartRound();
        // Only 1.2 s of the 3 s countdown have passed, so the departure interrupts it and the
        // digits must disappear.
        m.Host.RunSeconds(1.2f);
        var view = m.View;
        m.Scene.Audio.Clear();

        if (how == "round") round.HandleOpponentDisconnection(reason);
        else m.Game.Cancel();
        m.Host.RunFrames(1);
        Assert.Equal(GameState.Cancelled, m.Game.State);
        Assert.True(view._disconnected!.ActiveSelf);
        Assert.Equal(shown, view._disconnectedReason!.Text);
        Assert.False(view._cooldown!.Object.ActiveSelf);
        // Later reports of the same departure change nothing.
        round.HandleOpponentDisconnection("Connection lost");
        m.Game.Cancel();
        Assert.Equal(shown, view._disconnectedReason.Text);
        Assert.Equal(1, m.Scene.Audio.Count(a => a == "music Lose"));

        var results = m.Results;
        // The steps end at 4.9 and 5.1 s, around the 5 s delay that applies to a departure.
        m.Host.RunSeconds(4.9f);
        Assert.False(results.IsEnabled);
        m.Host.RunSeconds(0.2f);
        Assert.True(results.IsEnabled);
        // The host plays on the left and the guest on the right, so the checks below speak of ours
        // and theirs and not of sides.
        var (ours, theirs) = weHost ? (results._teamLeft!, results._teamRight!) : (results._teamRight!, results._teamLeft!);
        Assert.True(theirs.IsDisconnected);
        Assert.Equal((OnlineViewsBuilder.Victory, OnlineViewsBuilder.Defeat), (ours.BoardColor, theirs.BoardColor));
        Assert.False(ours.IsDisconnected);
        Assert.Equal(ViewResultsOnline.MENU_BACK_COOLDOWN, results._cooldownTarget!.Text);
        // No round was finished, so all five markers stay blank.
        Assert.Equal("     ", Markers(results));

        // One set of member cards and one countdown, whatever comes after.
        m.Game.Cancel();
        // Calls the view's own entry points again, on top of the repeated cancellation. A second
        // pass would add member cards beyond our 4 and their 3, or play "music Lose" twice.
        view.ShowDisconnectAndLeave("Connection lost");
        view.ShowEnd();
        m.Host.RunSeconds(1f);
        Assert.Equal((4, 3), (ours.Members.Count, theirs.Members.Count));
        Assert.Equal(1, m.Scene.Audio.Count(a => a == "music Lose"));
        Assert.Equal("9", results._cooldown[0].Text);
        // The results have been up for about 1.1 s, which is why the count reads 9. This step
        // reaches about 9.6 s, still short of the 10 s limit, and the next one about 10.2 s, past
        // it.
        m.Host.RunSeconds(8.5f);
        Assert.False(m.Scene.Director.IsFadingOut);
        m.Host.RunSeconds(0.6f);
        Assert.True(m.Scene.Director.IsFadingOut, "no way back to the menu 10 s after the results");
        // Gives the fade time to finish and the scene time to load; only then is the game gone
        // from the model and the menu back.
        m.Host.RunSeconds(1.1f);
        Assert.Null(m.Scene.Model.CurrentGame);
        Assert.True(m.Scene.View<ViewStart>().IsEnabled, "the match gone, the menu comes back");
    }

    [Fact]
    public void A_match_given_up_between_rounds_after_the_reload_still_counts_back_to_the_menu()
    {
        using var m = new OnlineMatch();
        m.PlayRound('R');
        m.Reload();
        // No round has been started since the reload, so the new view has to react to the
        // cancelled game alone.
        m.Game.Cancel();
        m.Host.RunFrames(1);
        Assert.Equal(ViewOnline.OPPONENT_LEFT, m.View._disconnectedReason!.Text);
        m.Host.RunSeconds(5.1f);
        var results = m.Results;
        Assert.True(results.IsEnabled);
        Assert.True(results._teamRight!.IsDisconnected);
        Assert.Equal(("1", ViewResultsOnline.MENU_BACK_COOLDOWN), (results._teamLeft!._score!.Text, results._cooldownTarget!.Text));
        // Covers the 10 s countdown, the fade and the loading of the menu in one step.
        m.Host.RunSeconds(11.2f);
        Assert.True(m.Scene.View<ViewStart>().IsEnabled, "no way back to the menu");
    }

    [Fact]
    public void A_late_report_of_an_earlier_collapse_moves_the_point_on_the_results_already_shown()
    {
        using var m = new OnlineMatch();
        var round = m.PlayRound('L');
        m.Host.RunSeconds(3.1f);
        var results = m.Results;
        Assert.Equal("R    ", Markers(results));

        // Our tower fell at 100.0 on the fixed clock. A remote collapse at 99.5 is earlier, so the
        // right tower now counts as the first to fall and the point moves from right to left.
        round.RemoteTower!.Collapse(99.5);
        m.Host.RunFrames(1);
        Assert.Equal("L    ", Markers(results));
        Assert.Equal((OnlineViewsBuilder.Victory, OnlineViewsBuilder.Default), (results._teamLeft!.BoardColor, results._teamRight!.BoardColor));
        Assert.Equal(("1", "0"), (results._teamLeft._score!.Text, results._teamRight._score!.Text));
        // Redrawing the results must replace the member cards and not add to them: still four of
        // ours and three of theirs.
        Assert.Equal((4, 3), (results._teamLeft.Members.Count, results._teamRight.Members.Count));
        // The same countdown goes on.
        m.Host.RunSeconds(1f);
        Assert.Equal("9", results._cooldown[0].Text);
    }

    [Fact]
    public void The_results_star_the_best_local_player_and_never_a_remote_one()
    {
        using var m = new OnlineMatch();
        Player? best = null;
        // The perfects are set in the callback because StartRound assigns the teams, so TeamLeft
        // has its players only once the round is running.
        m.PlayRound('R', round =>
        {
            best = m.Game.TeamLeft.Players[2];
            best.Perfects = 3;
            // More than the 3 of our best player, so a search across both teams would pick this
            // remote player and fail the checks below.
            m.Remote[1].Perfects = 5;
        });
        m.Host.RunSeconds(3.1f);
        var results = m.Results;
        var left = results._teamLeft!;
        Assert.Equal([false, false, true, false], left.Members.Select(c => c._mvpStar!.ActiveSelf));
        Assert.Equal(best!.Nickname + " is the MVP: 3 perfect(s)", left._mvpText!.Text);
        Assert.True(left._mvpContainer!.ActiveSelf);
        Assert.All(results._teamRight!.Members, c => Assert.False(c._mvpStar!.ActiveSelf));
        Assert.False(results._teamRight._mvpContainer!.ActiveSelf);
    }

    /// <summary>
    /// Joins the character shown by each round marker, with a space for a round not yet won: "RL
    /// " means right, then left, and three rounds open.
    /// </summary>
    private static string Markers(ViewResultsOnline results) => new(results._rounds.Select(r => r.Shown).ToArray());
}
