/*
 * Plays one game screen against a scripted peer in the same room service and checks the round the
 * two arrive at. Whoever enters first hosts: three tests start the screen and let the peer join,
 * while the guest test opens the peer's room before the screen searches. The peer does by hand
 * what a second screen would do: it allocates view ids, instantiates templates, raises the ready
 * events and sets room and player properties. Steps are separated by scene.Require, which waits
 * for a named condition, because messages cross real sockets and arrive some frames after they are
 * sent.
 */
using System.Numerics;
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Online;

/// <summary>
/// A screen finding its opponent in the real room service over loopback, the other screen played by a scripted peer:
/// hosting and joining, the round started on both at once, and what the screen refuses to take from the other.
/// </summary>
public sealed class MatchmakingTests(RoomServiceFixture service) : IClassFixture<RoomServiceFixture>
{
    private static readonly Quaternion s_none = Quaternion.Identity;

    [Fact]
    public void A_host_joined_by_a_second_screen_starts_the_round_on_both_with_its_team_on_the_left()
    {
        using var scene = new OnlineScene(service);
        var game = scene.StartOnline();
        // The peer may only join once the host's search shows LOOKING; earlier there might be no
        // room for JoinRandomRoom to find.
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        Assert.True(game.Status.IsCancellable);
        Assert.True(scene.Bootstrap.IsImpostorPending);
        Assert.Equal("test", game.Status.Region);
        Assert.True(game.Status.PlayersCount >= 1);

        var peer = scene.Peer();
        peer.Client.JoinRandomRoom();
        // "Opponent found! Let's start!" stays long enough to be read before the round is set up.
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.FOUND, "the opponent found");
        // The hold is timed from when the test saw FOUND, slightly after it was set, so the lower
        // bound gives 0.05 s away. The upper bound leaves a second for the event to reach the
        // peer.
        float foundAt = Time.GameTime;
        scene.Require(() => peer.Lines.Contains("event 10"), "the room's game controller");
        Assert.InRange(Time.GameTime - foundAt, NetworkedGameBootstraper.FOUND_HOLD - 0.05f, NetworkedGameBootstraper.FOUND_HOLD + 1f);
        // Both lines are awaited because the assertions below read what the peer has received by
        // then: the templates in order and the arguments of the tower call.
        scene.Require(() => peer.Lines.Contains("event 20") && peer.Lines.Contains("call " + RoundOnlineCtrl.PREPARE_REMOTE_TOWER), "the round controller and the host's tower");
        Assert.Equal(new[] { "Connecting...", NetworkedGameBootstraper.CREATING, NetworkedGameBootstraper.LOOKING, NetworkedGameBootstraper.FOUND, GameOnlineCtrl.ROUND_READY }, scene.Statuses);
        Assert.False(scene.Bootstrap.IsImpostorPending);
        // The room is closed once the opponent is in, so a random join cannot bring a third screen
        // into the match.
        Assert.False(scene.Client.IsRoomOpen);
        // The order is part of the check: game controller, round controller, then the host's
        // tower. The first two belong to the room and not to the player who made them.
        Assert.Equal(new[] { OnlineBuilder.GAME_CTRL_TEMPLATE, OnlineBuilder.ROUND_CTRL_TEMPLATE, OnlineScene.TOWER }, peer.Instantiated.Select(i => i.TemplateName));
        Assert.All(peer.Instantiated.Take(2), i => Assert.True(i.RoomOwned));

        // The host's tower stands on the left, its rope leading in the first round, and the peer hears of it.
        var round = (RoundOnline)game.CurrentRound!;
        var mine = scene.RoundCtrl!.Tower!;
        Assert.Equal(("Tower (mine)", -11f), (mine.Object.Name, mine.Transform.Position.X));
        // Single also fails if the tower is announced twice. The arguments are the tower's view
        // id, its theme and the rope's lead, which is 0.47 from the host here and 0 from the guest
        // in the test further down.
        var announce = peer.Calls.Single(c => c.Method == RoundOnlineCtrl.PREPARE_REMOTE_TOWER).Arguments;
        Assert.Equal((peer.ViewOf(OnlineScene.TOWER), round.Tower.Theme, 0.47f), (announce[0].AsInt, announce[1].AsString, announce[2].AsFloat));
        scene.Require(() => peer.Client.RoomProperties.ContainsKey(GameOnlineCtrl.TEAM_LEFT), "the host's team");
        Assert.Equal(round.Tower.Players[0].Nickname + "'s crew", peer.Client.RoomProperties[GameOnlineCtrl.TEAM_LEFT].AsString);
        Assert.Equal(GameOnlineCtrl.GetMembersAsString(game.Players), peer.Client.RoomProperties[GameOnlineCtrl.MEMBERS].AsString);
        Assert.Equal("world", peer.Client.RoomProperties[GameOnlineCtrl.COUNTRY].AsString);

        // The peer builds its tower, publishes its team and says it is ready: the host starts both rounds.
        Assert.True(peer.Client.TryAllocateViewId(false, out int towerId));
        peer.Client.Instantiate(OnlineScene.TOWER, new Vector3(11f, 0f, 0f), s_none, towerId, roomOwned: false);
        // The call travels on the round controller's view and names the tower only by its id, so
        // the tower is instantiated first.
        peer.Client.CallOthers(peer.ViewOf(OnlineBuilder.ROUND_CTRL_TEMPLATE), RoundOnlineCtrl.PREPARE_REMOTE_TOWER, towerId, round.Tower.Theme, 0f);
        // In the members text %/% parts the players and %|% parts a nickname from its colour, so
        // this one holds two players, Zoé and Yann.
        peer.Client.SetRoomProperties([new(GameOnlineCtrl.TEAM_RIGHT, "Zoé's crew"), new(GameOnlineCtrl.MEMBERS, "Zoé%|%0.5;0.25;1%/%Yann%|%1;0;0"), new(GameOnlineCtrl.COUNTRY, "fr")]);
        scene.Require(() => game.TeamRight.Name == "Zoé's crew" && round.RemoteTower != null, "the peer's team and tower");
        // A team and a tower are not enough to start: the game stays Pending until the peer's
        // READY property arrives.
        Assert.Equal(GameState.Pending, game.State);
        float? countdown = null;
        // The handler is attached before the peer says it is ready, since the countdown is
        // announced once the round starts and would otherwise be missed.
        round.CooldownStarted += (_, e) => countdown = e.Cooldown;
        peer.Client.SetLocalPlayerProperties([new(PlayerProps.READY, true)]);
        scene.Require(() => peer.Lines.Contains("call " + GameOnlineCtrl.START_GAME_REMOTE), "the start on the other screen");

        Assert.Equal((RoundState.Started, GameState.Playing), (round.State, game.State));
        // The host starts the round itself, so it counts the full 3 s; a guest takes off the age
        // of the start message.
        Assert.Equal(3f, countdown);
        // READY is back to false after the start, so the flag from this round cannot count as an
        // answer for another.
        Assert.False(scene.Client.LocalPlayer!.IsTrue(PlayerProps.READY));
        Assert.Equal("Tower (remote)", scene.RoundCtrl!.RemoteTower!.Object.Name);
        Assert.Equal(TowerPosition.Right, round.RemoteTower!.Position);
        Assert.Equal((game.Players[0].Nickname + "'s crew", true, 4), (game.TeamLeft.Name, game.TeamLeft.IsLocal, game.TeamLeft.Players.Count));
        Assert.Equal(game.Players, game.TeamLeft.Players);
        Assert.Equal(("fr", false), (game.TeamRight.CountryCode, game.TeamRight.IsLocal));
        // A remote player's id is its colour packed as red, green, blue bytes: 0.5;0.25;1 becomes
        // 128, 64, 255, and 128 * 65536 + 64 * 256 + 255 = 8405247. Its number is -1, unlike that
        // of a player on this screen.
        Assert.Equal(new[] { ("Zoé", "8405247", -1), ("Yann", "16711680", -1) }, game.TeamRight.Players.Select(p => (p.Nickname, p.Id, p.Number)));
        Assert.Same(game.TeamLeft, round.LocalTeam);
        Assert.Same(game.TeamRight, round.RemoteTeam);

        // A team update that leaves out the shared keys never takes the members this screen published.
        scene.Client.SetRoomProperties([new(GameOnlineCtrl.MEMBERS, GameOnlineCtrl.GetMembersAsString(game.Players))]);
        peer.Client.SetRoomProperties([new(GameOnlineCtrl.TEAM_RIGHT, "Eve's crew")]);
        scene.Require(() => game.TeamRight.Name == "Eve's crew", "the partial update");
        // An update replaces the team and is not merged into it: Zoé and Yann are gone, and the
        // country falls from "fr" back to "world".
        Assert.Equal((0, "world"), (game.TeamRight.Players.Count, game.TeamRight.CountryCode));
    }

    [Fact]
    public void A_guest_leaving_while_the_host_shows_the_opponent_found_gives_the_match_up()
    {
        using var scene = new OnlineScene(service);
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        var peer = scene.Peer();
        peer.Client.JoinRandomRoom();
        // The host may hear of the guest before the guest hears it joined (two sockets): a leave needs the guest in the room.
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.FOUND && peer.Client.InRoom, "the opponent found");
        // The leave falls within the time FOUND is held on screen, before the round is set up.
        peer.Client.LeaveRoom();
        // Giving up has two halves that need not finish in the same frame, the game's state and
        // the client's connection, so both are awaited together.
        scene.Require(() => game.State == GameState.Cancelled && scene.Client.State == RoomClientState.Disconnected, "the match given up");
        // No game controller was announced to the peer, which shows the match ended before the
        // set-up began.
        Assert.DoesNotContain("event 10", peer.Lines);
    }

    [Fact]
    public void A_guest_waits_for_the_host_cannot_leave_and_starts_its_countdown_the_messages_age_later()
    {
        using var scene = new OnlineScene(service);
        // The peer's room has to exist before the screen starts its search, which makes the screen
        // join as a guest and show JOINED instead of LOOKING.
        var peer = scene.HostingPeer();
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.JOINED, "the guest's join");
        Assert.False(game.Status.IsCancellable);
        // Cancel is called although the status says it is not possible; the call must leave the
        // game Pending.
        scene.Bootstrap.Cancel();
        Assert.Equal(GameState.Pending, game.State);

        Assert.True(peer.Client.TryAllocateViewId(true, out int gameView));
        peer.Client.Instantiate(OnlineBuilder.GAME_CTRL_TEMPLATE, Vector3.Zero, s_none, gameView, roomOwned: true);
        peer.Watch(gameView);
        // The event announces an object the guest must already have, so it is raised after the
        // instantiation. The round controller below follows the same order.
        peer.Client.RaiseEvent(NetworkEvents.GAME_CTRL_READY);
        scene.Require(() => scene.GameCtrl?.Game == game, "the guest's game controller");
        scene.Require(() => peer.Lines.Contains("player-props theirs " + PlayerProps.LOADED), "the guest's \"Loaded\"");
        // A start before the round exists here starts nothing.
        scene.AllowedWarnings.Add("came with no round waiting to start; ignored");
        peer.Client.CallOthers(gameView, GameOnlineCtrl.START_GAME_REMOTE);
        // An ignored call leaves no state to wait for, so the test gives it a fixed 0.2 s to
        // arrive before checking that no round exists.
        scene.RunFor(0.2);
        Assert.Empty(game.Rounds);

        Assert.True(peer.Client.TryAllocateViewId(true, out int roundView));
        peer.Client.Instantiate(OnlineBuilder.ROUND_CTRL_TEMPLATE, Vector3.Zero, s_none, roundView, roomOwned: true);
        peer.Watch(roundView);
        peer.Client.RaiseEvent(NetworkEvents.ROUND_CTRL_READY);
        scene.Require(() => peer.Lines.Contains("call " + RoundOnlineCtrl.PREPARE_REMOTE_TOWER)
            && peer.Client.RoomProperties.ContainsKey(GameOnlineCtrl.TEAM_RIGHT), "the guest's tower and team");
        // Announced twice, the round controller makes no second round or tower.
        scene.AllowedWarnings.Add("was announced again while this screen has its round; ignored");
        peer.Client.RaiseEvent(NetworkEvents.ROUND_CTRL_READY);
        scene.RunFor(0.2);
        Assert.Single(peer.Instantiated, i => i.TemplateName == OnlineScene.TOWER);
        var round = (RoundOnline)game.CurrentRound!;
        // The guest's tower stands at 11, mirroring the host's -11.
        Assert.Equal(11f, scene.RoundCtrl!.Tower!.Transform.Position.X);
        Assert.Equal(0f, peer.Calls.Single(c => c.Method == RoundOnlineCtrl.PREPARE_REMOTE_TOWER).Arguments[2].AsFloat);
        // The guest reports itself ready without being asked, once its tower and team are out;
        // this is the flag the host waits for before it starts.
        Assert.True(scene.Client.LocalPlayer!.IsTrue(PlayerProps.READY));
        Assert.Equal(GameOnlineCtrl.ROUND_READY, game.Status.Status);

        // The host's start took 0.2 s to arrive: the guest counts down what is left of the 3 s.
        scene.GameCtrl!.OnRemoteCall(scene.GameCtrl.Object.GetComponent<NetworkView>()!, new RoomCallEventArgs(gameView, GameOnlineCtrl.START_GAME_REMOTE, [], peer.Actor, scene.Client.Time - 0.2));
        Assert.Equal(RoundState.Started, round.State);
        // 3 s less the 0.2 s of age leaves 2.8 s. The range allows for the little time that passes
        // between reading the clock and using it.
        Assert.InRange(round.Cooldown, 2.79f, 2.801f);
        scene.Require(() => !scene.Client.LocalPlayer!.IsTrue(PlayerProps.READY), "\"Ready\" back to false");

        // A second start changes nothing.
        peer.Client.CallOthers(gameView, GameOnlineCtrl.START_GAME_REMOTE);
        scene.RunFor(0.2);
        Assert.Equal((RoundState.Started, 1), (round.State, game.Rounds.Count));
        // The first countdown has dropped from 2.8 s to about 2.6 s by now, whereas one restarted
        // by the second call would still stand above 2.7 s.
        Assert.True(round.Cooldown < 2.7f);
    }

    [Fact]
    public void The_master_takes_no_room_events_or_start_from_the_other_screen()
    {
        using var scene = new OnlineScene(service);
        // The first text answers the two room events and the second the start call. Both must be
        // listed, as the test provokes these warnings on purpose.
        scene.AllowedWarnings.Add("which is not the room's master; ignored");
        scene.AllowedWarnings.Add("reached the room's master; ignored");
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        var peer = scene.Peer();
        peer.Client.JoinRandomRoom();
        // The host's controllers and round must exist before the peer sends anything, so that a
        // second set would be noticed.
        scene.Require(() => peer.Lines.Contains("call " + RoundOnlineCtrl.PREPARE_REMOTE_TOWER), "the host's round");
        var round = game.CurrentRound;

        peer.Client.RaiseEvent(NetworkEvents.GAME_CTRL_READY);
        peer.Client.RaiseEvent(NetworkEvents.ROUND_CTRL_READY);
        peer.Client.CallOthers(peer.ViewOf(OnlineBuilder.GAME_CTRL_TEMPLATE), GameOnlineCtrl.START_GAME_REMOTE);
        peer.Client.SetLocalPlayerProperties([new(PlayerProps.LOADED, true)]);
        // Two "event 20" lines are the host's own and the peer's, echoed back to it. LOADED is
        // sent last, so its return shows that the service has handled the messages before it.
        scene.Require(() => peer.Lines.Count(l => l == "event 20") == 2 && peer.Lines.Contains("player-props mine " + PlayerProps.LOADED), "the peer's own messages back");
        // The echo proves only that the service passed the messages on; the screen gets a little
        // longer to take them in.
        scene.RunFor(0.2);

        Assert.Single(Scene.FindObjectsOfType<GameOnlineCtrl>());
        Assert.Single(Scene.FindObjectsOfType<RoundOnlineCtrl>());
        Assert.Same(round, game.CurrentRound);
        // The round is still Created, so the peer's start call did not begin it, and no second
        // round was added.
        Assert.Equal((RoundState.Created, 1), (round!.State, game.Rounds.Count));
        Assert.Equal(2, peer.Instantiated.Count(i => i.TemplateName != OnlineScene.TOWER));
    }
}
