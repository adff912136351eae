using System.Globalization;
using System.Text;

namespace Plinth.Raylib;

/// <summary>
/// Turns a line of text into what the glyph drawer should put down left to right: Arabic letters in their joined forms (initial, medial, final, and the lam-alef ligatures), and right-to-left runs (Arabic,
/// Hebrew) in visual order, with digits and Latin words inside them kept left to right. Grapheme clusters (an emoji
/// sequence, a letter with its marks) are never split. Pure; any thread.
/// </summary>
internal static class TextShaper
{
    // Presentation forms of the Arabic letters: isolated, final, initial, medial (0 where the letter has none).
    private static readonly Dictionary<int, int[]> s_forms = BuildForms();

    /// <summary>The line as it should be drawn.</summary>
    public static string ForDisplay(string line)
    {
        if (string.IsNullOrEmpty(line)) return line ?? "";
        if (!HasRightToLeft(line)) return line;
        return Reorder(Shape(line));
    }

    /// <summary>True for the letters written right to left (Hebrew, Arabic and their presentation forms).</summary>
    public static bool IsRightToLeft(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private static bool HasRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (IsRightToLeft(rune.Value)) return true;
        return false;
    }

    /// <summary>Arabic letters replaced by the form their neighbours call for.</summary>
    internal static string Shape(string text)
    {
        var runes = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var output = new StringBuilder(text.Length);
        for (int i = 0; i < runes.Length; i++)
        {
            int c = runes[i];
            if (!s_forms.TryGetValue(c, out var forms))
            {
                output.Append(char.ConvertFromUtf32(c));
                continue;
            }
            int prev = Neighbour(runes, i, -1), next = Neighbour(runes, i, +1);
            if (c == 0x0644 && next >= 0 && LamAlef(runes[next]) is { } ligature)
            {
                bool joinedBefore = prev >= 0 && JoinsForward(runes[prev]);
                output.Append((char)(joinedBefore ? ligature + 1 : ligature));
                // Skip the marks between lam and alef with the alef itself; the marks stay after the ligature.
                for (int k = i + 1; k < next; k++) output.Append(char.ConvertFromUtf32(runes[k]));
                i = next;
                continue;
            }
            bool fromBefore = prev >= 0 && JoinsForward(runes[prev]) && JoinsBackward(c);
            bool toAfter = next >= 0 && JoinsForward(c) && JoinsBackward(runes[next]);
            int form = (fromBefore, toAfter) switch
            {
                (true, true) => forms[3],
                (true, false) => forms[1],
                (false, true) => forms[2],
                _ => forms[0],
            };
            output.Append((char)form);
        }
        return output.ToString();
    }

    // The index of the nearest letter before (-1) or after (+1), skipping the marks that sit on letters; -1 if none.
    private static int Neighbour(int[] runes, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < runes.Length; k += step)
        {
            if (IsMark(runes[k])) continue;
            return s_forms.ContainsKey(runes[k]) || runes[k] == 0x0640 ? k : -1;
        }
        return -1;
    }

    private static bool IsMark(int c) => c is >= 0x064B and <= 0x065F or 0x0670;

    // Letters that connect to the letter after them (dual-joining letters and the tatweel).
    private static bool JoinsForward(int c) => c == 0x0640 || s_forms.TryGetValue(c, out var f) && f[2] != 0;

    // Letters that connect to the letter before them (all but the hamza).
    private static bool JoinsBackward(int c) => c == 0x0640 || s_forms.TryGetValue(c, out var f) && f[1] != 0;

    private static int? LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => null,
    };

    /// <summary>
    /// Visual order of a line: the paragraph runs in the direction of its first strong letter; a run of right-to-left
    /// letters (with the spaces and punctuation between them) is reversed, numbers and left-to-right words keep their
    /// order, and in a right-to-left line the runs themselves go right to left.
    /// </summary>
    internal static string Reorder(string text)
    {
        var clusters = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) clusters.Add(e.GetTextElement());
        var kind = clusters.Select(Classify).ToArray();
        int paragraph = kind.FirstOrDefault(k => k != 0) is var first && first == 0 ? 1 : first;
        // Neutrals take the direction of the letters on both sides when they agree, else the paragraph's.
        var dir = new int[kind.Length];
        for (int i = 0; i < kind.Length; i++)
        {
            if (kind[i] != 0)
            {
                dir[i] = kind[i];
                continue;
            }
            int before = 0, after = 0;
            for (int k = i - 1; k >= 0 && before == 0; k--) before = kind[k];
            for (int k = i + 1; k < kind.Length && after == 0; k++) after = kind[k];
            dir[i] = before == after && before != 0 ? before : paragraph;
        }
        // Levels: a left-to-right line is level 0 with right-to-left runs at 1; a right-to-left line is level 1 with
        // left-to-right runs at 2. Then every run at each level and above is reversed, highest level first.
        int baseLevel = paragraph == -1 ? 1 : 0;
        var levels = dir.Select(d => baseLevel == 0 ? (d == -1 ? 1 : 0) : (d == -1 ? 1 : 2)).ToArray();
        int top = levels.Length == 0 ? 0 : levels.Max();
        var order = Enumerable.Range(0, clusters.Count).ToArray();
        for (int level = top; level >= 1; level--)
        {
            for (int i = 0; i < order.Length;)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j < order.Length && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        var output = new StringBuilder(text.Length);
        foreach (int i in order) output.Append(clusters[i]);
        return output.ToString();
    }

    // -1 right to left, +1 left to right, 0 neutral (spaces, punctuation, symbols, emoji).
    private static int Classify(string cluster)
    {
        var rune = Rune.GetRuneAt(cluster, 0);
        if (IsRightToLeft(rune.Value)) return -1;
        return Rune.IsLetterOrDigit(rune) ? 1 : 0;
    }

    private static Dictionary<int, int[]> BuildForms()
    {
        var forms = new Dictionary<int, int[]>();
        void Two(int letter, int iso) => forms[letter] = [iso, iso + 1, 0, 0];
        void Four(int letter, int iso) => forms[letter] = [iso, iso + 1, iso + 2, iso + 3];
        forms[0x0621] = [0xFE80, 0, 0, 0];
        Two(0x0622, 0xFE81);
        Two(0x0623, 0xFE83);
        Two(0x0624, 0xFE85);
        Two(0x0625, 0xFE87);
        Four(0x0626, 0xFE89);
        Two(0x0627, 0xFE8D);
        Four(0x0628, 0xFE8F);
        Two(0x0629, 0xFE93);
        Four(0x062A, 0xFE95);
        Four(0x062B, 0xFE99);
        Four(0x062C, 0xFE9D);
        Four(0x062D, 0xFEA1);
        Four(0x062E, 0xFEA5);
        Two(0x062F, 0xFEA9);
        Two(0x0630, 0xFEAB);
        Two(0x0631, 0xFEAD);
        Two(0x0632, 0xFEAF);
        Four(0x0633, 0xFEB1);
        Four(0x0634, 0xFEB5);
        Four(0x0635, 0xFEB9);
        Four(0x0636, 0xFEBD);
        Four(0x0637, 0xFEC1);
        Four(0x0638, 0xFEC5);
        Four(0x0639, 0xFEC9);
        Four(0x063A, 0xFECD);
        Four(0x0641, 0xFED1);
        Four(0x0642, 0xFED5);
        Four(0x0643, 0xFED9);
        Four(0x0644, 0xFEDD);
        Four(0x0645, 0xFEE1);
        Four(0x0646, 0xFEE5);
        Four(0x0647, 0xFEE9);
        Two(0x0648, 0xFEED);
        Two(0x0649, 0xFEEF);
        Four(0x064A, 0xFEF1);
        return forms;
    }
}
