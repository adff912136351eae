/*
 * Each sample message goes down two paths that must give equal bytes: it is encoded and stamped
 * directly, or decoded, given the relay op and an actor, and encoded again. The stamped frame is
 * then decoded to confirm its actor, view id and time.
 */
using System.Numerics;
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>The gateway's stamped copy of a call or state is byte for byte the relay it would encode.</summary>
public sealed class StampTests
{
    /// <summary>
    /// The flag must agree with the op that Sample gives for the same number: Call for 0 and 1,
    /// State for 2 and 3.
    /// </summary>
    public static TheoryData<int, bool> Cases => new() { { 0, true }, { 1, true }, { 2, false }, { 3, false } };

    /// <summary>
    /// Values such as -0f and double.Epsilon show up a lost sign or tiny value, because whole
    /// frames are compared byte by byte.
    /// </summary>
    private static WireMessage Sample(int which) => which switch
    {
        0 => new WireMessage { Op = WireOp.Call, ViewId = 2001, Text = "UpdateRemoteHeight", Values = [3.5f], Time = 12.25 },
        1 => new WireMessage { Op = WireOp.Call, ViewId = 1, Text = "Zürich ✓", Values = [1, -0f, "ü", true, RoomValue.Null, new Quaternion(1, 2, 3, 4)], Time = 0 },
        2 => new WireMessage { Op = WireOp.State, ViewId = 1002, Values = [new Vector2(1, 2), 30f, new Vector2(0, -3), 5f], Time = 99.5 },
        _ => new WireMessage { Op = WireOp.State, ViewId = 999, Values = [], Time = double.Epsilon },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stamped_frame_is_the_encoded_relay_with_the_senders_actor(int which, bool call)
    {
        var sent = RoomWire.Encode(Sample(which));
        Assert.True(RoomWire.TryDecode(sent, out var relayed, out _));
        relayed.Op = call ? WireOp.Called : WireOp.Streamed;
        relayed.Actor = 7;

        var stamped = RoomWire.Stamp(sent, relayed.Op, 7);

        Assert.Equal(RoomWire.Encode(relayed), stamped);
        Assert.True(RoomWire.TryDecode(stamped, out var back, out _));
        Assert.Equal((7, relayed.ViewId, relayed.Time), (back.Actor, back.ViewId, back.Time));
    }
}
