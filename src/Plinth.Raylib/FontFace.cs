using HarfBuzzSharp;

namespace Plinth.Raylib;

/// <summary>
/// One face of a font file (a collection such as a .ttc holds several, picked by <see cref="Index"/>), opened with the
/// shaping engine: which characters it has, its size in font units, and whether its glyphs are colour pictures (emoji).
/// The file is mapped, not read whole. Main thread only.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly Dictionary<int, bool> _covers = new();

    public FontFace(string path, int index = 0)
    {
        Path = path;
        Index = index;
        _blob = Blob.FromFile(path);
        _face = new Face(_blob, index);
        Font = new Font(_face);
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        IsColor = _face.HasColorPng;
        if (Font.TryGetHorizontalFontExtents(out var extents))
        {
            Ascender = extents.Ascender / (float)UnitsPerEm;
            Descender = -extents.Descender / (float)UnitsPerEm;
        }
        if (Ascender <= 0f) (Ascender, Descender) = (0.8f, 0.2f);
    }

    /// <summary>The font file.</summary>
    public string Path { get; }

    /// <summary>The face within the file (0 for a single font).</summary>
    public int Index { get; }

    /// <summary>The shaping engine's font, at a scale of one unit per font unit.</summary>
    public Font Font { get; }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>True when glyphs are colour bitmaps (an emoji font).</summary>
    public bool IsColor { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descender { get; }

    /// <summary>True when the face has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint)
    {
        if (_covers.TryGetValue(codepoint, out bool has)) return has;
        has = Font.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;
        _covers[codepoint] = has;
        return has;
    }

    /// <summary>Opens a face, or returns null (with a warning) when the file is missing or is not a font.</summary>
    public static FontFace? TryOpen(string path, int index)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var face = new FontFace(path, index);
            if (face._face.GlyphCount > 0) return face;
            face.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"The font \"{path}\" could not be read ({e.Message}); it is skipped.");
            return null;
        }
        Log.Warning($"The font \"{path}\" (face {index.ToString(System.Globalization.CultureInfo.InvariantCulture)}) has no glyphs; it is skipped.");
        return null;
    }

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
