using System.Globalization;

namespace Vantora.GameView;

/// <summary>
/// How wide a name stands on the screen, estimated from its letters in the bold face the screen draws names with, and
/// how to fit one into a box: full size when it fits, smaller down to the smallest size read from a sofa, then cut with an
/// ellipsis between whole characters. Widths are generous (a wide letter counts a whole em), so a fitted name never runs
/// into what stands beside it. Pure functions, any thread.
/// </summary>
public static class NameFit
{
    /// <summary>Smallest font a player must read from the sofa, canvas units (pixels at 1080p).</summary>
    public const int MIN_READABLE_FONT = 28;

    /// <summary>The ellipsis a cut name ends with.</summary>
    public const string ELLIPSIS = "\u2026";

    /// <summary>Width of <paramref name="text"/>'s widest line in ems (multiply by the font size for canvas units).</summary>
    public static float Ems(ReadOnlySpan<char> text)
    {
        float widest = 0f, line = 0f;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                continue;
            }
            line += Em(c);
        }
        return MathF.Max(widest, line);
    }

    /// <summary>
    /// The font size and text that keep <paramref name="name"/> within <paramref name="width"/> canvas units at
    /// <paramref name="fontSize"/> or less, never below <paramref name="minFont"/>. A width of 0 or less leaves it as it is.
    /// Linear in the name's length: the widths are summed once, and the cut is found in the same walk.
    /// </summary>
    public static (int FontSize, string Text) Fit(string name, float width, int fontSize, int minFont = MIN_READABLE_FONT)
    {
        if (width <= 0f || name.Length == 0) return (fontSize, name);
        float ems = Ems(name);
        if (ems * fontSize <= width) return (fontSize, name);
        int size = (int)MathF.Floor(width / ems);
        if (size >= minFont) return (Math.Min(size, fontSize), name);
        size = Math.Min(minFont, fontSize);
        // Whole characters while they and the ellipsis fit; at least the first one, so the name is never only "…".
        float room = width / size - Ems(ELLIPSIS);
        var elements = StringInfo.GetTextElementEnumerator(name);
        int end = 0;
        float used = 0f;
        while (elements.MoveNext())
        {
            int start = elements.ElementIndex;
            int next = start + ((string)elements.Current).Length;
            float grown = used + Ems(name.AsSpan(start, next - start));
            if (end > 0 && grown > room) break;
            used = grown;
            end = next;
        }
        return (size, name[..end].TrimEnd() + ELLIPSIS);
    }

    private static float Em(char c) => c switch
    {
        'W' or 'M' or 'm' or 'w' or '@' => 1f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.34f,
        ' ' or 'f' or 't' or 'r' or '(' or ')' or '-' => 0.45f,
        >= 'a' and <= 'z' => 0.64f,
        >= 'A' and <= 'Z' or >= '0' and <= '9' => 0.76f,
        '•' or '–' => 0.6f,
        '←' or '→' => 0.84f,
        _ => 1f,
    };
}
