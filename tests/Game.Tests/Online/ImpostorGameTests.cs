/*
 * Plays whole games against the computer through ImpostorGameCtrl in a loaded scene, where time
 * passes only as the host runs frames. NewImpostorGame prepares the model, Go creates a controller
 * that sets up and starts a round, Collapse ends that round, and NextRound lets the scene reload
 * before a new controller takes over the same GameOnline. Scores, teams and players therefore live
 * in the game and outlast each controller. A test must go on with the controller NextRound
 * returns, since the earlier one belongs to the scene that was replaced.
 */
using GameTests.Stage;
using Plinth;
using Plinth.Imaging;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Online;

/// <summary>A game against the computer, run by its controllers in the real "Main" scene, round after round.</summary>
public class ImpostorGameTests
{
    /// <summary>
    /// Turns seconds into host frames: FPS * 3 is 180 frames, the length of the countdown.
    /// </summary>
    private const int FPS = 60;

    private static GameOnline NewImpostorGame(IEnumerable<Player>? players = null)
    {
        // Only null falls back to the shared model's players; an empty sequence is kept and gives
        // a screen with nobody on it. ToList gives the game a list of its own, so joins and
        // departures do not touch the source.
        var game = new GameOnline((players ?? HalvaneCtrl.Model!.Players).ToList());
        game.EnableImpostor();
        return game;
    }

    /// <summary>
    /// Each call starts the next round of the game, unless the game is already over.
    /// </summary>
    private static ImpostorGameCtrl Go(GameOnline game)
    {
        var ctrl = ImpostorGameCtrl.Create(ImpostorTemplates.Game, game)!;
        ctrl.Go();
        return ctrl;
    }

    /// <summary>Ends the current round with the collapse of one side's tower, as the physics would.</summary>
    private static void Collapse(RoundOnline round, bool local)
    {
        // FirstOrDefault gives null for a tower without players, and the collapse is then
        // attributed to nobody.
        var tower = local ? (TowerOnline)round.Tower : round.RemoteTower!;
        tower.Collapse(tower.Players.FirstOrDefault());
    }

    /// <summary>The scene reloads for the next round; the next round is set up in the new scene.</summary>
    private static ImpostorGameCtrl NextRound(SceneFixture f, ImpostorGameCtrl ctrl, GameOnline game)
    {
        ctrl.Next();
        // Next only asks for the reload; a frame has to run for it to happen before the new
        // controller is created.
        f.Host.RunFrames(1);
        return Go(game);
    }

    [Fact]
    public void The_first_round_builds_both_towers_and_counts_down_three_seconds_before_both_start()
    {
        using var f = new SceneFixture();
        var game = NewImpostorGame();
        var ctrl = Go(game);
        var round = Assert.IsType<RoundOnline>(game.CurrentRound);
        Assert.Equal(RoundState.Started, round.State);
        Assert.Equal(3f, round.Cooldown);
        Assert.Same(game.TeamLeft, round.LocalTeam);
        Assert.Same(game.TeamRight, round.RemoteTeam);
        Assert.Equal(game.TeamRight.Players, round.RemoteTower!.Players);

        var local = ctrl.RoundCtrl!.LocalTower!;
        var bot = Assert.IsType<AutonomousTowerCtrl>(ctrl.RoundCtrl.BotTower);
        Assert.IsNotType<AutonomousTowerCtrl>(local);
        Assert.Equal((-11f, TowerPosition.Left), (local.Transform.Position.X, round.Tower.Position));
        Assert.Equal((11f, TowerPosition.Right), (bot.Transform.Position.X, round.RemoteTower.Position));
        // Both towers take the fixed levels of an online round, and the indicators mark the five above the ground.
        Assert.Equal(new[] { 0f, 30f, 75f, 120f, 180f, 230f }, round.Tower.Levels.Select(l => l.RequiredHeight));
        Assert.Equal(round.Tower.Levels.Select(l => l.RequiredHeight), round.RemoteTower.Levels.Select(l => l.RequiredHeight));
        Assert.Equal(5, ctrl.RoundCtrl.Indicators.Count);

        // Runs 170 frames, 10 short of the 180 in three seconds, then 20 more to reach 190. The
        // margin of ten frames on either side keeps the test from depending on the exact frame of
        // the start.
        f.Host.RunFrames(FPS * 3 - 10);
        Assert.Null(round.Tower.CurrentBlock);
        Assert.Null(round.RemoteTower.CurrentBlock);
        f.Host.RunFrames(20);
        Assert.NotNull(round.Tower.CurrentBlock);
        Assert.NotNull(round.RemoteTower.CurrentBlock);
    }

    [Fact]
    public void The_computer_team_has_two_or_three_members_with_distinct_colours_guid_ids_and_identicons_and_flies_its_leaders_flag()
    {
        using var f = new SceneFixture();
        // Gathers the team sizes of twelve games, because one game shows only one of them. If 2
        // and 3 are equally likely, all twelve agree about once in 2,048 runs.
        var sizes = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            var game = NewImpostorGame();
            var ctrl = Go(game);
            var team = game.TeamRight;
            sizes.Add(team.Players.Count);
            Assert.InRange(team.Players.Count, 2, 3);
            Assert.False(team.IsLocal);
            Assert.Equal("-", team.Members);
            var leader = team.Players[0];
            Assert.Equal(leader.Nickname + "'s crew", team.Name);
            // The flag follows from the leader's nickname, so asking the controller again for the
            // same nickname must give the same country.
            Assert.Equal(ctrl.GetImpostorCountry(leader.Nickname), team.CountryCode);
            Assert.Contains(team.CountryCode, ImpostorGameCtrl.ImpostorCountries);
            Assert.Equal(team.Players.Count, team.Players.Select(p => p.Color).Distinct().Count());
            Assert.All(team.Players, p =>
            {
                Assert.True(Guid.TryParse(p.Id, out _), p.Id);
                Assert.Equal(-1, p.Number);
                Assert.Contains(p.Color, Colors.GetList());
                Assert.EndsWith("/identicon?=" + p.Nickname + "&size=320", p.PictureURL);
            });
            // Cancels this round before the next game is created, as all twelve share one scene.
            ctrl.RoundCtrl!.Round!.HandleOpponentDisconnection("test over");
        }
        Assert.Equal(new[] { 2, 3 }, sizes.Order());
    }

    [Fact]
    public void The_local_team_is_the_first_players_crew_with_this_screens_flag_and_a_screen_left_empty_is_forever_alone()
    {
        using var f = new SceneFixture();
        // Has to be set before Go, which builds the local team and gives it this code.
        Controller.CountryCode = "fr";
        var game = NewImpostorGame();
        Go(game);
        Assert.Equal(game.Players[0].Nickname + "'s crew", game.TeamLeft.Name);
        Assert.Equal(("-", "fr", true), (game.TeamLeft.Members, game.TeamLeft.CountryCode, game.TeamLeft.IsLocal));
        Assert.Equal(game.Players, game.TeamLeft.Players);

        // Every phone left during the search: the round still starts, under a name of its own.
        var alone = NewImpostorGame([]);
        Go(alone);
        Assert.Equal("Forever alone team", alone.TeamLeft.Name);
        Assert.Empty(alone.TeamLeft.Players);
        Assert.Equal(RoundState.Started, alone.CurrentRound!.State);
        // Four seconds outlast the countdown of three, so the computer's tower must be building
        // even though nobody plays on this side.
        f.Host.RunFrames(FPS * 4);
        Assert.NotNull(((RoundOnline)alone.CurrentRound).RemoteTower!.CurrentBlock);
    }

    [Fact]
    public void The_computer_keeps_its_team_through_the_game_and_the_third_point_ends_it_as_against_a_human()
    {
        using var f = new SceneFixture();
        var game = NewImpostorGame();
        var ctrl = Go(game);
        // Copies the list, so that a team refilled in place would be noticed in the later rounds.
        var impostors = game.TeamRight.Players.ToList();
        // Keeps the values as well as the objects: comparing the same player objects would not
        // reveal a nickname, colour or picture changed on them between rounds.
        var identity = impostors.Select(p => (p.Id, p.Nickname, p.Color, p.PictureURL)).ToList();
        var (name, country) = (game.TeamRight.Name, game.TeamRight.CountryCode);
        Collapse((RoundOnline)game.CurrentRound!, local: false);
        Assert.Equal((1, 0), (game.TeamLeft.Score, game.TeamRight.Score));

        ctrl = NextRound(f, ctrl, game);
        var second = (RoundOnline)game.CurrentRound!;
        Assert.Equal(2, second.Number);
        Assert.Equal(impostors, game.TeamRight.Players);
        Assert.Equal(impostors, second.RemoteTower!.Players);
        Assert.Equal(identity, game.TeamRight.Players.Select(p => (p.Id, p.Nickname, p.Color, p.PictureURL)));
        Assert.Equal((name, country), (game.TeamRight.Name, game.TeamRight.CountryCode));
        Assert.Equal(1, game.TeamLeft.Score);
        // The ropes swap their lead from round to round, and this screen's tower stays on the left.
        Assert.Equal(TowerPosition.Left, second.Tower.Position);
        Collapse(second, local: false);

        ctrl = NextRound(f, ctrl, game);
        Assert.Equal((2, 0), (game.TeamLeft.Score, game.TeamRight.Score));
        // This point goes to the computer, making it 2 to 1. Three rounds have been played but no
        // team has three points, so the game stays pending.
        Collapse((RoundOnline)game.CurrentRound!, local: true);
        Assert.Equal(Vantora.GameModel.GameState.Pending, game.State);

        ctrl = NextRound(f, ctrl, game);
        Collapse((RoundOnline)game.CurrentRound!, local: false);
        Assert.Equal((3, 1), (game.TeamLeft.Score, game.TeamRight.Score));
        Assert.Equal(Vantora.GameModel.GameState.Ended, game.State);
        Assert.Same(game.TeamLeft, game.GetWinner());
        Assert.Equal(4, game.Rounds.Count);

        // A game that is over starts no further round.
        NextRound(f, ctrl, game);
        // A controller was created and told to go once more, but the count stays at the four
        // rounds that made 3 to 1.
        Assert.Equal(4, game.Rounds.Count);
    }

    [Fact]
    public void A_player_who_joins_during_the_game_plays_for_the_left_team_and_one_who_leaves_stays_listed()
    {
        using var f = new SceneFixture();
        var all = HalvaneCtrl.CreateTestPlayers();
        var game = NewImpostorGame(all.Take(2));
        var ctrl = Go(game);
        var changes = 0;
        game.TeamsChanged += (_, _) => changes++;

        // Chosen from outside the first two, so the newcomer is not already in the game.
        var newcomer = all[5];
        game.AddPlayer(newcomer);
        Assert.Contains(newcomer, game.TeamLeft.Players);
        Assert.Equal(1, changes);

        var leaver = all[0];
        game.RemovePlayer(leaver);
        Assert.DoesNotContain(leaver, game.Players);
        Assert.Contains(leaver, game.TeamLeft.Players);
        // Two starting players and the newcomer make three. The leaver is gone from the game's
        // players but still counted in the team, and the departure raises TeamsChanged just as the
        // arrival did.
        Assert.Equal(3, game.TeamLeft.Players.Count);
        Assert.Equal(2, changes);

        // The next round's controller follows the same game's comings and goings.
        Collapse((RoundOnline)game.CurrentRound!, local: false);
        NextRound(f, ctrl, game);
        // The first controller's round is over, so this arrival checks that the new controller
        // listens to the game as well.
        game.AddPlayer(all[6]);
        Assert.Contains(all[6], game.TeamLeft.Players);
        Assert.Contains(leaver, game.TeamLeft.Players);
    }

    [Fact]
    public void The_game_ends_and_the_menu_comes_back_once_every_player_of_this_screen_has_left()
    {
        using var f = new SceneFixture();
        var all = HalvaneCtrl.CreateTestPlayers();
        var game = NewImpostorGame(all.Take(2));
        var ctrl = Go(game);
        game.RemovePlayer(all[0]);
        // One player is still here after the first departure, so the game must go on; only the
        // last departure ends it.
        Assert.NotEqual(Vantora.GameModel.GameState.Ended, game.State);
        game.RemovePlayer(all[1]);
        Assert.Equal(Vantora.GameModel.GameState.Ended, game.State);
        // The return to the menu takes effect on the next frame, and only then is the controller
        // destroyed.
        f.Host.RunFrames(1);
        Assert.True(ctrl.IsDestroyed);
    }

    [Fact]
    public void The_computers_pictures_are_drawn_by_this_screen_without_a_hub()
    {
        using var f = new SceneFixture();
        var game = NewImpostorGame();
        Go(game);
        // The pictures are not ready when Go returns; they are filled in during the next frame.
        Assert.All(game.TeamRight.Players, p => Assert.Null(p.Picture));
        f.Host.RunFrames(1);
        Assert.All(game.TeamRight.Players, p =>
        {
            Assert.NotNull(p.Picture);
            // Rendering the nickname again at 320 pixels gives the same image, so the picture
            // depends only on the name and the size.
            Assert.Equal(Identicon.Render(p.Nickname, 320).Pixels, p.Picture!.Image.Pixels);
        });
    }
}
