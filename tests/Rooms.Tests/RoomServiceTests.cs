/*
 * Drives real clients, and in places a RawScreen, against one shared node and checks what each
 * side observes. Screen connects and registers a client, and Pair builds the usual two-player room
 * on top of it. Client callbacks arrive through a queue that the test thread drains with Pump, so
 * an effect on another screen is waited for before it is asserted. Where something must not
 * arrive, a test waits a fixed time or sends a later message and waits for that one. Dispose
 * closes the screens and then checks the captured log.
 */
using System.Numerics;
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>Rooms, properties, events, calls, objects and the clock, between real clients over loopback on one node.</summary>
public sealed class RoomServiceTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own application id and random
    /// joins cannot land in another test's room on the shared node.
    /// </summary>
    private readonly string _app = "app-" + Guid.NewGuid().ToString("N");
    private readonly List<TestScreen> _screens = new();
    private readonly Plinth.LogCapture _log = Plinth.LogCapture.Start();

    private Uri Service => fixture.Server.LocalUri;

    private TestScreen Screen(string version = "1")
    {
        var s = TestScreen.Connected(Service, _app, version);
        _screens.Add(s);
        return s;
    }

    /// <summary>A master in a room and a second screen that joined it at random.</summary>
    private (TestScreen Master, TestScreen Other) Pair()
    {
        // The order fixes the actor numbers that tests rely on: the creator is actor 1 and the
        // joiner actor 2.
        var master = Screen();
        master.Create();
        var other = Screen();
        Assert.True(other.JoinRandom());
        // The joiner knows of its join before the master has necessarily heard of it, so both
        // views must agree before a test goes on.
        Pump.Require(() => master.Client.PlayerCount == 2, "the master to see the second player");
        return (master, other);
    }

    public void Dispose()
    {
        // Screens close while the log is still captured, so what they log on closing is checked
        // too. The assertion comes last, so that a failure leaves nothing open.
        foreach (var s in _screens) s.Dispose();
        _log.Dispose();
        _log.AssertClean();
    }

    [Fact]
    public void Random_join_matches_only_the_same_version_and_never_a_full_or_closed_room()
    {
        var host = Screen("1");
        host.Create();
        Assert.True(host.Client.IsMasterClient);
        Assert.Equal("test", host.Client.Region);

        // The application id is the same and the room has a free place, so the version alone
        // causes the refusal.
        var otherVersion = Screen("2");
        Assert.False(otherVersion.JoinRandom());
        Assert.Contains($"join-random-failed {Plinth.Rooms.RoomErrorCodes.NO_MATCH_FOUND}", otherVersion.Lines);

        var guest = Screen("1");
        Assert.True(guest.JoinRandom());
        Assert.Equal(host.Client.RoomName, guest.Client.RoomName);
        Assert.False(guest.Client.IsMasterClient);
        Assert.Equal(2, guest.Client.PlayerCount);
        Pump.Require(() => host.Lines.Contains($"entered {guest.Client.LocalPlayer!.ActorNumber}"), "the host to see the guest enter");

        // Host and guest fill the room, so a third screen of the right version finds no match.
        var third = Screen("1");
        Assert.False(third.JoinRandom());

        var closedHost = Screen("1");
        closedHost.Create();
        closedHost.Client.SetRoomOpen(false);
        // Nothing is awaited for the closing itself, so this gives it time to reach the service
        // before the join is tried.
        Pump.For(0.1);
        Assert.False(third.JoinRandom());
        // A refused join must leave the connection usable; this screen has been refused twice.
        Assert.True(third.Client.IsConnectedAndReady);
        // Five screens are connected by now, four of them of version 1; the check is a lower
        // bound.
        Assert.True(third.Client.PlayersCount >= 4, $"the player count was {third.Client.PlayersCount}");
    }

    [Fact]
    public void The_master_is_picked_again_when_it_leaves()
    {
        var (master, other) = Pair();
        master.Client.LeaveRoom();
        Pump.Require(() => other.Client.IsMasterClient, "the other screen to become master");
        // Actor 2 is the only member left, so it must be told both of the departure and of its own
        // new role.
        Assert.Contains("master 2", other.Lines);
        Assert.Contains("player-left 1", other.Lines);
        Assert.Equal(1, other.Client.PlayerCount);
        Pump.Require(() => master.Lines.Contains("left"), "the leaver to be told");

        // Back to one player, the room is open again for a random join.
        var newcomer = Screen();
        Assert.True(newcomer.JoinRandom());
        // Actor numbers are not handed out again: 1 has left and 2 is still here, yet the newcomer
        // gets 3.
        Assert.Equal(3, newcomer.Client.LocalPlayer!.ActorNumber);
    }

    [Fact]
    public void Properties_reach_every_member_the_setter_included_and_three_keys_arrive_as_one_update()
    {
        var (master, other) = Pair();
        // The values hold quotes, percent signs, bars and semicolons to show that text passes
        // through untouched.
        master.Client.SetRoomProperties([new("TeamLeft", "Ann's crew"), new("Members", "Ann%|%1;0.5;0%/%"), new("Country", "fr")]);
        foreach (var s in new[] { master, other })
        {
            Pump.Require(() => s.Lines.Contains("room-props TeamLeft,Members,Country"), "the room properties");
            // Had the three keys been sent apart, there would be more than one such line.
            Assert.Single(s.Lines, l => l.StartsWith("room-props", StringComparison.Ordinal));
            Assert.Equal("Ann%|%1;0.5;0%/%", s.Client.RoomProperties["Members"].AsString);
        }
        other.Client.SetLocalPlayerProperties([new("Loaded", true)]);
        foreach (var s in new[] { master, other })
        {
            // The setter is actor 2, and its own screen is checked as well as the master's.
            Pump.Require(() => s.Lines.Contains("player-props 2 Loaded"), "the player property");
            Assert.True(s.Client.Players.Single(p => p.ActorNumber == 2).IsTrue("Loaded"));
        }

        // A room's table is bounded: an update that would take it past 64 keys is refused whole, the room plays on.
        master.Client.SetRoomProperties(Enumerable.Range(0, 30).Select(i => new KeyValuePair<string, RoomValue>($"k{i}", i)));
        // The 3 keys from above, 30 from k0 to k29 and 31 from k30 to k60 make exactly 64, which
        // is still accepted.
        master.Client.SetRoomProperties(Enumerable.Range(30, 31).Select(i => new KeyValuePair<string, RoomValue>($"k{i}", i)));
        // k61 and k62 would make 66, so neither may be stored.
        master.Client.SetRoomProperties(Enumerable.Range(61, 2).Select(i => new KeyValuePair<string, RoomValue>($"k{i}", i)));
        string members = string.Concat(Enumerable.Repeat("Ann%|%1;0.5;0%|%https://pictures.example/ann.png%/%", 100))[..4000];
        master.Client.SetRoomProperties([new("Country", "de"), new("Members", members)]); // a frame of several KB
        // Updates keep their order, so once Country reads "de" the refused update has been dealt
        // with and the absence of k61 means something.
        Pump.Require(() => other.Client.RoomProperties.TryGetValue("Country", out var c) && c.AsString == "de", "the update after the refused one");
        Assert.Equal(members, other.Client.RoomProperties["Members"].AsString);
        // Country and Members existed already, so replacing their values works in a full table and
        // leaves the count at 64.
        Assert.Equal(64, other.Client.RoomProperties.Count);
        Assert.False(other.Client.RoomProperties.ContainsKey("k61"));
    }

    [Fact]
    public void Events_go_to_all_calls_to_the_others_and_everything_keeps_one_order_with_typed_arguments_bit_exact()
    {
        var (master, other) = Pair();
        // The other screen needs views 1 and 1001, since a call is delivered only to a view the
        // receiver carries.
        master.AddView(1);
        other.AddView(1);
        other.AddView(1001);
        // Values that a detour through text or rounding could alter: a fraction with no exact
        // form, negative zero, and the smallest and largest positive floats.
        float[] floats = [1f / 3f, -0f, float.Epsilon, float.MaxValue, 123.456f];
        var args = new RoomValue[]
        {
            42, floats[0], true, "Ünïcode ✓", new Vector3(floats[1], floats[2], floats[3]), new Vector2(floats[4], -1f),
            new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), int.MinValue, false,
        };
        // Each round mixes an event, two calls and a property update, so a reordering between
        // kinds would show, not just one within a kind.
        for (int i = 0; i < 20; i++)
        {
            master.Client.RaiseEvent(10);
            master.Client.CallOthers(1001, "SpawnRemoteBlock", args);
            master.Client.SetRoomProperties([new("Round", i)]);
            master.Client.CallOthers(1, "StartGameRemote");
        }
        // Twenty rounds give 2 x 20 = 40 calls and 20 property updates.
        Pump.Require(() => other.Calls.Count == 40 && other.Lines.Count(l => l.StartsWith("room-props")) == 20, "the calls");
        var expected = Enumerable.Range(0, 20).SelectMany(_ => new[]
        {
            "event 10 from 1", "call SpawnRemoteBlock on 1001 from 1", "room-props Round", "call StartGameRemote on 1 from 1",
        });
        Assert.Equal(expected, other.Lines.Where(l => l.StartsWith("event") || l.StartsWith("call") || l.StartsWith("room-props Round")));
        Assert.Equal(args, other.Calls[0].Arguments);
        // Negative zero equals zero in an ordinary comparison, so only the bits show that the sign
        // survived. Argument 4 is the Vector3 whose X is floats[1].
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(other.Calls[0].Arguments[4].AsVector3.X));

        // An event comes back to its sender, while a call does not: hence 20 events and no calls
        // on the master.
        Pump.Require(() => master.Events.Count == 20, "the master's own events");
        Assert.Empty(master.Calls);
        Assert.False(master.OffMainThread || other.OffMainThread, "a callback ran off the main thread");

        // A call made earlier keeps its time; one claiming a time ahead, or none at all, goes out stamped now.
        double earlier = master.Client.Time - 0.25;
        // These three follow the 40 calls above, so Earlier lands at index 40, Ahead at 41 and
        // NoTime at 42.
        master.Client.CallOthersAt(earlier, 1, "Earlier");
        master.Client.CallOthersAt(master.Client.Time + 60, 1, "Ahead");
        master.Client.CallOthersAt(double.NaN, 1, "NoTime");
        // Read after the last call, this is the upper bound for a stamp made at sending; a kept
        // time of 60 seconds ahead would exceed it.
        double sentBy = master.Client.Time;
        Pump.Require(() => other.Calls.Count == 43, "the stamped calls");
        Assert.Equal(earlier, other.Calls[40].SendTime);
        Assert.All(other.Calls.Skip(41), c => Assert.InRange(c.SendTime, earlier, sentBy));
    }

    [Fact]
    public void Objects_are_created_on_the_other_screen_and_streamed_views_send_their_state_with_its_send_time()
    {
        var (master, other) = Pair();
        // Ids for room-owned objects start at 1 and only the master may allocate them, so the
        // other screen's request below fails.
        Assert.True(master.Client.TryAllocateViewId(roomOwned: true, out int ctrl));
        Assert.Equal(1, ctrl);
        Assert.False(other.Client.TryAllocateViewId(roomOwned: true, out _));
        Assert.True(other.Client.TryAllocateViewId(roomOwned: false, out int tower));
        // A player's own ids lie in the thousand of its actor number: actor 2 starts at 2001, then
        // 2002.
        Assert.Equal(2001, tower);
        Assert.True(other.Client.TryAllocateViewId(roomOwned: false, out int block));
        Assert.Equal(2002, block);
        other.Client.ReleaseViewId(block);
        Assert.True(other.Client.IsMine(tower));
        Assert.False(master.Client.IsMine(tower));

        master.Client.Instantiate("OnlineGameCtrl", Vector3.Zero, Quaternion.Identity, ctrl, roomOwned: true);
        other.Client.Instantiate("Tower", new Vector3(11, 0, 0), Quaternion.Identity, tower, roomOwned: false);
        Pump.Require(() => other.Instantiated.Count == 1 && master.Instantiated.Count == 1, "the instantiations");
        // The expected send time is copied from the received event, so this comparison covers the
        // other fields only.
        Assert.Equal(new RoomInstantiateEventArgs("Tower", new Vector3(11, 0, 0), Quaternion.Identity, tower, false, 2, master.Instantiated[0].SendTime),
            master.Instantiated[0]);
        Assert.True(other.Instantiated[0].RoomOwned);
        // 1005 belongs to actor 1's range, so actor 2's client refuses it with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => other.Client.Instantiate("Tower", Vector3.Zero, Quaternion.Identity, 1005, roomOwned: false));

        // Both screens register the same view id; the one that allocated it sends the state and
        // the other only receives it.
        var owner = other.AddView(tower);
        owner.SyncMode = RoomSyncMode.ReliableDeltaCompressed;
        owner.State = [new Vector2(1, 2), 30f, new Vector2(0, -1), 5f];
        var mirror = master.AddView(tower);
        Pump.Require(() => mirror.States.Count >= 1, "a state update");
        double sent = mirror.States[0].SendTime;
        // The send time is on the shared room clock, so the receiver can take the age of a state
        // by subtraction.
        Assert.InRange(master.Client.Time - sent, 0, 0.5);
        Assert.Equal(owner.State, mirror.States[0].Values);
        Pump.For(0.35);
        Assert.Single(mirror.States); // unchanged state is not sent again
        owner.State = [new Vector2(1, 3), 31f, new Vector2(0, -1), 5f];
        Pump.Require(() => mirror.States.Count == 2, "the changed state");
        // Sync goes off before the state changes and nothing is pumped in between, so the new
        // values have no chance to be sent.
        owner.SyncMode = RoomSyncMode.Off;
        owner.State = [new Vector2(9, 9), 0f, Vector2.Zero, 0f];
        Pump.For(0.3);
        Assert.Equal(2, mirror.States.Count);

        // A call for a view nobody here carries is dropped, and what follows still arrives.
        other.Client.CallOthers(2999, "Nobody");
        other.Client.CallOthers(tower, "UpdateRemoteHeight", 3.5f);
        // Calls keep their order, so finding UpdateRemoteHeight as the first one recorded shows
        // that the earlier call was dropped.
        Pump.Require(() => master.Calls.Count == 1, "the call after the dropped one");
        Assert.Equal("UpdateRemoteHeight", master.Calls[0].Method);
    }

    [Fact]
    public void Clocks_agree_within_a_few_milliseconds_never_run_backwards_and_keep_answering_after_a_disconnect()
    {
        var (master, other) = Pair();
        Pump.For(0.7); // the first pings find the small round trips
        double worst = 0;
        for (int i = 0; i < 50; i++)
        {
            // Both clients estimate the service's clock separately; the largest gap of 50 samples
            // counts, so one bad moment fails the test.
            worst = Math.Max(worst, Math.Abs(master.Client.Time - other.Client.Time));
            Thread.Sleep(1);
        }
        Assert.True(worst < 0.005, $"the clocks differ by {worst * 1000:F2} ms");
        Assert.InRange(master.Client.PingMs, 0, 50);

        // Remembered because the client must go on reporting its last ping once it is
        // disconnected.
        int ping = other.Client.PingMs;
        other.Client.Disconnect();
        Pump.Require(() => other.Disconnected is not null, "the disconnect");
        Assert.Equal(RoomDisconnectCause.ClientDisconnect, other.Disconnected);
        double before = other.Client.Time;
        Thread.Sleep(20);
        double after = other.Client.Time;
        // The clock has to run on through the 20 ms sleep; the lower bound of 15 ms allows some
        // timer slack and the upper one a busy machine.
        Assert.InRange(after - before, 0.015, 1);
        Assert.Equal(ping, other.Client.PingMs);
        Pump.Require(() => master.Lines.Contains("player-left 2"), "the master to see the other leave");
    }

    [Fact]
    public async Task The_service_stamps_the_real_sender_whatever_a_peer_claims_and_drops_calls_on_objects_it_does_not_own()
    {
        var master = Screen();
        master.Create();
        // The master carries the views that the raw screen will aim at, so a frame wrongly let
        // through would be recorded and not lost for want of a view.
        master.AddView(1001);
        master.AddView(1);
        var masterTower = master.AddView(1002);
        await using var raw = await (await RawScreen.ConnectAsync(Service)).JoinAsync(_app);
        // As actor 2 the raw screen owns ids from 2001 on, which makes 1001, 1002 and 1005 the
        // master's.
        Assert.Equal(2, raw.Actor);
        master.AddView(2001);
        Pump.Require(() => master.Client.PlayerCount == 2, "the raw screen to enter");

        // A service-side frame claiming actor 1, a call on the master's object, a state on it, an object in the master's range:
        await raw.SendAsync(new WireMessage { Op = WireOp.Called, Actor = 1, ViewId = 1001, Text = "Forged", Time = 1 });
        await raw.SendAsync(new WireMessage { Op = WireOp.Call, ViewId = 1001, Text = "NotYours", Time = 1 });
        await raw.SendAsync(new WireMessage { Op = WireOp.State, ViewId = 1002, Values = [1f], Time = 1 });
        await raw.SendAsync(new WireMessage { Op = WireOp.Instantiate, Text = "Tower", ViewId = 1005, Rotation = Quaternion.Identity, Time = 1 });
        // This one does get through: with Flag set and id 5 it is a room object, and the master's
        // list below holds Ctrl but not Tower.
        await raw.SendAsync(new WireMessage { Op = WireOp.Instantiate, Text = "Ctrl", ViewId = 5, Flag = true, Rotation = Quaternion.Identity, Time = 1 });
        // View id 0 names no object, so this call must not show up among the master's calls.
        await raw.SendAsync(new WireMessage { Op = WireOp.Call, ViewId = 0, Text = "NoView", Time = 1 });
        // ...and what it may do: its own object, the room's object, an event. Each arrives stamped with actor 2.
        await raw.SendAsync(new WireMessage { Op = WireOp.Call, ViewId = 2001, Text = "Mine", Values = [7], Time = 12.5 });
        await raw.SendAsync(new WireMessage { Op = WireOp.Call, ViewId = 1, Text = "RoomCtrl", Time = 12.5 });
        // Sent last on purpose: when the event arrives, the frames before it have been handled,
        // and what is missing was dropped.
        await raw.SendAsync(new WireMessage { Op = WireOp.RaiseEvent, Code = 20, Time = 12.5 });

        Pump.Require(() => master.Events.Count == 1, "the raw screen's event");
        Assert.Equal(["Mine", "RoomCtrl"], master.Calls.Select(c => c.Method));
        Assert.All(master.Calls, c => Assert.Equal(2, c.Sender));
        // The sender is set by the service, but the time of 12.5 given by the peer is passed on as
        // it was.
        Assert.All(master.Calls, c => Assert.Equal(12.5, c.SendTime));
        Assert.Equal(2, master.Events[0].Sender);
        Assert.Empty(masterTower.States);
        Assert.Equal(["Ctrl"], master.Instantiated.Select(i => i.TemplateName));
        // Refused frames are dropped one by one and do not cost the peer its connection.
        Assert.False(raw.Closed);
    }

    /// <summary>
    /// A member's leave tells a screen of protocol 2 when the member's link went (its last frame, on the service clock),
    /// and a screen of protocol 1 gets the leave it always got, with nothing its decoder would refuse.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_leave_carries_when_the_members_link_went_to_the_screens_that_speak_protocol_2(int protocol)
    {
        var master = Screen();
        master.Create();
        await using var raw = await (await RawScreen.ConnectAsync(Service)).JoinAsync(_app, protocol);
        Pump.Require(() => master.Client.PlayerCount == 2, "the raw screen to enter");
        // The two clock readings bracket the leave, and the 50 ms allowed on each side below
        // covers small differences between the clocks.
        double before = master.Client.Time;
        master.Client.LeaveRoom();
        Assert.True(RawScreen.Wait(() => raw.Received.Any(m => m.Op == WireOp.PlayerLeft)), "the raw screen never saw the master leave");
        double after = master.Client.Time;
        var left = raw.Received.Single(m => m.Op == WireOp.PlayerLeft);
        // The creator is actor 1; the flag that announces the link moment may be set only for
        // protocol 2.
        Assert.Equal((1, protocol == 2), (left.Actor, left.Flag));
        // The master's leave is the last it said: its link went between asking to leave and the other screen hearing of it.
        if (protocol == 2) Assert.InRange(left.Time, before - 0.05, after + 0.05);

        // A screen of this build hears the same of a leaving member, and of a screen that left without saying so.
        Pump.Require(() => master.Client.IsConnectedAndReady && !master.Client.InRoom, "the master out of the room");
        // The room has lived on because the raw screen is still in it, so the random join finds it
        // again.
        Assert.True(master.JoinRandom());
        Pump.Require(() => master.Client.PlayerCount == 2, "the master back in");
        before = master.Client.Time;
        // Disposing aborts the socket without a leave message, which is the unannounced departure
        // wanted here. The await using disposes it again at the end and finds the read loop
        // already finished.
        await raw.DisposeAsync();
        Pump.Require(() => master.LeftPlayers.Count == 1, "the raw screen's leave");
        // The moment is present in both runs, since it depends on the protocol of the screen that
        // hears the leave and not on that of the one leaving.
        Assert.InRange(master.LeftPlayers[0].LinkLostAt ?? 0, before - 0.05, master.Client.Time + 0.05);
    }
}
