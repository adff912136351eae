using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Plinth.Raylib;

/// <summary>One glyph of a shaped line: the face that draws it (null: a neutral box for a character no font has), its
/// glyph index there, and its pen position from the line's start on the baseline, in ems (x right, y up).</summary>
internal readonly record struct ShapedGlyph(FontFace? Face, uint Glyph, float X, float Y);

/// <summary>A line ready to draw left to right: its glyphs, its width in ems, and the text it was shaped from.</summary>
internal sealed record ShapedLine(ShapedGlyph[] Glyphs, float Width, string Text)
{
    public static readonly ShapedLine Empty = new([], 0f, "");
}

/// <summary>
/// Turns a line of text into positioned glyphs. The line is cut into runs by the face that has its characters (each
/// grapheme cluster whole, emoji from an emoji face first) and by direction; each run is shaped by HarfBuzz (Arabic
/// joining, Indic conjuncts and vowel reordering, marks placed on their letters, emoji sequences as one picture), and
/// the runs are put in visual order (a right-to-left run within a left-to-right line and the other way round). Main
/// thread only (it reuses one shaping buffer).
/// </summary>
internal sealed class TextShaper(IReadOnlyList<FontFace> chain, IReadOnlyList<FontFace> emoji) : IDisposable
{
    /// <summary>Width of the box drawn for a character no font has, in ems.</summary>
    public const float PLACEHOLDER_EMS = 0.8f;

    private readonly HbBuffer _buffer = new();
    private readonly Dictionary<int, FontFace?> _faceOf = new();
    private readonly Dictionary<int, FontFace?> _emojiFaceOf = new();

    private readonly record struct Cluster(int Start, int Length, FontFace? Face, int Direction);

    private readonly record struct Run(int Start, int Length, FontFace? Face, int Level);

    /// <summary>True when there is at least one face to draw with.</summary>
    public bool HasFaces => chain.Count > 0 || emoji.Count > 0;

    /// <summary>The glyphs of <paramref name="line"/>, left to right.</summary>
    public ShapedLine Shape(string line)
    {
        if (string.IsNullOrEmpty(line)) return ShapedLine.Empty;
        var clusters = Itemize(line);
        var runs = Runs(clusters);
        var glyphs = new List<ShapedGlyph>(line.Length);
        float pen = 0f;
        foreach (var run in VisualOrder(runs))
        {
            if (run.Face == null)
            {
                glyphs.Add(new ShapedGlyph(null, 0, pen, 0f));
                pen += PLACEHOLDER_EMS;
                continue;
            }
            pen = ShapeRun(line, run, pen, glyphs);
        }
        return new ShapedLine(glyphs.ToArray(), pen, line);
    }

    /// <summary>True for the letters written right to left (Hebrew, Arabic, Syriac, Thaana, N'Ko and their presentation forms).</summary>
    public static bool IsRightToLeft(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;

    public void Dispose() => _buffer.Dispose();

    private float ShapeRun(string line, Run run, float pen, List<ShapedGlyph> glyphs)
    {
        var face = run.Face!;
        _buffer.ClearContents();
        // The whole line goes in as context, so letters join across the edge of a run.
        _buffer.AddUtf16(line, run.Start, run.Length);
        _buffer.Direction = run.Level % 2 == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        face.Font.Shape(_buffer);
        float perUnit = 1f / face.UnitsPerEm;
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            // A character the chosen face lacks inside a cluster it otherwise has (a rare sequence) is a box too.
            if (infos[i].Codepoint == 0)
            {
                glyphs.Add(new ShapedGlyph(null, 0, pen, 0f));
                pen += PLACEHOLDER_EMS;
                continue;
            }
            glyphs.Add(new ShapedGlyph(face, infos[i].Codepoint, pen + p.XOffset * perUnit, p.YOffset * perUnit));
            pen += p.XAdvance * perUnit;
        }
        return pen;
    }

    // Grapheme clusters with the face that draws each and its direction (-1 right to left, +1 left to right, 2 a digit,
    // 0 neutral).
    private List<Cluster> Itemize(string line)
    {
        var clusters = new List<Cluster>();
        FontFace? previous = null;
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext())
        {
            int start = e.ElementIndex;
            string text = e.GetTextElement();
            var face = FaceFor(text, previous);
            clusters.Add(new Cluster(start, text.Length, face, DirectionOf(text)));
            if (face != null) previous = face;
        }
        return clusters;
    }

    private FontFace? FaceFor(string cluster, FontFace? previous)
    {
        int first = FirstRune(cluster);
        // Spaces, digits and marks stay with the face of the letters before them, so a run is shaped as one.
        if (previous != null && CoversAll(previous, cluster) && !IsEmoji(cluster)) return previous;
        if (first <= 32 && chain.Count > 0) return chain[0];
        if (IsEmoji(cluster))
        {
            if (!_emojiFaceOf.TryGetValue(first, out var colour))
            {
                colour = emoji.FirstOrDefault(f => f.Covers(first));
                _emojiFaceOf[first] = colour;
            }
            if (colour != null) return colour;
        }
        foreach (var face in chain)
            if (face.Covers(first) && CoversAll(face, cluster)) return face;
        if (!_faceOf.TryGetValue(first, out var any))
        {
            any = chain.FirstOrDefault(f => f.Covers(first)) ?? emoji.FirstOrDefault(f => f.Covers(first));
            _faceOf[first] = any;
        }
        return any;
    }

    private static bool CoversAll(FontFace face, string cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            if (IsIgnorable(rune.Value)) continue;
            if (!face.Covers(rune.Value)) return false;
        }
        return true;
    }

    // Joiners, variation selectors and tag characters: the shaper handles them, no face needs a glyph for them.
    private static bool IsIgnorable(int c) => c is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F or >= 0xE0020 and <= 0xE007F or >= 0xE0100 and <= 0xE01EF;

    private static bool IsEmoji(string cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            int c = rune.Value;
            if (c is 0xFE0F or >= 0x1F000 and <= 0x1FAFF or >= 0x1F3FB and <= 0x1F3FF) return true;
        }
        int first = FirstRune(cluster);
        return first is >= 0x2600 and <= 0x27BF && cluster.Length > 1;
    }

    private static int FirstRune(string cluster) =>
        Rune.DecodeFromUtf16(cluster, out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.Value : Rune.ReplacementChar.Value;

    private static int DirectionOf(string cluster)
    {
        var rune = Rune.DecodeFromUtf16(cluster, out var r, out _) == System.Buffers.OperationStatus.Done ? r : Rune.ReplacementChar;
        if (IsRightToLeft(rune.Value)) return -1;
        if (Rune.IsDigit(rune)) return 2;
        return Rune.IsLetter(rune) ? 1 : 0;
    }

    // Neighbouring clusters of one face and one direction form a run. Neutrals (spaces, digits, punctuation, emoji) take
    // the direction of the letters on both sides when they agree, else the line's; a line goes the way of its first letter.
    private static List<Run> Runs(List<Cluster> clusters)
    {
        int paragraph = 1;
        foreach (var c in clusters)
        {
            if (c.Direction is not (1 or -1)) continue;
            paragraph = c.Direction;
            break;
        }
        int baseLevel = paragraph == -1 ? 1 : 0;
        var runs = new List<Run>();
        for (int i = 0; i < clusters.Count; i++)
        {
            int dir = clusters[i].Direction;
            bool number = dir == 2;
            if (dir is 0 or 2)
            {
                int before = 0, after = 0;
                for (int k = i - 1; k >= 0 && before == 0; k--) before = Strong(clusters[k].Direction);
                for (int k = i + 1; k < clusters.Count && after == 0; k++) after = Strong(clusters[k].Direction);
                dir = before == after && before != 0 ? before : paragraph;
            }
            // Numbers read left to right whatever surrounds them, one level above the letters around them.
            int level = number
                ? (baseLevel == 1 || dir == -1 ? 2 : 0)
                : baseLevel == 0 ? (dir == -1 ? 1 : 0) : (dir == -1 ? 1 : 2);
            var c = clusters[i];
            if (runs.Count > 0 && runs[^1] is var last && last.Face == c.Face && last.Level == level && c.Face != null)
                runs[^1] = last with { Length = last.Length + c.Length };
            else runs.Add(new Run(c.Start, c.Length, c.Face, level));
        }
        return runs;
    }

    private static int Strong(int direction) => direction is 1 or -1 ? direction : 0;

    // Every sequence of runs at each level and above is reversed, highest level first; each run's own glyphs come out of
    // the shaper already in the order they are seen.
    private static List<Run> VisualOrder(List<Run> runs)
    {
        int top = 0;
        foreach (var r in runs) top = Math.Max(top, r.Level);
        for (int level = top; level >= 1; level--)
        {
            for (int i = 0; i < runs.Count;)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j < runs.Count && runs[j].Level >= level) j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
        return runs;
    }
}
