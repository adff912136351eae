using Plinth;

namespace Vantora.GameLogic;

/// <summary>The eight player colours, opaque, and the order in which joining players receive them.</summary>
public static class Colors
{
    /// <summary>CF3A3A.</summary>
    public static Color Red => FromBytes(207, 58, 58);

    /// <summary>E386C1.</summary>
    public static Color Pink => FromBytes(227, 134, 193);

    /// <summary>914AD3.</summary>
    public static Color Purple => FromBytes(145, 74, 211);

    /// <summary>4A4DD3.</summary>
    public static Color Blue => FromBytes(74, 77, 211);

    /// <summary>70BAE9.</summary>
    public static Color LightBlue => FromBytes(112, 186, 233);

    /// <summary>43CD50.</summary>
    public static Color Green => FromBytes(67, 205, 80);

    /// <summary>E5D848.</summary>
    public static Color Yellow => FromBytes(229, 216, 72);

    /// <summary>E1864A.</summary>
    public static Color Orange => FromBytes(225, 134, 74);

    /// <summary>A new list of the eight colours in the order joining players get them.</summary>
    public static List<Color> GetList() => [Blue, Yellow, Green, Red, Orange, LightBlue, Purple, Pink];

    private static Color FromBytes(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
