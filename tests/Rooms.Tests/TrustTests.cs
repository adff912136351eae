/*
 * Puts misbehaving raw sockets on the same node as ordinary TestScreens and checks that the
 * offender is cut off while the others keep their room. RawScreen sends whatever bytes it is
 * given, so a test can stay silent, flood or send broken frames, and then read the messages and
 * close status it got back. The node is shared through ServerFixture, so each test uses its own
 * application id. The fuzzing test builds its frames with Templates, Mangle and Noise.
 */
using System.Net.WebSockets;
using System.Numerics;
using Plinth;
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>What the service does with peers that go silent or send garbage: the others play on.</summary>
public sealed class TrustTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own id and its
    /// random joins do not meet rooms left by another.
    /// </summary>
    private readonly string _app = "trust-" + Guid.NewGuid().ToString("N");

    [Fact]
    public async Task A_silent_client_is_removed_after_ten_seconds_and_the_other_member_is_told()
    {
        using var master = TestScreen.Connected(fixture.Server.LocalUri, _app);
        master.Create();
        await using var raw = await (await RawScreen.ConnectAsync(fixture.Server.LocalUri)).JoinAsync(_app);
        Pump.Require(() => master.Client.PlayerCount == 2, "the raw screen to enter");
        // Timing starts once the master has seen the raw screen enter, because the raw screen
        // sends nothing more from here on.
        var silentFrom = DateTime.UtcNow;
        Pump.Require(() => master.Lines.Contains("player-left 2"), "the silent screen to be removed", seconds: 15);
        double after = (DateTime.UtcNow - silentFrom).TotalSeconds;
        // The clock starts slightly after the node last heard from the raw screen, so the measured
        // time may fall just under ten seconds. The wait above allows 15 seconds, so a removal
        // after 14 fails here with the measured time.
        Assert.InRange(after, 9.5, 13);
        Assert.True(RawScreen.Wait(() => raw.Closed), "the silent screen's socket is still open; it got " + string.Join(", ", raw.Received.Select(m => m.Op)));
        // A closed socket is not enough: the silent screen must also have been sent the reason.
        Assert.Contains(raw.Received, m => m.Op == WireOp.Disconnect && m.Code == (byte)RoomDisconnectCause.TimedOut);
        Assert.True(master.Client.InRoom);
    }

    /// <summary>
    /// False floods with pings after only a Hello; true floods with calls from inside the master's
    /// room.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_flooding_client_is_told_it_was_kicked_before_its_socket_closes(bool inRoom)
    {
        using var master = TestScreen.Connected(fixture.Server.LocalUri, _app);
        if (inRoom) master.Create();
        // Several flooders in a row: the frame lost to the close was not a rare race.
        for (int flooder = 0; flooder < 4; flooder++)
        {
            await using var raw = await RawScreen.ConnectAsync(fixture.Server.LocalUri);
            byte[] flood;
            if (inRoom)
            {
                await raw.JoinAsync(_app);
                // The view id is built from the flooder's own actor number: actor 2 uses 2001. The
                // frame is encoded once and sent repeatedly.
                flood = RoomWire.Encode(new WireMessage { Op = WireOp.Call, ViewId = raw.Actor * 1000 + 1, Text = "Flood", Values = [1], Time = 1 });
            }
            else
            {
                await raw.SendAsync(new WireMessage { Op = WireOp.Hello, Text = _app, Text2 = "1", Number = RoomWire.PROTOCOL_VERSION });
                flood = RoomWire.Encode(new WireMessage { Op = WireOp.Ping, Time = 1 });
            }
            // At most 1000 frames are sent, and the loop stops early once the socket is seen
            // closed.
            for (int i = 0; i < 1000 && !raw.Closed; i++) await raw.SendBytesAsync(flood);
            Assert.True(RawScreen.Wait(() => raw.Closed), "the flooder was never cut off");
            Assert.Contains(raw.Received, m => m.Op == WireOp.Disconnect && m.Code == (byte)RoomDisconnectCause.Kicked);
            // A normal closure shows that the socket was closed with a proper status rather than
            // simply dropped, which could lose the Disconnect message.
            Assert.Equal(WebSocketCloseStatus.NormalClosure, raw.CloseStatus);
            // Waits until the master is alone again, so the next flooder enters the room in the
            // same conditions.
            if (inRoom) Pump.Require(() => master.Client.PlayerCount == 1, "the flooder to leave the room");
        }
    }

    [Fact]
    public async Task Ten_thousand_fuzzed_messages_from_one_client_leave_the_server_and_the_other_members_session_working()
    {
        var (master, other) = (TestScreen.Connected(fixture.Server.LocalUri, _app), TestScreen.Connected(fixture.Server.LocalUri, _app));
        using var _m = master;
        using var _o = other;
        master.Create();
        Assert.True(other.JoinRandom());
        // Each screen holds the view that the other one calls: the master calls 1001 on the other
        // screen, which calls 2001 back.
        master.AddView(2001);
        other.AddView(1001);

        // The fixed seed repeats the same sequence of frames in each run. Reconnecting draws no
        // numbers, so the moment a connection is cut does not change the frames that follow.
        var rng = new Random32(20261224);
        var templates = Templates();
        int sent = 0, kicks = 0, reconnects = 0;
        RawScreen? fuzzer = null;
        try
        {
            while (sent < 10_000)
            {
                if (fuzzer is null || fuzzer.Closed)
                {
                    // A closed fuzzer counts as one kick and is disposed before its replacement
                    // connects. The first pass has no fuzzer and counts none.
                    if (fuzzer is not null) { kicks++; await fuzzer.DisposeAsync(); }
                    fuzzer = await RawScreen.ConnectAsync(fixture.Server.LocalUri);
                    reconnects++;
                    // Each new connection introduces itself and asks for a room before the mangled
                    // frames start. It uses another application id, apart from the honest pair.
                    await fuzzer.SendAsync(new WireMessage { Op = WireOp.Hello, Text = "fuzz", Text2 = "1", Number = RoomWire.PROTOCOL_VERSION });
                    await fuzzer.SendAsync(new WireMessage { Op = WireOp.CreateRoom, Number = 2 });
                }
                byte[] frame = Mangle(templates[rng.Range(0, templates.Length)], rng);
                // About one frame in 50 is sent as a text message, although the valid frames are
                // binary.
                var type = rng.Range(0, 50) == 0 ? WebSocketMessageType.Text : WebSocketMessageType.Binary;
                await fuzzer.SendBytesAsync(frame, type);
                sent++;
                // Play between the two honest screens all along.
                if (sent % 500 == 0)
                {
                    // Runs at 500, 1000 and so on up to 10,000, which makes 20 calls in each
                    // direction. The count sent so far is the argument, so the receiver can check
                    // both order and completeness.
                    master.Client.CallOthers(1001, "Tick", sent);
                    other.Client.CallOthers(2001, "Tock", sent);
                    App.DrainPosted();
                }
            }
        }
        finally
        {
            if (fuzzer is not null) await fuzzer.DisposeAsync();
        }

        Pump.Require(() => other.Calls.Count == 20 && master.Calls.Count == 20, "the honest calls during the fuzzing");
        // Expects exactly 500, 1000, ..., 10,000 in that order, so a lost, repeated or reordered
        // call fails.
        Assert.Equal(Enumerable.Range(1, 20).Select(i => i * 500), other.Calls.Select(c => c.Arguments[0].AsInt));
        master.Client.RaiseEvent(10);
        Pump.Require(() => other.Events.Count == 1, "an event after the fuzzing");
        Assert.True(master.Client.InRoom && other.Client.InRoom);
        Assert.Null(master.Disconnected);
        Assert.True(kicks > 0, "a persistent offender was never disconnected");

        // The node still takes new screens and rooms.
        using var late = TestScreen.Connected(fixture.Server.LocalUri, "after-fuzz");
        // Create waits until the room is joined, so finishing this call is itself the check.
        late.Create();
    }

    /// <summary>Valid frames of every kind the fuzzer starts from.</summary>
    private static byte[][] Templates() =>
    [
        RoomWire.Encode(new WireMessage { Op = WireOp.Call, ViewId = 3001, Text = "SpawnRemoteBlock", Values = [1, 2f, "x", new Vector3(1, 2, 3)], Time = 5 }),
        RoomWire.Encode(new WireMessage { Op = WireOp.State, ViewId = 3001, Values = [new Vector2(1, 2), 3f], Time = 5 }),
        RoomWire.Encode(new WireMessage { Op = WireOp.SetRoomProps, Props = [new("TeamLeft", "x"), new("Ready", true)] }),
        RoomWire.Encode(new WireMessage { Op = WireOp.SetPlayerProps, Props = [new("Loaded", true)] }),
        RoomWire.Encode(new WireMessage { Op = WireOp.Instantiate, Text = "Tower", ViewId = 3001, Rotation = Quaternion.Identity, Time = 5 }),
        RoomWire.Encode(new WireMessage { Op = WireOp.RaiseEvent, Code = 10, Time = 5 }),
        RoomWire.Encode(new WireMessage { Op = WireOp.JoinRandom }),
        RoomWire.Encode(new WireMessage { Op = WireOp.CreateRoom, Number = 2 }),
        RoomWire.Encode(new WireMessage { Op = WireOp.LeaveRoom }),
        RoomWire.Encode(new WireMessage { Op = WireOp.SetOpen, Flag = true }),
        RoomWire.Encode(new WireMessage { Op = WireOp.Ping, Time = 1 }),
        RoomWire.Encode(new WireMessage { Op = WireOp.Hello, Text = "fuzz", Text2 = "1", Number = 1 }),
        RoomWire.Encode(new WireMessage { Op = WireOp.Called, Actor = 1, ViewId = 1001, Text = "Forged", Time = 1 }),
    ];

    /// <summary>A template as is, truncated, with flipped bytes, with junk appended, oversize, or plain noise.</summary>
    private static byte[] Mangle(byte[] template, Random32 rng)
    {
        // The upper bound is exclusive, so the draw is 0 to 7. Cases 0 to 5 take one value each,
        // and the default takes both 6 and 7.
        switch (rng.Range(0, 8))
        {
            case 0: return template;
            // The cut is always shorter than the template and may leave an empty frame.
            case 1: return template[..rng.Range(0, template.Length)];
            case 2:
            {
                // Works on a copy, since the templates are reused for later frames.
                var copy = (byte[])template.Clone();
                // Overwrites one to three positions; a position may be drawn twice, or get the
                // value it already had.
                for (int i = rng.Range(1, 4); i > 0; i--) copy[rng.Range(0, copy.Length)] = (byte)rng.Range(0, 256);
                return copy;
            }
            case 3: return [.. template, .. Noise(rng, rng.Range(1, 16))];
            // The length runs from one byte over the limit to 3999 over, so the frame is always
            // too large.
            case 4: return Noise(rng, RoomWire.MAX_FRAME_BYTES + rng.Range(1, 4000));
            case 5:
            {
                // A value list or string length that promises more than the frame holds.
                var copy = (byte[])template.Clone();
                // Both positions exist only from seven bytes up; a shorter template is sent
                // unchanged.
                if (copy.Length > 6) { copy[5] = 0xFF; copy[6] = 0xFF; }
                return copy;
            }
            // Draws a length from 0 to 63, so an empty message is among the inputs.
            default: return Noise(rng, rng.Range(0, 64));
        }
    }

    private static byte[] Noise(Random32 rng, int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)rng.Range(0, 256);
        return bytes;
    }
}
