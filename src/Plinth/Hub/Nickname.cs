using System.Globalization;
using System.Text;

namespace Plinth.Hubs;

/// <summary>
/// Cleans a name that came from outside (a phone's nickname, the other screen's players and team) before anyone sees it.
/// </summary>
public static class Nickname
{
    /// <summary>Most characters (as the reader sees them) a nickname keeps.</summary>
    public const int MAX_LENGTH = 16;

    // An emoji sequence takes up to about fifteen UTF-16 units and combining marks can pile onto one character: this
    // bounds the text whatever they do, and still holds sixteen of the longest emoji.
    private const int MAX_UTF16 = 256;
    private const int MAX_INPUT = 1024;

    /// <summary>
    /// Removes control and invisible formatting characters (line breaks, tabs, direction overrides) and stray surrogate
    /// halves, trims white space, and keeps at most <see cref="MAX_LENGTH"/> visible characters. Null gives "".
    /// </summary>
    public static string Sanitize(string? raw) => Sanitize(raw, MAX_LENGTH);

    /// <summary>
    /// <see cref="Sanitize(string?)"/> keeping at most <paramref name="maxLength"/> visible characters (a team name: a
    /// nickname and the words after it).
    /// </summary>
    public static string Sanitize(string? raw, int maxLength)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var kept = new StringBuilder(Math.Min(raw.Length, MAX_INPUT));
        for (int i = 0; i < raw.Length && kept.Length < MAX_INPUT; i++)
        {
            char c = raw[i];
            if (char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
            {
                if (!IsInvisible(CharUnicodeInfo.GetUnicodeCategory(raw, i))) kept.Append(c).Append(raw[i + 1]);
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) continue;
            // The zero-width joiner is what glues emoji like a family into one picture; every other format character goes.
            if (c == '\u200D' || !IsInvisible(CharUnicodeInfo.GetUnicodeCategory(c))) kept.Append(c);
        }
        string text = kept.ToString().Trim();
        var cut = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator(text);
        int count = 0;
        while (elements.MoveNext() && count < maxLength)
        {
            string element = elements.GetTextElement();
            if (cut.Length + element.Length > MAX_UTF16 * maxLength / MAX_LENGTH) break;
            cut.Append(element);
            count++;
        }
        return cut.ToString().Trim();
    }

    private static bool IsInvisible(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
