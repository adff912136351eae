/*
 * Drives an online game through the ways its search or wait can end: the player leaves, the host
 * disappears, the service refuses, or the computer steps in. OnlineScene runs the tested screen,
 * and a peer is a second client that either hosts or probes for open rooms. Require runs frames
 * until a condition holds, because network answers arrive over several frames, and limits are then
 * checked in game time. AssertSorryThenCancelled holds the ending shared by the failures where the
 * service cannot be used.
 */
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic;
using Vantora.GameModel;
using GameTests.Stage;

namespace GameTests.Online;

/// <summary>Every way a search ends without a match, on the real room service over loopback.</summary>
public sealed class CancelPathTests(RoomServiceFixture service) : IClassFixture<RoomServiceFixture>
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_guest_whose_host_leaves_or_never_makes_the_game_gives_the_match_up(bool hostLeaves)
    {
        using var scene = new OnlineScene(service);
        // The peer opens its room before the search starts, so the tested screen joins as guest.
        // The peer never creates the game, which leaves the guest waiting in both cases.
        var peer = scene.HostingPeer();
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.JOINED, "the guest's join");
        float joinedAt = Time.GameTime;
        if (hostLeaves) peer.Client.LeaveRoom();

        scene.Require(() => game.State == GameState.Cancelled, "the match to be given up");
        // Game time runs on while the frames wait for the network: the host's leaving is seen well before the wait's end.
        if (hostLeaves) Assert.True(Time.GameTime - joinedAt < NetworkedGameBootstraper.GAME_CTRL_WAIT - 5f);
        else Assert.Equal(NetworkedGameBootstraper.GAME_CTRL_WAIT, Time.GameTime - joinedAt, 0.1f);
        Assert.Equal("Cancelled", game.Status.Status);
        scene.Require(() => scene.Client.State == RoomClientState.Disconnected, "the guest to disconnect");
        Assert.Null(scene.Model.CurrentGame);
    }

    [Fact]
    public void A_host_leaving_the_search_closes_its_room_and_the_computer_never_comes()
    {
        using var scene = new OnlineScene(service, impostorAt: 4f);
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        scene.Bootstrap.Cancel();
        // Cancelling takes effect on the game inside the call, while the disconnection follows
        // over the network and has to be awaited.
        Assert.Equal((GameState.Cancelled, "Cancelled", false), (game.State, game.Status.Status, scene.Bootstrap.IsImpostorPending));
        scene.Require(() => scene.Client.State == RoomClientState.Disconnected, "the host to disconnect");

        var peer = scene.Peer();
        // A random join succeeds if any open room exists, so its failure shows that the cancelled
        // host left none behind.
        peer.Client.JoinRandomRoom();
        scene.Require(() => peer.Lines.Contains("join-random-failed"), "the peer's join to fail");
        // The sibling test with the same setting sees the wait end after 7 s at the latest, so 8 s
        // gives a pending opponent time to show up if cancelling had not stopped it.
        scene.Host.RunSeconds(8f);
        Assert.False(game.IsImpostor);
        Assert.Null(Scene.FindFirst<ImpostorGameCtrl>());
    }

    [Fact]
    public void Leaving_while_the_connection_is_made_cancels_at_once_and_joins_no_room_when_it_is_up()
    {
        using var scene = new OnlineScene(service);
        var game = scene.StartOnline();
        Assert.Equal(NetworkedGameBootstraper.CONNECTING, game.Status.Status);
        scene.Bootstrap.Cancel();
        Assert.Equal(GameState.Cancelled, game.State);
        var client = scene.Client;
        // The state alone may already read Disconnected before the connection is up, so a recorded
        // cause is required as well.
        scene.Require(() => client.State == RoomClientState.Disconnected && client.DisconnectCause != RoomDisconnectCause.None, "the connection to end");
        Assert.Equal(RoomDisconnectCause.ClientDisconnect, client.DisconnectCause);

        var peer = scene.Peer();
        peer.Client.JoinRandomRoom();
        scene.Require(() => peer.Lines.Contains("join-random-failed"), "the peer's join to fail");
    }

    [Fact]
    public void A_host_left_alone_closes_its_room_says_an_opponent_was_found_and_plays_the_computer_a_moment_later()
    {
        using var scene = new OnlineScene(service, impostorAt: 4f);
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        float lookingAt = Time.GameTime;
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.FOUND, "the wait for an opponent to end");
        float foundAt = Time.GameTime;
        // The wait is spread around the setting by up to 3 s each way: 4 gives 1 to 7 s, with 0.05
        // s of slack for frame steps.
        Assert.InRange(foundAt - lookingAt, 1f - 0.05f, 7f + 0.05f);
        // From here on the player can no longer cancel, although the computer has not taken over
        // yet. That happens only after IMPOSTOR_FIRST_START, counted from this status.
        Assert.False(game.Status.IsCancellable);
        Assert.False(game.IsImpostor);
        scene.Require(() => scene.Client.State == RoomClientState.Disconnected, "the host to leave the service");

        var peer = scene.Peer();
        peer.Client.JoinRandomRoom();
        scene.Require(() => peer.Lines.Contains("join-random-failed"), "the peer's join to fail");
        scene.Require(() => game.IsImpostor, "the computer to take over");
        Assert.Equal(NetworkedGameBootstraper.IMPOSTOR_FIRST_START, Time.GameTime - foundAt, 0.05f);
        Assert.NotNull(Scene.FindFirst<ImpostorGameCtrl>());
        Assert.IsType<RoundOnline>(game.CurrentRound);
    }

    [Fact]
    public void Either_disconnect_limit_or_a_room_that_cannot_be_made_says_sorry_and_cancels_five_seconds_later()
    {
        using var scene = new OnlineScene(service);
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.LOOKING, "the host's search");
        // Calls the bootstrapper's failure callback directly, since the working service would not
        // refuse the room by itself.
        scene.Bootstrap.OnCreateRoomFailed(RoomErrorCodes.SERVICE_UNAVAILABLE, "the node is going away");
        AssertSorryThenCancelled(scene, game);
        scene.Require(() => scene.Client.State == RoomClientState.Disconnected, "the host to leave the service");
    }

    /// <summary>
    /// Call it right after the status becomes UNREACHABLE: the delay is measured from the moment of
    /// the call, so time already passed would make it look too short. Leaving stays possible during
    /// the apology.
    /// </summary>
    internal static void AssertSorryThenCancelled(OnlineScene scene, GameOnline game)
    {
        Assert.Equal((NetworkedGameBootstraper.UNREACHABLE, true), (game.Status.Status, game.Status.IsCancellable));
        float sorryAt = Time.GameTime;
        scene.Require(() => game.State == GameState.Cancelled, "the game to be cancelled");
        Assert.Equal(NetworkedGameBootstraper.UNREACHABLE_CANCEL_DELAY, Time.GameTime - sorryAt, 0.05f);
        Assert.Equal("Cancelled", game.Status.Status);
    }
}

/// <summary>A service that already holds as many screens as it takes.</summary>
public sealed class FullServiceTests(FullRoomServiceFixture service) : IClassFixture<FullRoomServiceFixture>
{
    [Fact]
    public void A_screen_over_the_services_limit_says_sorry_and_cancels_five_seconds_later()
    {
        using var scene = new OnlineScene(service);
        // This peer must connect first, because it takes up the place that the tested screen then
        // finds missing.
        scene.Peer();
        var game = scene.StartOnline();
        scene.Require(() => game.Status.Status == NetworkedGameBootstraper.UNREACHABLE, "the refusal");
        Assert.Equal(RoomDisconnectCause.LimitReached, scene.Client.DisconnectCause);
        CancelPathTests.AssertSorryThenCancelled(scene, game);
    }
}

/// <summary>The wait before a later round against the computer, with no service at all (that game is played offline).</summary>
public sealed class ImpostorWaitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_during_the_wait_before_a_round_against_the_computer_drops_that_round(bool cancel)
    {
        using var scene = new SceneFixture();
        var game = (GameOnline)HalvaneCtrl.Model!.CreateGame(new GameConfig(GameMode.Online));
        var bootstrap = HalvaneCtrl.Instance!.NetworkedGameBootstraper!;
        game.EnableImpostor();
        bootstrap.Bootstrap(game);
        Assert.Equal((NetworkedGameBootstraper.WAITING, true), (game.Status.Status, game.Status.IsCancellable));
        if (cancel) bootstrap.Cancel();
        // Two seconds outlast the wait, so without a cancel the round has begun. With one, no
        // round and no computer controller may exist even after the time has passed.
        scene.Host.RunSeconds(2f);

        Assert.Equal(cancel ? GameState.Cancelled : GameState.Playing, game.State);
        Assert.Equal(cancel ? 0 : 1, game.Rounds.Count);
        Assert.Equal(!cancel, Scene.FindFirst<ImpostorGameCtrl>() != null);
    }
}
