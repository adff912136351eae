/*
 * Compares RoomWire.TryScanRelay with RoomWire.TryDecode, taking the decoder as the reference. The
 * theory encodes each sample, derives a set of damaged copies and hands them to
 * AssertSameJudgement, which demands the same verdict and, for accepted frames, the same extracted
 * facts. The second test covers what the theory leaves out: chosen invalid UTF-8 and frames whose
 * op is neither a call nor a state.
 */
using System.Numerics;
using System.Text;
using Plinth.Rooms;

namespace RoomsTests;

/// <summary>
/// The gateway checks calls and states in place instead of decoding them: it must accept exactly the frames that decode,
/// and read what it checks (view id, name length, values, send time) as the decoder does.
/// </summary>
public sealed class RelayScanTests
{
    private static readonly WireMessage[] s_samples =
    [
        new() { Op = WireOp.Call, ViewId = 2001, Text = "UpdateRemoteHeight", Values = [3.5f], Time = 12.25 },
        new() { Op = WireOp.Call, ViewId = 1, Text = "Zürich ✓", Values = [1, -0f, "ü😀", true, RoomValue.Null, new Quaternion(1, 2, 3, 4), new Vector3(5, 6, 7)], Time = 0 },
        new() { Op = WireOp.State, ViewId = 1002, Values = [new Vector2(1, 2), 30f, new Vector2(0, -3), 5f], Time = 99.5 },
        new() { Op = WireOp.State, ViewId = -4, Values = [float.NaN, new Vector2(float.PositiveInfinity, 0)], Time = double.NaN },
        new() { Op = WireOp.State, ViewId = 999, Values = [], Time = double.Epsilon },
    ];

    /// <summary>
    /// Cases are indexes into the samples, so a sample added to the array is tested without further
    /// changes.
    /// </summary>
    public static TheoryData<int> Samples => new(Enumerable.Range(0, s_samples.Length));

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_cut_and_every_changed_byte_of_a_frame_is_judged_as_the_decoder_judges_it(int which)
    {
        var frame = RoomWire.Encode(s_samples[which]);
        // A frame of n bytes gives 8n - 5 variants: itself, one with a trailing byte, n cuts and
        // 7(n - 1) substitutions. For 20 bytes that is 155.
        var variants = new List<byte[]> { frame, frame.Append((byte)0).ToArray() };
        for (int cut = 0; cut < frame.Length; cut++) variants.Add(frame[..cut]);
        foreach (byte b in new byte[] { 0, 1, 2, 8, 0x7F, 0xC3, 0xFF })
        {
            // Starts at 1 to leave the op byte as it is; other ops have their own test.
            for (int at = 1; at < frame.Length; at++)
            {
                var changed = (byte[])frame.Clone();
                changed[at] = b;
                variants.Add(changed);
            }
        }

        foreach (var v in variants) AssertSameJudgement(v);
    }

    [Fact]
    public void Bad_utf8_in_a_name_or_a_string_value_and_other_ops_are_refused()
    {
        var name = RoomWire.Encode(new WireMessage { Op = WireOp.Call, ViewId = 1001, Text = "ab", Values = [], Time = 1 });
        name[7] = 0xC3; // a lead byte followed by an ASCII byte
        var value = RoomWire.Encode(new WireMessage { Op = WireOp.State, ViewId = 1001, Values = ["ab"], Time = 1 });
        value[9] = 0xFF;
        var ping = RoomWire.Encode(new WireMessage { Op = WireOp.Ping, Time = 1 });
        var streamed = RoomWire.Encode(new WireMessage { Op = WireOp.Streamed, Actor = 1, ViewId = 1001, Values = [], Time = 1 });

        foreach (var frame in new[] { name, value, ping, streamed, [] })
        {
            Assert.False(RoomWire.TryScanRelay(frame, out _, out string error));
            Assert.NotEqual("", error);
        }
        Assert.True(RoomWire.TryDecode(streamed, out _, out _)); // well formed, only not a screen's call or state
    }

    private static void AssertSameJudgement(byte[] frame)
    {
        // The pattern reads as "is (Call or State)", and the length check in front keeps an empty
        // frame from being indexed.
        bool relayOp = frame.Length > 0 && (WireOp)frame[0] is WireOp.Call or WireOp.State;
        bool decodes = RoomWire.TryDecode(frame, out var m, out _) && relayOp;
        bool scans = RoomWire.TryScanRelay(frame, out var scan, out string error);
        Assert.True(decodes == scans, $"{Convert.ToHexString(frame)}: decodes {decodes}, scans {scans} ({error})");
        if (!scans) return;
        // AsString.Length counts UTF-16 units, not bytes on the wire: "ü😀" counts 3 although UTF-8
        // needs 6 bytes for it.
        var strings = m.Values.Where(v => v.Kind == RoomValueKind.String).Select(v => v.AsString.Length);
        // A state has no name, so its name length is 0. Without string values DefaultIfEmpty
        // supplies 0, where Max alone would throw, and All is true for an empty list.
        Assert.Equal(
            new RelayScan(m.Op, m.ViewId, m.Op == WireOp.Call ? m.Text.Length : 0, m.Values.Length, m.Values.All(v => v.IsFinite), strings.DefaultIfEmpty(0).Max(), m.Time),
            scan);
    }
}
