/*
 * Feeds simulated keys and mouse buttons into a running SceneFixture and checks what they do in
 * the menu, in play, on the results and in team creation. Press delivers one key and runs the
 * single frame in which it is handled, while StartRound creates a game and waits until its round
 * has started. What a digit does depends on the screen: it drops or plays a malus during a round
 * and picks a side in team creation. Blocks and games are held in locals before a press, because
 * the model may move on to others.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;
using GameTests.Stage;

namespace GameTests.Screens;

/// <summary>The keyboard as a controller of the real scene without phones: its keys on each screen, through the phones' requests.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Includes inactive objects, so the menu's selection can still be read once a game has hidden
    /// it.
    /// </summary>
    private static ViewStart Menu => Scene.FindObjectsOfType<ViewStart>(includeInactive: true).Single();

    /// <summary>
    /// Shift is reported as held before the key goes down and let go only after the frame, so the
    /// key is read together with it and the next press starts without it.
    /// </summary>
    private static void Press(SceneFixture f, Key key, bool shift = false)
    {
        if (shift) Input.ReportKeyHeld(Key.LeftShift, true);
        Input.SimulateKeyDown(key);
        f.Host.RunFrames(1);
        if (shift) Input.ReportKeyHeld(Key.LeftShift, false);
    }

    // The mode view starts the round of the game the menu asked for.
    private static IRound StartRound(SceneFixture f, GameMode mode)
    {
        Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(mode));
        // The round does not exist as soon as CreateGame returns; up to 60 frames are allowed for
        // it to start.
        Assert.True(f.Host.RunUntil(() => HalvaneCtrl.Model!.CurrentGame!.CurrentRound is { State: RoundState.Started }, 60));
        return HalvaneCtrl.Model!.CurrentGame!.CurrentRound!;
    }

    [Fact]
    public void In_the_menu_the_arrows_change_the_mode_h_opens_the_instructions_and_enter_starts()
    {
        using var f = new SceneFixture();
        f.Host.RunFrames(1);
        Press(f, Key.Right);
        Assert.Equal(GameMode.NoMercy, Menu.SelectedMode);
        Press(f, Key.Left);
        Press(f, Key.Left);
        Assert.Equal(GameMode.Coop, Menu.SelectedMode);
        Press(f, Key.H);
        Assert.True(Menu.IsInstructionsVisible);
        Press(f, Key.H);
        Assert.False(Menu.IsInstructionsVisible);
        // The arrows and the instructions must not have created a game; only Enter does.
        Assert.Null(HalvaneCtrl.Model!.CurrentGame);
        Press(f, Key.Enter);
        Assert.IsType<GameCoop>(HalvaneCtrl.Model.CurrentGame);
        // The menu's keys mean nothing once the game runs.
        Press(f, Key.Right);
        Assert.Equal(GameMode.Coop, Menu.SelectedMode);
    }

    [Theory]
    [InlineData(Key.Alpha1, 1, true)]
    [InlineData(Key.Alpha2, 2, false)]
    public void In_play_a_digit_drops_for_its_player_on_turn_and_otherwise_uses_its_malus(Key key, int number, bool drops)
    {
        using var f = new SceneFixture();
        var round = StartRound(f, GameMode.Selfish);
        Assert.True(HalvaneCtrl.Model!.TryGetPlayer(out var player, number));
        // With a malus in hand the digit could mean two things, and the turn decides: player 1
        // drops and keeps the malus, player 2 spends it while the block stays on the hook.
        player.Malus = Malus.Wind;
        var block = round.GetTowers()[0].CurrentBlock!;
        Press(f, key);
        Assert.Equal(drops, block.State != BlockState.Hanging);
        Assert.Equal(drops, player.HasAMalus);
        // A digit for nobody does nothing.
        Press(f, Key.Alpha8);
    }

    // What the window's backend hands over at a frame's start: its queue of presses since the last frame, and the keys
    // down right now. A tap quicker than a frame (software drawing runs at 35 frames a second) is in the queue only.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void A_digit_tap_counts_from_the_press_queue_even_when_it_is_released_within_the_frame(bool queued, bool heldAtFrameStart, bool drops)
    {
        using var f = new SceneFixture();
        var round = StartRound(f, GameMode.Coop);
        var block = round.GetTowers()[0].CurrentBlock!;
        // The tap below is digit 1, so the case only means something if player 1 is on turn.
        Assert.Equal(1, block.Player!.Number);
        // Stands for the backend's queue, which answers 0 once it is empty. The third row holds
        // the key without queueing it, and that must not drop.
        var queue = new Queue<int>(queued ? [(int)Raylib_cs.KeyboardKey.One] : []);
        Plinth.Raylib.DesktopHost.FeedKeys(() => queue.Count > 0 ? queue.Dequeue() : 0, _ => false, k => heldAtFrameStart && k == (int)Raylib_cs.KeyboardKey.One);
        f.Host.RunFrames(1);
        // Lets the key go again, so no held key is carried into the next case.
        Input.ReportKeyHeld(Key.Alpha1, false);
        Assert.Equal(drops, block.State != BlockState.Hanging);
    }

    [Theory]
    [InlineData(Orvik.EnvironmentType.PRODUCTION)]
    [InlineData(Orvik.EnvironmentType.DEVELOPMENT)]
    public void The_keyboard_plays_in_every_environment(Orvik.EnvironmentType environment)
    {
        // The environment is set through the fixture's options, and the game is then started with
        // Enter, so the menu's keys are covered in each environment too.
        using var f = new SceneFixture(options: () => Orvik.GameSetup.SetInstance(new Orvik.GameSetup(environment)));
        Press(f, Key.Enter);
        Assert.True(f.Host.RunUntil(() => HalvaneCtrl.Model!.CurrentGame?.CurrentRound is { State: RoundState.Started }, 60));
        var block = HalvaneCtrl.Model!.CurrentGame!.CurrentRound!.GetTowers()[0].CurrentBlock!;
        Press(f, Key.Alpha1);
        Assert.Equal(BlockState.Released, block.State);
    }

    [Fact]
    public void In_play_the_mouse_drops_for_the_player_whose_turn_it_is()
    {
        using var f = new SceneFixture();
        var round = StartRound(f, GameMode.Coop);
        var block = round.GetTowers()[0].CurrentBlock!;
        // A mouse button carries no player number, so the drop has to be credited to whoever is on
        // turn.
        Input.SimulateMouseDown(0);
        f.Host.RunFrames(1);
        Assert.Equal(BlockState.Released, block.State);
    }

    [Theory]
    [InlineData(Key.N, false)]
    [InlineData(Key.Escape, true)]
    public void On_the_results_n_goes_to_the_next_round_and_escape_home_but_not_before(Key key, bool home)
    {
        using var f = new SceneFixture();
        f.AllowedWarnings.Add("the controller hub is unavailable");
        var round = (RoundCoop)StartRound(f, GameMode.Coop);
        var director = Scene.FindFirst<GameViewHandler>()!;
        Press(f, key);
        Assert.False(director.IsFadingOut);

        round.Tower.Collapse(null!);
        // The results ignore keys at first: a press 4.5 seconds after the collapse does nothing,
        // while the one at 5.1 seconds is accepted.
        f.Host.RunSeconds(4.5f);
        Press(f, key);
        Assert.False(director.IsFadingOut);
        f.Host.RunSeconds(0.6f);
        // Held here because going home clears CurrentGame, and the state of the finished game is
        // still checked below.
        var game = HalvaneCtrl.Model!.CurrentGame!;
        Press(f, key);
        Assert.True(director.IsFadingOut);
        // Leaves time for the fade to black and the reload; only then has the game been ended or
        // kept.
        f.Host.RunSeconds(1.2f);
        Assert.Equal(home, HalvaneCtrl.Model.CurrentGame == null);
        Assert.Equal(home, game.State == GameState.Ended);
    }

    [Fact]
    public void In_team_creation_k_joins_the_left_team_shift_k_the_right_and_r_shares_them_at_random()
    {
        using var f = new SceneFixture();
        // The view is not yet enabled, so the search has to include inactive objects.
        var teams = Scene.FindObjectsOfType<ViewTeamCreation>(includeInactive: true).Single();
        Assert.False(teams.IsEnabled);
        Scene.FindFirst<GameLogicCommands>()!.CreateGame(new GameConfig(GameMode.NoMercy));
        var game = (GameNoMercy)HalvaneCtrl.Model!.CurrentGame!;
        // The NoMercy view shows team creation before its first round.
        Assert.True(teams.IsEnabled);
        Press(f, Key.Alpha1);
        Press(f, Key.Alpha2, shift: true);
        Press(f, Key.Alpha3);
        // Without Shift a digit joins the left team, with Shift the right; player 4 pressed
        // nothing and stays without a team.
        Assert.Equal([1, 3], game.TeamLeft.Players.Select(p => p.Number));
        Assert.Equal([2], game.TeamRight.Players.Select(p => p.Number));
        Assert.Equal([4], game.GetTeamlessPlayers().Select(p => p.Number));
        // A player already on a team changes sides and goes to the end of the new one, giving 2
        // and then 1.
        Press(f, Key.Alpha1, shift: true);
        Assert.Equal([2, 1], game.TeamRight.Players.Select(p => p.Number));

        // The teams stand at one and two with one player left over, so sharing must place player 4
        // and even the sides out at two each.
        Press(f, Key.R);
        Assert.Empty(game.GetTeamlessPlayers());
        Assert.Equal(2, game.TeamLeft.Players.Count);
        Assert.Equal(2, game.TeamRight.Players.Count);
    }
}
