/*
 * Checks the life of a game across rounds: its players, its stored best heights, its analytics
 * event and the scene reload between rounds. Each test boots a LogicScene, issues game and round
 * commands, then calls UpdateHeight and Collapse on the model's towers, so no block has to fall.
 * Results are read from the model, from Preferences and from the analytics file. Heights must be
 * set before the collapse, because the collapse closes the round and stores the result.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Logic;

public class GameFlowTests
{
    [Fact]
    public void A_development_run_without_a_hub_has_four_test_players_from_the_first_frame()
    {
        using var scene = new LogicScene().Boot();
        var players = scene.Model.Players;
        Assert.Equal(new[] { "def1", "def2", "def3", "def4" }, players.Select(p => p.Id));
        Assert.Equal(new[] { 1, 2, 3, 4 }, players.Select(p => p.Number));
        Assert.Equal(new[] { Colors.Green, Colors.Blue, Colors.Red, Colors.Yellow }, players.Select(p => p.Color));
        // The game uses the first four of these players. Eight distinct nicknames, together with
        // exactly four colours after the first four, prove a list of eight without repeats.
        var all = HalvaneCtrl.CreateTestPlayers();
        Assert.Equal(8, all.Select(p => p.Nickname).Distinct().Count());
        Assert.Equal(new[] { Colors.LightBlue, Colors.Purple, Colors.Orange, Colors.Pink }, all.Skip(4).Select(p => p.Color));
    }

    [Fact]
    public void Selfish_rounds_keep_the_best_height_on_the_device_and_hand_it_to_the_game()
    {
        using var scene = new LogicScene().Boot();
        // Must be stored before StartGame, since the new game already has to report 30 as its
        // Highscore.
        Preferences.SetFloat(GameCtrl.SELFISH_HIGHSCORE_KEY, 30f);
        var round = (RoundSelfish)scene.StartGame(GameMode.Selfish);
        var game = (GameSelfish)scene.Model.CurrentGame!;
        Assert.Equal(30f, game.Highscore);
        // 37.2 beats the stored 30, so the collapse replaces it both on the device and in the
        // running game.
        round.Tower.UpdateHeight(37.2f);
        round.Tower.Collapse(round.Tower.Players[0]);
        Assert.Equal(RoundState.Closed, round.State);
        Assert.Equal(37.2f, Preferences.GetFloat(GameCtrl.SELFISH_HIGHSCORE_KEY));
        Assert.Equal(37.2f, game.Highscore);

        scene.Commands.CreateRound();
        scene.Commands.StartRound();
        var second = (RoundSelfish)game.CurrentRound!;
        // 20 is below 37.2, so this second collapse must leave both copies of the best height
        // alone.
        second.Tower.UpdateHeight(20f);
        second.Tower.Collapse(second.Tower.Players[0]);
        Assert.Equal(37.2f, Preferences.GetFloat(GameCtrl.SELFISH_HIGHSCORE_KEY));
        Assert.Equal(37.2f, game.Highscore);
        Assert.False(Preferences.HasKey(GameCtrl.COOP_HIGHSCORE_KEY));
    }

    [Fact]
    public void Coop_keeps_its_own_best_height_and_no_mercy_keeps_none()
    {
        // The first scene is disposed before the second boots because both use the same statics;
        // its 55.5 must not be found by the no-mercy checks below.
        using (var coop = new LogicScene().Boot())
        {
            var round = (RoundCoop)coop.StartGame(GameMode.Coop);
            round.Tower.UpdateHeight(55.5f);
            round.Tower.Collapse(null!);
            Assert.Equal(55.5f, Preferences.GetFloat(GameCtrl.COOP_HIGHSCORE_KEY));
        }
        using var noMercy = new LogicScene().Boot();
        var r = (RoundNoMercy)noMercy.StartGame(GameMode.NoMercy);
        r.TowerLeft.UpdateHeight(80f);
        r.TowerLeft.Collapse(null!);
        Assert.False(Preferences.HasKey(GameCtrl.SELFISH_HIGHSCORE_KEY));
        Assert.False(Preferences.HasKey(GameCtrl.COOP_HIGHSCORE_KEY));
    }

    [Fact]
    public void Every_round_start_sends_the_round_event_with_the_round_class_and_the_player_count()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        // One start must append exactly one line, which Assert.Single enforces.
        var lines = File.ReadAllLines(Path.Combine(App.PersistentDataPath, Analytics.FILE_NAME));
        var line = Assert.Single(lines);
        Assert.Contains("\"round\"", line);
        Assert.Contains(typeof(RoundCoop).FullName!, line);
        // Spaces are stripped so the match does not depend on JSON formatting; 4 is the number of
        // test players.
        Assert.Contains("\"players\":4", line.Replace(" ", ""));
    }

    [Fact]
    public void The_next_round_reloads_the_scene_and_builds_a_fresh_game_controller_on_the_same_root_model()
    {
        using var scene = new LogicScene().Boot();
        var round = (RoundCoop)scene.StartGame(GameMode.Coop);
        var model = scene.Model;
        var game = model.CurrentGame!;
        var oldRoot = scene.Root;
        var oldGameCtrl = scene.GameCtrl!;
        // NextRound is refused while the round is not over, so the tower has to collapse first.
        round.Tower.Collapse(null!);
        scene.Commands.NextRound();
        scene.Host.RunFrames(2);
        Assert.NotSame(oldRoot, scene.Root);
        Assert.Same(model, scene.Model);
        Assert.Same(game, model.CurrentGame);
        Assert.Equal(4, model.Players.Count);
        var gameCtrl = scene.GameCtrl;
        Assert.NotNull(gameCtrl);
        Assert.NotSame(oldGameCtrl, gameCtrl);
        Assert.Same(game, gameCtrl!.Game);
        // The reload restores the game controller only; a round controller appears once
        // CreateRound has run.
        Assert.Null(scene.RoundCtrl);
        scene.Commands.CreateRound();
        scene.Commands.StartRound();
        Assert.Equal(2, game.CurrentRound!.Number);
        Assert.NotNull(scene.RoundCtrl);
        Assert.Single(scene.Towers);
    }

    [Fact]
    public void Round_commands_without_a_game_only_warn()
    {
        using var scene = new LogicScene().Boot();
        // Without this the expected warnings would fail the test when the scene is disposed.
        scene.Allow(GameLogicCommands.NO_GAME_WARNING);
        scene.Commands.CreateRound();
        scene.Commands.StartRound();
        Assert.Equal(2, scene.Log.Warnings.Count(w => w == "Trying to start a round without a game created."));
        Assert.Null(scene.Model.CurrentGame);
    }
}
