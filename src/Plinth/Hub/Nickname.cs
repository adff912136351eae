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
        int count = 0;
        foreach (var element in Graphemes(text))
        {
            if (count >= maxLength || cut.Length + element.Length > MAX_UTF16 * maxLength / MAX_LENGTH) break;
            cut.Append(element);
            count++;
        }
        return cut.ToString().Trim();
    }

    /// <summary>
    /// The characters of <paramref name="text"/> as a reader sees them, counted as phone browsers count them: an emoji
    /// sequence, a letter with its marks, and a consonant cluster of the scripts of India joined by a virama ("स्ते" in
    /// "नमस्ते") are one each.
    /// </summary>
    public static List<string> Graphemes(string text)
    {
        var list = new List<string>();
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            string element = elements.GetTextElement();
            if (list.Count > 0 && EndsInLinkedConsonant(list[^1]) && StartsWithConsonant(element)) list[^1] += element;
            else list.Add(element);
        }
        return list;
    }

    // A consonant followed only by marks and joiners, with a virama among them: the next consonant joins it.
    private static bool EndsInLinkedConsonant(string cluster)
    {
        bool linked = false;
        for (int i = cluster.Length - 1; i >= 0; i--)
        {
            char c = cluster[i];
            if (IsLinker(c)) linked = true;
            else if (IsConsonant(c)) return linked;
            else if (c != '\u200D' && CharUnicodeInfo.GetUnicodeCategory(c) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)) return false;
        }
        return false;
    }

    private static bool StartsWithConsonant(string cluster) => cluster.Length > 0 && IsConsonant(cluster[0]);

    private static bool IsLinker(char c) => c is '\u094D' or '\u09CD' or '\u0ACD' or '\u0B4D' or '\u0C4D' or '\u0D4D';

    // Consonants of Devanagari, Bengali, Gujarati, Oriya, Telugu and Malayalam.
    private static bool IsConsonant(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F' or >= '\u0978' and <= '\u097F'
        or >= '\u0995' and <= '\u09A8' or >= '\u09AA' and <= '\u09B0' or '\u09B2' or >= '\u09B6' and <= '\u09B9' or '\u09DC' or '\u09DD' or '\u09DF' or '\u09F0' or '\u09F1'
        or >= '\u0A95' and <= '\u0AA8' or >= '\u0AAA' and <= '\u0AB0' or '\u0AB2' or '\u0AB3' or >= '\u0AB5' and <= '\u0AB9' or '\u0AF9'
        or >= '\u0B15' and <= '\u0B28' or >= '\u0B2A' and <= '\u0B30' or '\u0B32' or '\u0B33' or >= '\u0B35' and <= '\u0B39' or '\u0B5C' or '\u0B5D' or '\u0B5F' or '\u0B71'
        or >= '\u0C15' and <= '\u0C28' or >= '\u0C2A' and <= '\u0C39' or >= '\u0C58' and <= '\u0C5A'
        or >= '\u0D15' and <= '\u0D3A';

    private static bool IsInvisible(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
