/*
 * Plays two complete party scenarios through simulated keys, reading the model to decide which key
 * comes next and when. A test walks the menu, waits with WaitForStartedRound, lets ToTheNextRound
 * drop blocks until the tower falls, then waits for the next round and makes one drop in it. Frame
 * limits on the waits turn a stalled game into a failed test. The steps share one SceneFixture and
 * build on each other, so their order matters.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;
using GameTests.Stage;

namespace GameTests.Screens;

/// <summary>
/// A party with the keyboard alone (no hub: the development players), from launch to the first drop of round 2, keys
/// injected into the headless host frame by frame as a player would press them.
/// </summary>
public class KeyboardPartyTests
{
    private static Halvane Model => HalvaneCtrl.Model!;

    /// <summary>
    /// The key is read in the one frame run here, so shift has to be held before it and released
    /// after it.
    /// </summary>
    private static void Press(SceneFixture f, Key key, bool shift = false)
    {
        if (shift) Input.ReportKeyHeld(Key.LeftShift, true);
        Input.SimulateKeyDown(key);
        f.Host.RunFrames(1);
        if (shift) Input.ReportKeyHeld(Key.LeftShift, false);
    }

    /// <summary>
    /// Ordered by player number: player 1 is at index 0.
    /// </summary>
    private static readonly Key[] s_digits = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8];

    // Every player whose turn it is drops at once, wherever the rope is: towers built like that soon fall.
    private static bool DropAll(SceneFixture f, IRound round)
    {
        // Blocks already released and players off turn are skipped, because a digit off turn would
        // use that player's malus instead.
        foreach (var tower in round.GetTowers())
            if (tower.CurrentBlock is { State: BlockState.Hanging, Player: { IsCurrent: true } p }) Input.SimulateKeyDown(s_digits[p.Number - 1]);
        f.Host.RunFrames(1);
        return round.State == RoundState.Closed;
    }

    /// <summary>
    /// Passing the previous round as after keeps the wait from being satisfied by that round; null
    /// accepts whichever round is started.
    /// </summary>
    private static IRound WaitForStartedRound(SceneFixture f, IRound? after = null)
    {
        Assert.True(f.Host.RunUntil(() => Model.CurrentGame?.CurrentRound is { State: RoundState.Started } r && r != after, 600), "no round started");
        return Model.CurrentGame!.CurrentRound!;
    }

    private static void FirstDrop(SceneFixture f, IRound round)
    {
        // The block is taken before the wait, so the final check looks at this same one even if
        // the tower has moved on to another.
        var block = round.GetTowers()[0].CurrentBlock!;
        Assert.True(f.Host.RunUntil(() => block.Player!.IsCurrent, 120));
        Press(f, s_digits[block.Player!.Number - 1]);
        Assert.NotEqual(BlockState.Hanging, block.State);
    }

    private static void ToTheNextRound(SceneFixture f, IRound round)
    {
        // The condition plays as well as tests: each poll presses the digits and runs a frame of
        // its own through DropAll.
        Assert.True(f.Host.RunUntil(() => DropAll(f, round), 20000), "the tower never fell");
        var controller = Scene.FindFirst<Controller>()!;
        // N counts only once the results are shown, so the key has to wait for them.
        Assert.True(f.Host.RunUntil(() => controller.IsEndScreenShown, 400), "no results");
        Press(f, Key.N);
    }

    [Fact]
    public void Coop_from_launch_to_the_first_drop_of_round_two()
    {
        using var f = new SceneFixture();
        // Without phones there is no hub to keep the world's best teams.
        f.AllowedWarnings.Add("the controller hub is unavailable");
        f.Host.RunFrames(30);
        var menu = Scene.FindFirst<ViewStart>()!;
        Press(f, Key.Left);
        Assert.Equal(GameMode.Coop, menu.SelectedMode);
        Press(f, Key.H);
        Assert.True(menu.IsInstructionsVisible);
        f.Host.RunFrames(30);
        // Closes the instructions again before Enter starts the game.
        Press(f, Key.H);
        Press(f, Key.Enter);
        Assert.IsType<GameCoop>(Model.CurrentGame);

        var first = WaitForStartedRound(f);
        ToTheNextRound(f, first);
        var second = WaitForStartedRound(f, first);
        Assert.Equal(2, second.Number);
        FirstDrop(f, second);
    }

    [Fact]
    public void NoMercy_from_launch_through_team_creation_to_the_first_drop_of_round_two()
    {
        using var f = new SceneFixture();
        f.Host.RunFrames(30);
        Press(f, Key.Right);
        Press(f, Key.Enter);
        var game = Assert.IsType<GameNoMercy>(Model.CurrentGame);
        f.Host.RunFrames(2);
        var teams = Scene.FindFirst<ViewTeamCreation>()!;
        Assert.True(teams.IsEnabled);
        Press(f, Key.Alpha1);
        Press(f, Key.Alpha2, shift: true);
        Press(f, Key.Alpha3);
        Press(f, Key.Alpha4, shift: true);
        Assert.Equal([1, 3], game.TeamLeft.Players.Select(p => p.Number));
        Assert.Equal([2, 4], game.TeamRight.Players.Select(p => p.Number));
        Press(f, Key.Enter);
        Assert.False(teams.IsEnabled);

        var first = WaitForStartedRound(f);
        ToTheNextRound(f, first);
        // Round 2 counts down at once, without team creation.
        var second = WaitForStartedRound(f, first);
        Assert.False(Scene.FindObjectsOfType<ViewTeamCreation>(includeInactive: true).Single().IsEnabled);
        Assert.Equal(2, second.Number);
        FirstDrop(f, second);
    }
}
