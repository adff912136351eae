using System.Numerics;
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Online;

/// <summary>
/// A match played round after round in one room, this screen hosting and a scripted peer as the other screen: the
/// handshake after each scene reload, the end of the match, and the other screen or the connection going mid-round.
/// </summary>
public sealed class MatchFlowTests(RoomServiceFixture service) : IClassFixture<RoomServiceFixture>
{
    /// <summary>The host finds the peer and the round is set up on this screen.</summary>
    private static (GameOnline Game, RoomPeer Peer) Found(OnlineScene scene)
    {
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        var peer = scene.Peer();
        peer.Client.JoinRandomRoom();
        scene.Require(() => game.CurrentRound != null && peer.Lines.Contains("call " + RoundOnlineCtrl.PREPARE_REMOTE_TOWER), "the first round");
        PublishTeam(scene, peer, game);
        return (game, peer);
    }

    /// <summary>The peer publishes its team for the current round, as the other screen does when its round is set up.</summary>
    private static void PublishTeam(OnlineScene scene, RoomPeer peer, GameOnline game)
    {
        peer.Client.SetRoomProperties([new(GameOnlineCtrl.TEAM_RIGHT, "Zoé's crew"), new(GameOnlineCtrl.MEMBERS, "Zoé%|%0;0;1"), new(GameOnlineCtrl.COUNTRY, "fr")]);
        scene.Require(() => ((RoundOnline)game.CurrentRound!).RemoteTeam == game.TeamRight, "the peer's team in the round");
    }

    /// <summary>The peer says it is ready; the host starts the round and the towers once the countdown is over.</summary>
    private static RoundOnline Start(OnlineScene scene, RoomPeer peer, GameOnline game)
    {
        var round = (RoundOnline)game.CurrentRound!;
        int starts = peer.Calls.Count(c => c.Method == GameOnlineCtrl.START_GAME_REMOTE);
        peer.Client.SetLocalPlayerProperties([new(PlayerProps.READY, true)]);
        scene.Require(() => peer.Calls.Count(c => c.Method == GameOnlineCtrl.START_GAME_REMOTE) > starts, "the round's start");
        peer.Client.SetLocalPlayerProperties([new(PlayerProps.READY, false)]);
        scene.Host.RunSeconds(3.1f);
        Assert.NotNull(round.Tower.CurrentBlock);
        return round;
    }

    private static int GameCtrlsMade(RoomPeer peer) => peer.Instantiated.Count(i => i.TemplateName == OnlineBuilder.GAME_CTRL_TEMPLATE);

    [Fact]
    public void Later_rounds_start_once_both_screens_reloaded_and_the_last_one_leaves_the_room()
    {
        using var scene = new OnlineScene(service);
        var (game, peer) = Found(scene);
        var first = Start(scene, peer, game);
        // Asking for the next round while this one is played does nothing.
        int loads = Scene.LoadCount;
        Scene.FindFirst<GameLogicCommands>()!.NextRound();
        scene.Host.RunFrames(2);
        Assert.Equal((loads, RoundState.Started), (Scene.LoadCount, first.State));
        first.Tower.Collapse((Player?)null);
        Assert.Equal((RoundState.Closed, 0, 1), (first.State, game.TeamLeft.Score, game.TeamRight.Score));

        // After round 1 the screen stays in the room and waits for the other one to reload too.
        Scene.FindFirst<GameLogicCommands>()!.NextRound();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.WAITING, "the reload");
        Assert.True(scene.Client.InRoom);
        scene.Require(() => scene.Client.LocalPlayer!.IsTrue(PlayerProps.LOADED), "this screen's \"Loaded\"");
        scene.RunFor(0.2);
        Assert.Equal(1, GameCtrlsMade(peer));
        Assert.Null(scene.GameCtrl);

        peer.Client.SetLocalPlayerProperties([new(PlayerProps.LOADED, true)]);
        scene.Require(() => game.CurrentRound is { Number: 2 } && peer.Calls.Count(c => c.Method == RoundOnlineCtrl.PREPARE_REMOTE_TOWER) == 2, "the second round");
        Assert.False(scene.Client.LocalPlayer!.IsTrue(PlayerProps.LOADED));
        PublishTeam(scene, peer, game);
        // In even rounds the other screen's rope leads.
        Assert.Equal(0f, peer.Calls.Last(c => c.Method == RoundOnlineCtrl.PREPARE_REMOTE_TOWER).Arguments[2].AsFloat);
        peer.Client.SetLocalPlayerProperties([new(PlayerProps.LOADED, true)]);
        scene.RunFor(0.2);
        Assert.Equal(2, GameCtrlsMade(peer));
        Assert.Single(Scene.FindObjectsOfType<GameOnlineCtrl>());

        game.TeamRight.Score = 2;
        var second = Start(scene, peer, game);
        second.Tower.Collapse((Player?)null);
        // The third point ends the match once no earlier collapse of the other screen can still move it.
        Assert.Equal((GameState.Pending, 3), (game.State, game.TeamRight.Score));
        scene.RunFor(GameOnline.POINT_SETTLE_SECONDS + 0.1);
        Assert.Equal((GameState.Ended, 3), (game.State, game.TeamRight.Score));

        // The match is over: the screen leaves the room and the service, and the menu comes back.
        Scene.FindFirst<GameLogicCommands>()!.NextRound();
        scene.Require(() => peer.Lines.Contains("player-left") && scene.Client.State == RoomClientState.Disconnected, "the screen to leave");
        Assert.Null(scene.Model.CurrentGame);
        Assert.Null(scene.GameCtrl);
    }

    [Theory]
    [InlineData(true, RoundOnlineCtrl.OPPONENT_LEFT)]
    [InlineData(false, RoundOnlineCtrl.CONNECTION_LOST)]
    public void The_other_screen_or_the_connection_going_mid_round_cancels_the_round_and_the_game_once(bool peerLeaves, string reason)
    {
        using var scene = new OnlineScene(service);
        var (game, peer) = Found(scene);
        var round = Start(scene, peer, game);
        var log = new List<string>();
        game.Cancelled += (_, _) => log.Add("game cancelled");
        round.Cancelled += (_, e) => log.Add("round cancelled: " + e.Reason);

        if (peerLeaves) peer.Client.LeaveRoom();
        else scene.Client.Disconnect();
        scene.Require(() => round.State == RoundState.Cancelled, "the round to be cancelled");
        Assert.Equal(Tower.TowerState.Stopped, round.Tower.State);
        Assert.Equal((GameState.Cancelled, "Cancelled"), (game.State, game.Status.Status));

        // A later update of the room, seen by the master alone, cancels nothing more.
        if (peerLeaves)
        {
            scene.Client.SetLocalPlayerProperties([new(PlayerProps.READY, true)]);
            scene.Require(() => scene.Client.LocalPlayer!.IsTrue(PlayerProps.READY), "the master's own update");
        }
        scene.RunFor(0.2);
        Assert.Equal(new[] { "game cancelled", "round cancelled: " + reason }, log);

        Scene.FindFirst<GameLogicCommands>()!.NextRound();
        scene.Require(() => scene.Client.State == RoomClientState.Disconnected, "the screen to leave");
        Assert.Null(scene.Model.CurrentGame);
    }

    [Fact]
    public void The_other_screen_leaving_while_the_results_show_ends_the_match_and_the_results_say_your_opponent_left()
    {
        using var scene = new OnlineScene(service);
        var (game, peer) = Found(scene);
        var round = Start(scene, peer, game);
        // The round closed a while ago, as the results have been on screen for seconds (frames here outrun the network clock).
        round.Tower.Collapse(scene.Client.Time - 10);
        scene.Host.RunFrames((int)((Vantora.GameConfig.Flow.TIME_BEFORE_LEADERBOARD + 0.5f) * 60));
        var view = Scene.FindFirst<Vantora.GameView.ViewOnline>()!;
        Assert.Equal(Vantora.GameView.ViewResultsOnline.NEXT_ROUND_COOLDOWN, view._results!._cooldownTarget!.Text);

        peer.Client.LeaveRoom();
        scene.Require(() => game.State == GameState.Cancelled, "the match to end");
        scene.Host.RunFrames(1);
        Assert.True(view._disconnected!.ActiveSelf);
        Assert.Equal(Vantora.GameView.ViewOnline.OPPONENT_LEFT, view._disconnectedReason!.Text);
        Assert.Equal(Vantora.GameView.ViewResultsOnline.MENU_BACK_COOLDOWN, view._results._cooldownTarget.Text);
        Assert.Equal((0, 1), (game.TeamLeft.Score, game.TeamRight.Score));
    }

    /// <summary>
    /// A round that closed about when the link between the screens went is judged by that one moment: the screen that
    /// stays takes the room's stamp on the other's leave, the screen that lost its link the last frame it had from the
    /// room. Closed before it, the round counts; closed at or after it, neither screen scores it.
    /// </summary>
    [Theory]
    [InlineData("stays", -1.0, true)]
    [InlineData("stays", 1.0, false)]
    [InlineData("loses its link", -0.25, true)]
    [InlineData("loses its link", -0.001, true)]
    [InlineData("loses its link", 0.0, false)]
    [InlineData("loses its link", 0.25, false)]
    public void A_round_closed_about_when_the_link_went_counts_only_if_it_closed_before(string thisScreen, double closedAfterLinkSeconds, bool counts)
    {
        using var scene = new OnlineScene(service);
        var (game, peer) = Found(scene);
        var round = Start(scene, peer, game);
        if (thisScreen == "stays")
        {
            round.Tower.Collapse(scene.Client.Time + closedAfterLinkSeconds);
            Assert.Equal(1, game.TeamRight.Score);
            peer.Client.LeaveRoom();
            scene.Require(() => game.State == GameState.Cancelled, "the match to end");
        }
        else
        {
            round.Tower.Collapse(scene.Client.LastRoomFrameTime + closedAfterLinkSeconds);
            Assert.Equal(1, game.TeamRight.Score);
            scene.Client.Disconnect();
            scene.Require(() => scene.Client.State == RoomClientState.Disconnected, "the link to go");
        }
        Assert.Equal((!counts, counts ? 1 : 0), (round.IsVoided, game.TeamRight.Score));
        Assert.Equal(0, game.TeamLeft.Score);
    }

    [Fact]
    public void A_tower_announcement_before_the_round_or_for_no_tower_of_the_sender_is_ignored()
    {
        using var scene = new OnlineScene(service);
        scene.AllowedWarnings.Add("came with no round waiting for it; ignored");
        scene.AllowedWarnings.Add("No tower of the other screen carries the view id");
        var peer = scene.HostingPeer();
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.JOINED, "the guest's join");
        Assert.True(peer.Client.TryAllocateViewId(true, out int gameView));
        Assert.True(peer.Client.TryAllocateViewId(true, out int roundView));
        Assert.True(peer.Client.TryAllocateViewId(false, out int towerId));
        peer.Client.Instantiate(OnlineBuilder.ROUND_CTRL_TEMPLATE, Vector3.Zero, Quaternion.Identity, roundView, roomOwned: true);
        peer.Client.Instantiate(OnlineScene.TOWER, new Vector3(-11f, 0f, 0f), Quaternion.Identity, towerId, roomOwned: false);
        peer.Client.CallOthers(roundView, RoundOnlineCtrl.PREPARE_REMOTE_TOWER, towerId, "default", 0.47f);
        scene.RunFor(0.3);
        Assert.NotNull(scene.RoundCtrl);
        Assert.Null(scene.RoundCtrl!.Round);

        peer.Client.Instantiate(OnlineBuilder.GAME_CTRL_TEMPLATE, Vector3.Zero, Quaternion.Identity, gameView, roomOwned: true);
        peer.Client.RaiseEvent(NetworkEvents.GAME_CTRL_READY);
        peer.Client.RaiseEvent(NetworkEvents.ROUND_CTRL_READY);
        peer.Watch(roundView);
        scene.Require(() => peer.Lines.Contains("call " + RoundOnlineCtrl.PREPARE_REMOTE_TOWER), "the guest's round");
        var round = (RoundOnline)game.CurrentRound!;
        int own = peer.Calls.Single(c => c.Method == RoundOnlineCtrl.PREPARE_REMOTE_TOWER).Arguments[0].AsInt;
        foreach (int wrong in new[] { peer.Actor * 1000 + 7, own })
            peer.Client.CallOthers(roundView, RoundOnlineCtrl.PREPARE_REMOTE_TOWER, wrong, round.Tower.Theme, 0.47f);
        scene.RunFor(0.3);
        Assert.Null(round.RemoteTower);

        peer.Client.CallOthers(roundView, RoundOnlineCtrl.PREPARE_REMOTE_TOWER, towerId, round.Tower.Theme, 0.47f);
        scene.Require(() => round.RemoteTower != null, "the mirror of the host's tower");
        Assert.Equal(TowerPosition.Left, round.RemoteTower!.Position);
        Assert.Same(NetworkObjects.Find(towerId)!.Object, scene.RoundCtrl!.RemoteTower!.Object);
    }

    public enum Gone { BeforeTheReload, AfterTheReload, NeverLoads }

    [Theory]
    [InlineData(Gone.BeforeTheReload)]
    [InlineData(Gone.AfterTheReload)]
    [InlineData(Gone.NeverLoads)]
    public void A_screen_waiting_for_the_next_round_with_the_other_one_gone_or_silent_gives_the_match_up(Gone how)
    {
        using var scene = new OnlineScene(service);
        var (game, peer) = Found(scene);
        // The round closed a while ago, as the results have been on screen for seconds (frames here outrun the network clock).
        Start(scene, peer, game).Tower.Collapse(scene.Client.Time - 10);
        if (how == Gone.BeforeTheReload)
        {
            peer.Client.LeaveRoom();
            scene.Require(() => scene.Client.PlayerCount == 1, "the peer to leave");
        }
        Scene.FindFirst<GameLogicCommands>()!.NextRound();
        scene.Require(() => scene.Bootstrap.Game == game, "the reload");
        float reloadedAt = Time.GameTime;
        if (how == Gone.AfterTheReload)
        {
            scene.Require(() => game.Status.Status == NetworkedGameBootstraper.WAITING, "the wait for the other screen");
            peer.Client.LeaveRoom();
        }

        scene.Require(() => game.State == GameState.Cancelled, "the match to be given up", wallSeconds: 20);
        if (how == Gone.NeverLoads) Assert.Equal(NetworkedGameBootstraper.GAME_CTRL_WAIT, Time.GameTime - reloadedAt, 0.1f);
        else Assert.True(Time.GameTime - reloadedAt < NetworkedGameBootstraper.GAME_CTRL_WAIT - 5f);
        scene.Require(() => scene.Client.State == RoomClientState.Disconnected, "the screen to leave");
        Assert.Equal(1, game.TeamRight.Score);

        // With no controller of the match left, leaving still brings the menu back.
        int loads = Scene.LoadCount;
        Scene.FindFirst<GameLogicCommands>()!.Exit();
        scene.Host.RunFrames(2);
        Assert.Equal(loads + 1, Scene.LoadCount);
        Assert.Equal(GameState.Cancelled, game.State);
    }

    [Fact]
    public void Leaving_mid_round_ends_the_game_leaves_the_room_and_brings_the_menu_back()
    {
        using var scene = new OnlineScene(service);
        var (game, peer) = Found(scene);
        Start(scene, peer, game);
        Scene.FindFirst<GameLogicCommands>()!.Exit();
        Assert.Equal(GameState.Ended, game.State);
        scene.Require(() => peer.Lines.Contains("player-left") && scene.Client.State == RoomClientState.Disconnected, "the screen to leave");
        Assert.Null(scene.Model.CurrentGame);
        Assert.Null(scene.GameCtrl);
    }

    [Fact]
    public void Players_leaving_the_screen_update_its_team_and_the_last_one_gone_ends_the_match()
    {
        using var scene = new OnlineScene(service);
        var (game, peer) = Found(scene);
        Start(scene, peer, game);
        var players = scene.Model.Players.ToList();
        int updates = peer.Lines.Count(l => l.StartsWith("room-props TeamLeft", StringComparison.Ordinal));
        scene.Model.RemovePlayer(players[0]);
        scene.Require(() => peer.Lines.Count(l => l.StartsWith("room-props TeamLeft", StringComparison.Ordinal)) > updates, "the team's update");
        Assert.Equal(GameOnlineCtrl.GetMembersAsString(game.Players), peer.Client.RoomProperties[GameOnlineCtrl.MEMBERS].AsString);
        Assert.Equal(3, game.Players.Count);

        foreach (var player in players.Skip(1)) scene.Model.RemovePlayer(player);
        Assert.Equal(GameState.Ended, game.State);
        scene.Require(() => peer.Lines.Contains("player-left") && scene.Client.State == RoomClientState.Disconnected, "the screen to leave");
        Assert.Null(scene.Model.CurrentGame);
    }
}
