namespace Plinth.Rooms;

/// <summary>The type of a <see cref="RoomValue"/>: one of the value types the room service carries.</summary>
public enum RoomValueKind : byte
{
    /// <summary>No value; as a property value it removes the key.</summary>
    Null = 0,
    /// <summary>A 32-bit signed integer.</summary>
    Int = 1,
    /// <summary>A single-precision float, carried bit for bit.</summary>
    Float = 2,
    /// <summary>A boolean.</summary>
    Bool = 3,
    /// <summary>A UTF-16 string (UTF-8 on the wire).</summary>
    String = 4,
    /// <summary>A 3D vector of three floats.</summary>
    Vector3 = 5,
    /// <summary>A 2D vector of two floats.</summary>
    Vector2 = 6,
    /// <summary>A rotation: quaternion x, y, z, w.</summary>
    Quaternion = 7,
}
