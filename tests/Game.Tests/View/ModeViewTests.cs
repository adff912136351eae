/*
 * Covers the views of the local modes: the delayed results of Coop and Selfish, the NoMercy
 * countdown, and the NoMercy overlay. Each test starts a mode through ViewScene.Play, steps the
 * host to either side of a deadline, and checks view state together with s.Audio, the ordered log
 * of sounds, music and fades. Because that log is compared entry by entry, a new sound in these
 * views can fail a test even when its timing is right.
 */
using Plinth;
using Vantora.GameModel;
using Vantora.GameView;

namespace GameTests.View;

public sealed class ModeViewTests
{
    [Theory]
    [InlineData(GameMode.Coop)]
    [InlineData(GameMode.Selfish)]
    public void The_results_come_5_s_after_the_end_with_the_woosh_and_the_results_music_and_the_effects_fade_from_2_5_s(GameMode mode)
    {
        using var s = new ViewScene();
        s.Fixture.AllowedWarnings.Add(ViewResultsCoop.HUB_UNAVAILABLE);
        s.Play(mode);
        AbstractLocalView results = mode == GameMode.Coop ? s.View<ViewResultsCoop>() : s.View<ViewResultsSelfish>();
        Assert.False(results.IsEnabled);
        // Drops what starting the round logged, so the exact list at the end begins with the end
        // of the round.
        s.Audio.Clear();

        s.EndRound();
        s.Host.RunFrames(1);
        Assert.Equal(["music Lose"], s.Audio);
        // Leaving aside the single frame above, the steps add up to 2.45, 2.55, 4.95 and 5.05 s,
        // one pair around the fade at 2.5 s and one around the results at 5 s.
        s.Host.RunSeconds(2.45f);
        Assert.DoesNotContain("fade fx", s.Audio);
        s.Host.RunSeconds(0.1f);
        Assert.Contains("fade fx", s.Audio);
        s.Host.RunSeconds(2.4f);
        Assert.False(results.IsEnabled);
        s.Host.RunSeconds(0.1f);
        Assert.True(results.IsEnabled);
        Assert.Equal(["music Lose", "fade fx", "sound Woosh", "music Leaderboard"], s.Audio);
    }

    [Fact]
    public void NoMercy_counts_3_2_1_a_tick_each_starts_the_round_at_3_s_with_the_bell_and_round_2_counts_down_at_once()
    {
        using var s = new ViewScene();
        var game = (GameNoMercy)s.Play(GameMode.NoMercy);
        var view = s.View<ViewNoMercy>();
        string Digit() => view._textsCooldown[^1].Text;
        int Ticks() => s.Audio.Count(a => a == "sound Cooldown");

        // The teams shared out at the team creation screen, the countdown begins.
        Assert.NotEmpty(game.TeamLeft.Players);
        Assert.NotEmpty(game.TeamRight.Players);
        // The first digit and its tick are already there when Play returns, so two more ticks
        // complete the three.
        Assert.Equal(("3", 1), (Digit(), Ticks()));
        Assert.True(view._cooldown!.ActiveSelf);
        s.Host.RunSeconds(1f);
        Assert.Equal(("2", 2), (Digit(), Ticks()));
        s.Host.RunSeconds(1f);
        Assert.Equal(("1", 3), (Digit(), Ticks()));
        Assert.Equal(RoundState.Created, game.CurrentRound!.State);
        // The total is now 3.02 s, just past the end; the tick count must stay at 3, as reaching
        // zero makes no tick.
        s.Host.RunSeconds(1.02f);
        Assert.Equal(RoundState.Started, game.CurrentRound!.State);
        Assert.Equal(3, Ticks());
        Assert.Equal(["sound Bell", "music NoMercy"], s.Audio.SkipWhile(a => a != "sound Bell"));
        Assert.False(view._cooldown.ActiveSelf);

        s.EndRound();
        s.Host.RunSeconds(5.1f);
        Assert.True(s.View<ViewResultsNoMercy>().IsEnabled);
        // Loading the scene builds new views while the model keeps its game, so the view has to be
        // fetched again and the game now holds two rounds.
        Scene.Load(Vantora.GameScene.MainScene.NAME);
        s.Host.RunFrames(2);
        var again = s.View<ViewNoMercy>();
        Assert.NotSame(view, again);
        Assert.True(again.IsCountingDown);
        Assert.Equal(2, game.Rounds.Count);
        Assert.Equal("3", again._textsCooldown[^1].Text);
    }

    [Fact]
    public void The_NoMercy_overlay_glows_on_the_side_of_a_warned_tower_and_shows_the_team_scores()
    {
        using var s = new ViewScene();
        var game = (GameNoMercy)s.Play(GameMode.NoMercy);
        // Runs past the 3 s countdown, so the round is under way when the overlay is read.
        s.Host.RunSeconds(3.1f);
        var overlay = s.View<ViewNoMercyIngame>();
        var round = (RoundNoMercy)game.CurrentRound!;
        Assert.Equal("0", overlay._scoreLeft[0].Text);
        // Each team's cards stand on its own side of the screen.
        foreach (var card in s.Director.PlayerDisplays)
            Assert.Equal(game.TeamLeft.Contains(card.Player!), card.Target!.Position.X < 0f);

        // Raises the warning directly instead of making a tower lean. The method is found by name,
        // so renaming it fails here at run time, not at compile time.
        typeof(Tower).GetMethod("OnWarnStateChanged", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
            .Invoke(round.TowerRight, [new TowerWarnStateChangedEventArgs(true)]);
        s.Host.RunFrames(10);
        Assert.True(overlay._warningRight!.GetBool(ViewNoMercyIngame.WARNING_PARAM));
        Assert.False(overlay._warningLeft!.GetBool(ViewNoMercyIngame.WARNING_PARAM));
    }
}
