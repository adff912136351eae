using System.Globalization;
using System.Numerics;

namespace Plinth.Rooms;

/// <summary>
/// One typed value of a remote call, a state-stream update or a property: int, float, bool, string, 2D or 3D vector,
/// or quaternion. Floats travel as their exact bits. Immutable; safe to share between threads.
/// </summary>
public readonly struct RoomValue : IEquatable<RoomValue>
{
    private readonly float _x, _y, _z, _w;
    private readonly int _int;
    private readonly string? _string;

    private RoomValue(RoomValueKind kind, int i = 0, float x = 0, float y = 0, float z = 0, float w = 0, string? s = null)
    {
        Kind = kind;
        _int = i;
        _x = x; _y = y; _z = z; _w = w;
        _string = s;
    }

    /// <summary>The type of this value.</summary>
    public RoomValueKind Kind { get; }

    /// <summary>The empty value (removes a property key).</summary>
    public static RoomValue Null => default;

    /// <summary>The value as an int; throws when it is not one.</summary>
    public int AsInt => Kind == RoomValueKind.Int ? _int : throw Mismatch(RoomValueKind.Int);

    /// <summary>The value as a float; throws when it is not one.</summary>
    public float AsFloat => Kind == RoomValueKind.Float ? _x : throw Mismatch(RoomValueKind.Float);

    /// <summary>The value as a bool; throws when it is not one.</summary>
    public bool AsBool => Kind == RoomValueKind.Bool ? _int != 0 : throw Mismatch(RoomValueKind.Bool);

    /// <summary>The value as a string; throws when it is not one.</summary>
    public string AsString => Kind == RoomValueKind.String ? _string! : throw Mismatch(RoomValueKind.String);

    /// <summary>The value as a 3D vector; throws when it is not one.</summary>
    public Vector3 AsVector3 => Kind == RoomValueKind.Vector3 ? new Vector3(_x, _y, _z) : throw Mismatch(RoomValueKind.Vector3);

    /// <summary>The value as a 2D vector; throws when it is not one.</summary>
    public Vector2 AsVector2 => Kind == RoomValueKind.Vector2 ? new Vector2(_x, _y) : throw Mismatch(RoomValueKind.Vector2);

    /// <summary>The value as a quaternion (x, y, z, w); throws when it is not one.</summary>
    public Quaternion AsQuaternion => Kind == RoomValueKind.Quaternion ? new Quaternion(_x, _y, _z, _w) : throw Mismatch(RoomValueKind.Quaternion);

    /// <summary>True when the value is a bool equal to true (a property flag that is set).</summary>
    public bool IsTrue => Kind == RoomValueKind.Bool && _int != 0;

    /// <summary>An int value.</summary>
    public static implicit operator RoomValue(int value) => new(RoomValueKind.Int, i: value);
    /// <summary>A float value.</summary>
    public static implicit operator RoomValue(float value) => new(RoomValueKind.Float, x: value);
    /// <summary>A bool value.</summary>
    public static implicit operator RoomValue(bool value) => new(RoomValueKind.Bool, i: value ? 1 : 0);
    /// <summary>A string value (null gives the empty value).</summary>
    public static implicit operator RoomValue(string? value) => value is null ? default : new(RoomValueKind.String, s: value);
    /// <summary>A 3D vector value.</summary>
    public static implicit operator RoomValue(Vector3 v) => new(RoomValueKind.Vector3, x: v.X, y: v.Y, z: v.Z);
    /// <summary>A 2D vector value.</summary>
    public static implicit operator RoomValue(Vector2 v) => new(RoomValueKind.Vector2, x: v.X, y: v.Y);
    /// <summary>A rotation value.</summary>
    public static implicit operator RoomValue(Quaternion q) => new(RoomValueKind.Quaternion, x: q.X, y: q.Y, z: q.Z, w: q.W);

    /// <summary>Number of floats the value carries (0 for non-float kinds).</summary>
    internal int FloatCount => Kind switch
    {
        RoomValueKind.Float => 1,
        RoomValueKind.Vector2 => 2,
        RoomValueKind.Vector3 => 3,
        RoomValueKind.Quaternion => 4,
        _ => 0,
    };

    internal float FloatAt(int index) => index switch { 0 => _x, 1 => _y, 2 => _z, _ => _w };

    internal int RawInt => _int;

    internal string? RawString => _string;

    internal static RoomValue FromFloats(RoomValueKind kind, float x, float y, float z, float w) => new(kind, x: x, y: y, z: z, w: w);

    /// <summary>True when every float the value carries is finite.</summary>
    internal bool IsFinite
    {
        get
        {
            for (int i = 0; i < FloatCount; i++)
                if (!float.IsFinite(FloatAt(i))) return false;
            return true;
        }
    }

    /// <inheritdoc />
    public bool Equals(RoomValue other)
    {
        if (Kind != other.Kind || _int != other._int || !string.Equals(_string, other._string, StringComparison.Ordinal)) return false;
        for (int i = 0; i < FloatCount; i++)
            if (BitConverter.SingleToInt32Bits(FloatAt(i)) != BitConverter.SingleToInt32Bits(other.FloatAt(i))) return false;
        return true;
    }

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RoomValue v && Equals(v);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Kind, _int, _string, _x, _y, _z, _w);

    /// <summary>Equality by kind and exact bits.</summary>
    public static bool operator ==(RoomValue a, RoomValue b) => a.Equals(b);

    /// <summary>Inequality by kind and exact bits.</summary>
    public static bool operator !=(RoomValue a, RoomValue b) => !a.Equals(b);

    /// <summary>The value in the invariant culture, for logs.</summary>
    public override string ToString() => Kind switch
    {
        RoomValueKind.Null => "null",
        RoomValueKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Float => _x.ToString("R", CultureInfo.InvariantCulture),
        RoomValueKind.Bool => _int != 0 ? "true" : "false",
        RoomValueKind.String => _string!,
        _ => FloatsText(),
    };

    private string FloatsText()
    {
        var parts = new string[FloatCount];
        for (int i = 0; i < parts.Length; i++) parts[i] = FloatAt(i).ToString("R", CultureInfo.InvariantCulture);
        return "(" + string.Join(", ", parts) + ")";
    }

    private InvalidOperationException Mismatch(RoomValueKind wanted) =>
        new($"The room value is a {Kind}, not a {wanted}; read it with the accessor of its kind.");
}
