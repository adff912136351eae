/*
 * Converts between WireMessage objects and frame bytes, for ops of both directions. Encode picks
 * the fields by op and appends them through a growing Writer; TryDecode walks the same fields
 * through a bounds-checked Reader. Frames carry no field names or tags, so both switches must
 * change together, in the same order. Calls and state updates have a second path: TryScanRelay
 * validates the bytes without building a message, and Stamp then copies them with the sender
 * inserted. Reader reports bad input by throwing, which the two Try methods turn into false and an
 * error text, while Encode lets its ArgumentException reach the caller.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Plinth.Rooms;

/// <summary>
/// The room service's binary frames: one op byte, then the op's fields in a fixed order. Integers and floats are
/// little-endian, floats bit-exact; strings are a 16-bit byte length and UTF-8; value lists a byte count, then a kind
/// byte and the value per entry. A frame with bytes left over, an unknown op or kind, or bad UTF-8 does not decode.
/// </summary>
internal static class RoomWire
{
    /// <summary>Largest frame either side accepts, in bytes.</summary>
    public const int MAX_FRAME_BYTES = 16 * 1024;

    /// <summary>
    /// Protocol version said in <see cref="WireOp.Hello"/>. A screen of version 2 is told, with a member's
    /// <see cref="WireOp.PlayerLeft"/>, when that member's link went; a screen of version 1 gets the frame without it.
    /// </summary>
    public const int PROTOCOL_VERSION = 2;

    /// <summary>The oldest protocol version a node still serves.</summary>
    public const int OLDEST_PROTOCOL_VERSION = 1;

    /// <summary>
    /// The arguments mean no byte order mark and throwing on invalid data. Strict decoding is what
    /// raises the DecoderFallbackException caught below; with the lenient default, bad bytes would
    /// silently become replacement characters. Encoding is strict too, so a string with an unpaired
    /// surrogate makes Encode throw.
    /// </summary>
    private static readonly UTF8Encoding s_utf8 = new(false, true);

    /// <summary>Encodes <paramref name="m"/> as one frame.</summary>
    public static byte[] Encode(WireMessage m)
    {
        var w = new Writer();
        w.Byte((byte)m.Op);
        switch (m.Op)
        {
            case WireOp.Hello: w.String(m.Text); w.String(m.Text2); w.String(m.Text3); w.Int(m.Number); break;
            case WireOp.Ping: w.Double(m.Time); break;
            // These ops have no fields, so the whole frame is the single op byte.
            case WireOp.JoinRandom or WireOp.LeaveRoom or WireOp.Stats or WireOp.Left: break;
            case WireOp.CreateRoom: w.Int(m.Number); w.Bool(m.Flag); break;
            case WireOp.SetPlayerProps or WireOp.SetRoomProps: w.Props(m.Props); break;
            case WireOp.SetOpen: w.Bool(m.Flag); break;
            case WireOp.RaiseEvent: w.Byte(m.Code); w.Double(m.Time); break;
            case WireOp.Instantiate: WriteInstantiate(w, m); break;
            case WireOp.Call: w.Int(m.ViewId); w.String(m.Text); w.Values(m.Values); w.Double(m.Time); break;
            case WireOp.State: w.Int(m.ViewId); w.Values(m.Values); w.Double(m.Time); break;
            case WireOp.Welcome or WireOp.StatsReply: w.String(m.Text); w.Int(m.Number); w.Double(m.Time); break;
            case WireOp.Pong: w.Double(m.Time); w.Double(m.Time2); break;
            case WireOp.Joined:
                w.String(m.Text); w.Int(m.Actor); w.Int(m.Number); w.Bool(m.Flag); w.Byte(m.Code);
                w.Byte((byte)m.Players.Count);
                foreach (var p in m.Players) w.Player(p);
                w.Props(m.Props);
                break;
            case WireOp.JoinFailed: w.Int(m.Number); w.String(m.Text); w.Bool(m.Flag); break;
            // Needs at least one entry in Players, as the indexer throws on an empty list; further
            // entries are not sent.
            case WireOp.PlayerEntered: w.Player(m.Players[0]); break;
            case WireOp.PlayerLeft:
                w.Int(m.Actor); w.Int(m.Number);
                // Flag itself is not written: the presence of the eight time bytes stands for it.
                // The frame is 9 bytes without the stamp (op, actor, number) and 17 with it.
                if (m.Flag) w.Double(m.Time);
                break;
            case WireOp.PlayerProps or WireOp.RoomProps: w.Int(m.Actor); w.Props(m.Props); break;
            case WireOp.Event: w.Int(m.Actor); w.Byte(m.Code); w.Double(m.Time); break;
            case WireOp.Instantiated: w.Int(m.Actor); WriteInstantiate(w, m); break;
            case WireOp.Called: w.Int(m.Actor); w.Int(m.ViewId); w.String(m.Text); w.Values(m.Values); w.Double(m.Time); break;
            case WireOp.Streamed: w.Int(m.Actor); w.Int(m.ViewId); w.Values(m.Values); w.Double(m.Time); break;
            case WireOp.Disconnect: w.Byte(m.Code); break;
            default: throw new ArgumentException($"No encoding for op {m.Op}.", nameof(m));
        }
        return w.ToArray();
    }

    /// <summary>
    /// The service's stamped copy of a screen's <see cref="WireOp.Call"/> or <see cref="WireOp.State"/> frame, already
    /// decoded and checked: the relayed op, the sender's actor, then the screen's fields byte for byte. The same bytes as
    /// encoding the decoded message with the actor set, without building it again. One array, nothing else.
    /// </summary>
    public static byte[] Stamp(ReadOnlySpan<byte> frame, WireOp relayed, int actor)
    {
        // The op byte is replaced and four actor bytes are inserted after it, so a 20-byte frame
        // becomes 24: the op at 0, the actor at 1 to 4, the old bytes 1 to 19 from 5 on. This
        // works only while Called and Streamed are laid out as Call and State with the actor in
        // front. An empty frame would throw here, hence the need for a prior check.
        var bytes = new byte[frame.Length + 4];
        bytes[0] = (byte)relayed;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1, 4), actor);
        frame[1..].CopyTo(bytes.AsSpan(5));
        return bytes;
    }

    /// <summary>Decodes one frame; false (with a short reason) when it is not a well-formed frame. Never throws.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> frame, out WireMessage message, out string error)
    {
        // Assigned before the try so that the catch blocks can name the op reached. On failure the
        // message may be partly filled and should not be used. An empty frame leaves Op at 0, and
        // the error then reads "0: frame ends early".
        message = new WireMessage();
        error = "";
        try
        {
            var r = new Reader(frame);
            var m = message;
            // The cast accepts any byte value; codes without a case end in the default branch.
            m.Op = (WireOp)r.Byte();
            switch (m.Op)
            {
                case WireOp.Hello: m.Text = r.String(); m.Text2 = r.String(); m.Text3 = r.String(); m.Number = r.Int(); break;
                case WireOp.Ping: m.Time = r.Double(); break;
                case WireOp.JoinRandom or WireOp.LeaveRoom or WireOp.Stats or WireOp.Left: break;
                case WireOp.CreateRoom: m.Number = r.Int(); m.Flag = r.Bool(); break;
                case WireOp.SetPlayerProps or WireOp.SetRoomProps: r.Props(m.Props); break;
                case WireOp.SetOpen: m.Flag = r.Bool(); break;
                case WireOp.RaiseEvent: m.Code = r.Byte(); m.Time = r.Double(); break;
                case WireOp.Instantiate: ReadInstantiate(ref r, m); break;
                case WireOp.Call: m.ViewId = r.Int(); m.Text = r.String(); m.Values = r.Values(); m.Time = r.Double(); break;
                case WireOp.State: m.ViewId = r.Int(); m.Values = r.Values(); m.Time = r.Double(); break;
                case WireOp.Welcome or WireOp.StatsReply: m.Text = r.String(); m.Number = r.Int(); m.Time = r.Double(); break;
                case WireOp.Pong: m.Time = r.Double(); m.Time2 = r.Double(); break;
                case WireOp.Joined:
                    m.Text = r.String(); m.Actor = r.Int(); m.Number = r.Int(); m.Flag = r.Bool(); m.Code = r.Byte();
                    int count = r.Byte();
                    for (int i = 0; i < count; i++) m.Players.Add(r.Player());
                    r.Props(m.Props);
                    break;
                case WireOp.JoinFailed: m.Number = r.Int(); m.Text = r.String(); m.Flag = r.Bool(); break;
                case WireOp.PlayerEntered: m.Players.Add(r.Player()); break;
                // Nine bytes are already a complete frame. If more follow, they must be one whole
                // double: 1 to 7 extra bytes fail as ending early, and more than 8 fail the
                // leftover check after the switch.
                case WireOp.PlayerLeft:
                    m.Actor = r.Int(); m.Number = r.Int();
                    // The link stamp is optional: a node of protocol 1 sends none.
                    if (!r.AtEnd) { m.Time = r.Double(); m.Flag = true; }
                    break;
                case WireOp.PlayerProps or WireOp.RoomProps: m.Actor = r.Int(); r.Props(m.Props); break;
                case WireOp.Event: m.Actor = r.Int(); m.Code = r.Byte(); m.Time = r.Double(); break;
                case WireOp.Instantiated: m.Actor = r.Int(); ReadInstantiate(ref r, m); break;
                case WireOp.Called: m.Actor = r.Int(); m.ViewId = r.Int(); m.Text = r.String(); m.Values = r.Values(); m.Time = r.Double(); break;
                case WireOp.Streamed: m.Actor = r.Int(); m.ViewId = r.Int(); m.Values = r.Values(); m.Time = r.Double(); break;
                case WireOp.Disconnect: m.Code = r.Byte(); break;
                default: error = $"unknown op {(byte)m.Op}"; return false;
            }
            // Every case must consume its fields exactly. A field added to Encode but not read
            // here shows up as leftover bytes.
            if (!r.AtEnd) { error = $"{m.Op}: {r.Remaining} bytes left over"; return false; }
            return true;
        }
        catch (FormatException e)
        {
            error = $"{message.Op}: {e.Message}";
            return false;
        }
        catch (DecoderFallbackException)
        {
            error = $"{message.Op}: a string is not UTF-8";
            return false;
        }
    }

    /// <summary>
    /// Checks a screen's <see cref="WireOp.Call"/> or <see cref="WireOp.State"/> frame in place, building nothing: true
    /// for exactly the frames <see cref="TryDecode"/> accepts, with what the service checks of them. Never throws.
    /// </summary>
    public static bool TryScanRelay(ReadOnlySpan<byte> frame, out RelayScan scan, out string error)
    {
        scan = default;
        error = "";
        // Read outside the try so that the error texts can name the op. An empty frame gives 0,
        // which the next check refuses before anything is read.
        var op = frame.Length > 0 ? (WireOp)frame[0] : default;
        try
        {
            // Thrown rather than returned so that the refusal gets its error text from the same
            // catch as malformed data.
            if (op is not (WireOp.Call or WireOp.State)) throw new FormatException("not a call or a state");
            var r = new Reader(frame);
            r.Byte();
            int viewId = r.Int();
            // A state update has no name field, so nothing is skipped and its length counts as 0.
            int nameChars = op == WireOp.Call ? r.SkipString() : 0;
            int count = r.Byte();
            bool finite = true;
            int longest = 0;
            // The two accumulators run across all values, so one non-finite float anywhere makes
            // the whole scan non-finite. The time read next is not part of that check; it is
            // handed on as read.
            for (int i = 0; i < count; i++) r.SkipValue(ref finite, ref longest);
            double time = r.Double();
            if (!r.AtEnd) { error = $"{op}: {r.Remaining} bytes left over"; return false; }
            scan = new RelayScan(op, viewId, nameChars, count, finite, longest, time);
            return true;
        }
        catch (FormatException e)
        {
            error = $"{op}: {e.Message}";
            return false;
        }
        catch (DecoderFallbackException)
        {
            error = $"{op}: a string is not UTF-8";
            return false;
        }
    }

    /// <summary>
    /// Shared by Instantiate and Instantiated, which differ only in the actor written before it.
    /// Any change of order here must be mirrored in ReadInstantiate.
    /// </summary>
    private static void WriteInstantiate(Writer w, WireMessage m)
    {
        w.String(m.Text); w.Vector3(m.Position); w.Quaternion(m.Rotation); w.Int(m.ViewId); w.Bool(m.Flag); w.Double(m.Time);
    }

    /// <summary>
    /// The reader comes in by ref because it is a mutable struct: with a copy, the caller's
    /// position would stay put and the leftover check would fail.
    /// </summary>
    private static void ReadInstantiate(ref Reader r, WireMessage m)
    {
        m.Text = r.String(); m.Position = r.Vector3(); m.Rotation = r.Quaternion(); m.ViewId = r.Int(); m.Flag = r.Bool(); m.Time = r.Double();
    }

    private sealed class Writer
    {
        private byte[] _buffer = new byte[64];
        private int _length;

        public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

        /// <summary>
        /// Reserves the next bytes and returns them for the caller to fill at once, because a later
        /// call may move the data to a new array. Growth at least doubles: with 60 bytes used, 8
        /// more give a buffer of 128, while 500 more give 560.
        /// </summary>
        private Span<byte> Take(int count)
        {
            if (_length + count > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
            var span = _buffer.AsSpan(_length, count);
            _length += count;
            return span;
        }

        public void Byte(byte b) => Take(1)[0] = b;
        public void Bool(bool b) => Byte(b ? (byte)1 : (byte)0);
        public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
        public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);
        public void Vector3(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
        public void Quaternion(Quaternion q) { Float(q.X); Float(q.Y); Float(q.Z); Float(q.W); }

        public void String(string s)
        {
            // The length goes out before the text, so the bytes are counted first. It counts UTF-8
            // bytes, not chars: "é" is written as length 2 and two bytes, four in all.
            int bytes = s_utf8.GetByteCount(s);
            if (bytes > ushort.MaxValue) throw new ArgumentException("A string of a room frame may hold at most 65535 UTF-8 bytes.");
            BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)bytes);
            s_utf8.GetBytes(s, Take(bytes));
        }

        public void Value(RoomValue v)
        {
            Byte((byte)v.Kind);
            switch (v.Kind)
            {
                case RoomValueKind.Null: break;
                case RoomValueKind.Int: Int(v.RawInt); break;
                case RoomValueKind.Bool: Bool(v.RawInt != 0); break;
                case RoomValueKind.String: String(v.RawString!); break;
                // Covers the float-based kinds, whose component count comes from FloatCount: a
                // Vector2 takes 9 bytes, one for the kind and two floats. A new kind that
                // FloatCount does not know would be written as its kind byte alone.
                default:
                    for (int i = 0; i < v.FloatCount; i++) Float(v.FloatAt(i));
                    break;
            }
        }

        public void Values(RoomValue[] values)
        {
            if (values.Length > byte.MaxValue) throw new ArgumentException("A room frame carries at most 255 values.");
            Byte((byte)values.Length);
            foreach (var v in values) Value(v);
        }

        /// <summary>
        /// Pairs are written in list order with repeated keys kept. An empty value still sends its
        /// key, followed by just the Null kind byte, which is how a removal travels.
        /// </summary>
        public void Props(List<KeyValuePair<string, RoomValue>> props)
        {
            if (props.Count > byte.MaxValue) throw new ArgumentException("A room frame carries at most 255 properties.");
            Byte((byte)props.Count);
            foreach (var (key, value) in props) { String(key); Value(value); }
        }

        public void Player(WirePlayer p) { Int(p.Actor); String(p.UserId); Props(p.Props); }
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _at;

        public Reader(ReadOnlySpan<byte> data) { _data = data; _at = 0; }

        public readonly bool AtEnd => _at == _data.Length;
        public readonly int Remaining => _data.Length - _at;

        /// <summary>
        /// All reads go through here, so this is the one bounds check. It compares with the bytes
        /// remaining instead of adding to the position, which cannot overflow, and it throws before
        /// the position moves.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || _data.Length - _at < count) throw new FormatException("frame ends early");
            var span = _data.Slice(_at, count);
            _at += count;
            return span;
        }

        public byte Byte() => Take(1)[0];

        /// <summary>
        /// Strictness keeps one byte form per value. If 2 were read as true, encoding it again
        /// would give 1, and Stamp's copied bytes would no longer equal the encoded message.
        /// </summary>
        public bool Bool() => Byte() switch
        {
            0 => false,
            1 => true,
            _ => throw new FormatException("a bool is neither 0 nor 1"),
        };

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        /// <summary>
        /// C# evaluates arguments from left to right, so the components are read in x, y, z order;
        /// the same holds for the quaternion and the vector values below.
        /// </summary>
        public Vector3 Vector3() => new(Float(), Float(), Float());
        public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

        public string String()
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            return s_utf8.GetString(Take(length));
        }

        /// <summary>
        /// Most cases return through RoomValue's implicit conversions, which set the kind from the
        /// C# type. A string of length 0 therefore stays a String value; only a null would turn
        /// into the empty value.
        /// </summary>
        public RoomValue Value()
        {
            var kind = (RoomValueKind)Byte();
            switch (kind)
            {
                case RoomValueKind.Null: return default;
                case RoomValueKind.Int: return Int();
                case RoomValueKind.Bool: return Bool();
                case RoomValueKind.String: return String();
                case RoomValueKind.Float: return Float();
                case RoomValueKind.Vector2: return RoomValue.FromFloats(kind, Float(), Float(), 0, 0);
                case RoomValueKind.Vector3: return RoomValue.FromFloats(kind, Float(), Float(), Float(), 0);
                case RoomValueKind.Quaternion: return RoomValue.FromFloats(kind, Float(), Float(), Float(), Float());
                // An unknown kind has no known length, so the entry cannot be stepped over and the
                // whole frame is refused.
                default: throw new FormatException($"unknown value kind {(byte)kind}");
            }
        }

        /// <summary>Steps over a string, checking its UTF-8; its length in UTF-16 chars.</summary>
        public int SkipString()
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            // Counting chars decodes the bytes without building a string, and throws on bad UTF-8
            // just as String does. The result can be smaller than the byte length: "é" takes 2
            // bytes and counts as 1.
            return s_utf8.GetCharCount(Take(length));
        }

        /// <summary>Steps over one value as <see cref="Value"/> reads it, noting non-finite floats and the longest string.</summary>
        public void SkipValue(ref bool finite, ref int longestString)
        {
            var kind = (RoomValueKind)Byte();
            int floats = 0;
            switch (kind)
            {
                case RoomValueKind.Null: return;
                case RoomValueKind.Int: Take(4); return;
                // Read as a bool rather than skipped as one byte, so that a 2 is refused here as
                // it is in Value.
                case RoomValueKind.Bool: Bool(); return;
                case RoomValueKind.String: longestString = Math.Max(longestString, SkipString()); return;
                case RoomValueKind.Float: floats = 1; break;
                case RoomValueKind.Vector2: floats = 2; break;
                case RoomValueKind.Vector3: floats = 3; break;
                case RoomValueKind.Quaternion: floats = 4; break;
                default: throw new FormatException($"unknown value kind {(byte)kind}");
            }
            // The &= operator does not short-circuit, so each float is read even after a
            // non-finite one. With && the position would stop advancing and the rest of the frame
            // would be misread.
            for (int i = 0; i < floats; i++) finite &= float.IsFinite(Float());
        }

        public RoomValue[] Values()
        {
            int count = Byte();
            if (count == 0) return [];
            var values = new RoomValue[count];
            for (int i = 0; i < count; i++) values[i] = Value();
            return values;
        }

        /// <summary>
        /// Appends to the given list without clearing it, in frame order and with repeated keys
        /// kept, so what a duplicate means is left to whoever applies the list.
        /// </summary>
        public void Props(List<KeyValuePair<string, RoomValue>> into)
        {
            int count = Byte();
            for (int i = 0; i < count; i++)
            {
                string key = String();
                into.Add(new(key, Value()));
            }
        }

        public WirePlayer Player()
        {
            // Object initialisers run in the order written, so Actor must stay before UserId to
            // match Writer.Player.
            var p = new WirePlayer { Actor = Int(), UserId = String() };
            Props(p.Props);
            return p;
        }
    }
}
