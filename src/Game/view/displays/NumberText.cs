using System.Globalization;

namespace Vantora.GameView;

/// <summary>Whole numbers as the screens show them: plain invariant decimals, the small ones made once.</summary>
internal static class NumberText
{
    private static readonly string[] s_small = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int value) => value is >= 0 and < 1000 ? s_small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when <paramref name="shown"/> already reads <paramref name="value"/> (no new string needed).</summary>
    public static bool TryShows(string shown, int value) =>
        shown.Length > 0 && shown[0] != '+' && int.TryParse(shown, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v == value;
}
