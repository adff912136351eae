/*
 * Encodes player-left messages with RoomWire and decodes them again, checking the frame length and
 * the decoder's strictness about trailing bytes.
 */
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>The leave frame with and without the moment the member's link went, as either protocol sends it.</summary>
public sealed class LeaveFrameTests
{
    [Theory]
    [InlineData(false, 0, 9)]
    [InlineData(true, 812_345_678.125, 17)]
    public void A_leave_reads_back_with_its_link_moment_only_when_it_carries_one(bool stamped, double linkWentAt, int bytes)
    {
        // Flag decides whether Time travels: 17 bytes against 9, the eight more being the size of
        // a double.
        var frame = RoomWire.Encode(new WireMessage { Op = WireOp.PlayerLeft, Actor = 2, Number = 1, Flag = stamped, Time = linkWentAt });
        Assert.Equal(bytes, frame.Length);
        Assert.True(RoomWire.TryDecode(frame, out var m, out string error), error);
        Assert.Equal((2, 1, stamped, linkWentAt), (m.Actor, m.Number, m.Flag, m.Time));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void A_leave_with_other_bytes_after_it_does_not_decode(int extra)
    {
        // With 4 or 9 bytes added the frame is 13 or 18 long, neither of them the 9 or 17 of a
        // leave.
        var frame = RoomWire.Encode(new WireMessage { Op = WireOp.PlayerLeft, Actor = 2, Number = 1 });
        Assert.False(RoomWire.TryDecode([.. frame, .. new byte[extra]], out _, out _));
    }
}
