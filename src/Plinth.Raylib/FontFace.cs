/*
 * Answers whether a font file has a glyph for a character, which FontCache uses to pick the file
 * that draws it. The first call to Covers reads the whole file through ReadRanges, and later calls
 * search the ranges kept from it. Ranges finds the "cmap" table, picks its best subtable and hands
 * it to the reader for its format; the result is then sorted and merged, as the search in Covers
 * needs.
 */
using System.Buffers.Binary;

namespace Plinth.Raylib;

/// <summary>
/// One TrueType or OpenType font file and the characters it has, read from its character map ("cmap": formats 4 and
/// 12) the first time they are asked for. Collections (.ttc) are not read. Main thread only.
/// </summary>
internal sealed class FontFace(string path)
{
    /// <summary>
    /// Null until the first lookup. A failed read stores an empty array, so the file is not read,
    /// nor the warning logged, again.
    /// </summary>
    private (int First, int Last)[]? _ranges;

    /// <summary>The font file.</summary>
    public string Path { get; } = path;

    /// <summary>True when the file maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool Covers(int codepoint)
    {
        var ranges = _ranges ??= ReadRanges(Path);
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            // Halving works only because Merge leaves the ranges in ascending order with no
            // overlaps.
            int mid = (lo + hi) >> 1;
            if (codepoint < ranges[mid].First) hi = mid - 1;
            else if (codepoint > ranges[mid].Last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>The ranges of characters the file maps, sorted; empty when it cannot be read.</summary>
    internal static (int First, int Last)[] ReadRanges(string path)
    {
        try
        {
            // Offsets in a damaged file can point past its end; slicing there throws
            // ArgumentOutOfRangeException, which the catch below turns into "covers nothing".
            return Ranges(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warning($"The font \"{path}\" could not be read ({e.Message}); it is skipped.");
            return [];
        }
    }

    internal static (int First, int Last)[] Ranges(ReadOnlySpan<byte> font)
    {
        int cmap = FindTable(font, "cmap"u8);
        if (cmap < 0) return [];
        int count = U16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)U32(font, record + 4);
            int format = U16(font, sub);
            // Full Unicode tables first, then the Basic Multilingual Plane.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => 0,
            };
            // Strictly greater: the first of equally ranked subtables wins, and rank 0 is never
            // picked.
            if (rank > bestRank)
            {
                best = sub;
                bestRank = rank;
            }
        }
        if (best < 0) return [];
        var ranges = new List<(int First, int Last)>();
        if (U16(font, best) == 12) ReadFormat12(font, best, ranges);
        else ReadFormat4(font, best, ranges);
        ranges.Sort((a, b) => a.First.CompareTo(b.First));
        return Merge(ranges);
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int sub, List<(int, int)> ranges)
    {
        uint groups = U32(font, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int at = sub + 16 + (int)g * 12;
            int first = (int)U32(font, at), last = (int)U32(font, at + 4);
            // Glyphs in a group count up from its start glyph, so a start of 0 (the missing glyph)
            // affects the first character only: 65 to 70 becomes 66 to 70.
            if (U32(font, at + 8) == 0) first++;
            if (first <= last) ranges.Add((first, last));
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int sub, List<(int, int)> ranges)
    {
        int segments = U16(font, sub + 6) / 2;
        // Four parallel arrays, with 2 padding bytes after the first. Three segments put them at
        // sub + 14, 22, 28 and 34.
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeOffset = U16(font, offsets + s * 2);
            if (start == 0xFFFF) continue;
            int runStart = -1;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -36 is glyph 29.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry in the offsets
                    // array.
                    int at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = at + 1 < font.Length ? U16(font, at) : 0;
                    // Zero means missing and must stay zero, so delta is added to real glyphs
                    // only.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && runStart < 0) runStart = c;
                // A missing glyph closes the open run, so holes inside a segment are not reported
                // as covered.
                if (glyph == 0 && runStart >= 0)
                {
                    ranges.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            if (runStart >= 0) ranges.Add((runStart, end));
        }
    }

    private static (int First, int Last)[] Merge(List<(int First, int Last)> sorted)
    {
        var merged = new List<(int First, int Last)>(sorted.Count);
        foreach (var r in sorted)
        {
            // The + 1 also joins neighbours: 32 to 64 and 65 to 90 become 32 to 90. Max keeps the
            // longer end when one range lies inside another.
            if (merged.Count > 0 && r.First <= merged[^1].Last + 1)
                merged[^1] = (merged[^1].First, Math.Max(merged[^1].Last, r.Last));
            else merged.Add(r);
        }
        return merged.ToArray();
    }

    private static int FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        if (font.Length < 12) return -1;
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header, 16 bytes per entry, with the table's
            // file offset at byte 8.
            int record = 12 + i * 16;
            if (font.Slice(record, 4).SequenceEqual(tag)) return (int)U32(font, record + 8);
        }
        return -1;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
