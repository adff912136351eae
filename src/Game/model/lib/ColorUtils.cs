using System.Globalization;
using Plinth;

namespace Vantora.GameLib;

/// <summary>Colours as hexadecimal text ("#RRGGBB" or "#RRGGBBAA").</summary>
public static class ColorUtils
{
    /// <summary>"#RRGGBB" of the colour.</summary>
    public static string HexString(Color aColor) => HexString(aColor, false);

    /// <summary>"#RRGGBB", or "#RRGGBBAA" with <paramref name="includeAlpha"/>; channels clamped to 0..1 and rounded to bytes.</summary>
    public static string HexString(Color aColor, bool includeAlpha) => HexString((Color32)aColor, includeAlpha);

    /// <summary>"#RRGGBB", or "#RRGGBBAA" with <paramref name="includeAlpha"/>, upper-case digits.</summary>
    public static string HexString(Color32 aColor, bool includeAlpha)
    {
        string hex = "#" + Hex(aColor.R) + Hex(aColor.G) + Hex(aColor.B);
        return includeAlpha ? hex + Hex(aColor.A) : hex;
    }

    private static string Hex(byte channel) => channel.ToString("X2", CultureInfo.InvariantCulture);
}
