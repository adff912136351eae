using System.Numerics;

namespace Plinth.Rooms;

/// <summary>
/// One decoded room-service frame. Which fields an op uses is fixed per op (see <see cref="RoomWire"/> and
/// docs/rooms-protocol.md); the others keep their defaults.
/// </summary>
internal sealed class WireMessage
{
    public WireOp Op;
    /// <summary>Sender or subject actor number, stamped by the service.</summary>
    public int Actor;
    public int ViewId;
    public byte Code;
    public bool Flag;
    public int Number;
    /// <summary>Send time on the shared clock (seconds), or a clock reading.</summary>
    public double Time;
    public double Time2;
    public string Text = "";
    public string Text2 = "";
    public string Text3 = "";
    public Vector3 Position;
    public Quaternion Rotation;
    public RoomValue[] Values = [];
    private List<KeyValuePair<string, RoomValue>>? _props;
    private List<WirePlayer>? _players;

    /// <summary>A property table (made on first use: most frames carry none).</summary>
    public List<KeyValuePair<string, RoomValue>> Props { get => _props ??= new(); set => _props = value; }

    /// <summary>Players of a snapshot or an entry (made on first use).</summary>
    public List<WirePlayer> Players { get => _players ??= new(); set => _players = value; }
}
