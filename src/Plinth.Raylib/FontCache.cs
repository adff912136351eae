using System.Globalization;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

/// <summary>
/// The fonts the renderer draws with: a chain of system font files per face (regular, bold), the first for Latin and
/// the rest as fallbacks for other scripts and emoji (<see cref="FontLocator.Chain"/>). Each character is drawn with the
/// first file of the chain that has it; each file is loaded only with the characters actually drawn with it, at a few
/// pixel sizes (the nearest size at or above the one drawn, so text stays sharp). A character no file has is drawn as a
/// neutral box, never as "?". Without any file, Raylib's built-in font draws ASCII. Main thread only, inside an open window.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Width of the box drawn for a character no font has, in ems.</summary>
    public const float PLACEHOLDER_EMS = 0.8f;

    private const int MAX_CACHED_LINES = 512;
    private static readonly int[] s_sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];
    private static readonly int[] s_ascii = Enumerable.Range(32, 95).ToArray();

    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<int>> _wanted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _generation = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int Size), (Raylib_cs.Font Font, int Generation)> _fonts = new();
    private readonly Dictionary<(string Line, bool Bold), Run[]> _lines = new();
    private readonly Dictionary<int, int>[] _faceOf = [new(), new()];
    private readonly string[][] _chains = new string[2][];
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    private bool _warned;

    /// <summary>A piece of a line drawn with one font file (<see cref="Path"/>; null for the built-in font), or one box.</summary>
    public readonly record struct Run(string? Path, string Text, bool Placeholder);

    /// <summary>The line (already shaped) cut into runs by the font that draws them; the result is cached.</summary>
    public Run[] Split(string line, bool bold)
    {
        if (_lines.TryGetValue((line, bold), out var cached)) return cached;
        var runs = new List<Run>();
        var chain = Chain(bold);
        var current = new StringBuilder();
        string? currentPath = null;
        bool any = false;
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext())
        {
            string cluster = e.GetTextElement();
            // Half a surrogate pair (a name cut in the middle of an emoji) reads as the replacement character, never a throw.
            int first = Rune.DecodeFromUtf16(cluster, out var lead, out _) == System.Buffers.OperationStatus.Done
                ? lead.Value
                : Rune.ReplacementChar.Value;
            int face = FaceFor(first, bold, chain);
            if (face < 0 && first > 32 && (chain.Length > 0 || first > 126))
            {
                Flush();
                runs.Add(new Run(null, cluster, Placeholder: true));
                continue;
            }
            string? path = face < 0 ? null : chain[face];
            if (any && path != currentPath) Flush();
            currentPath = path;
            any = true;
            // Joiners, variation selectors and skin tones a one-colour font lacks are left out rather than boxed.
            foreach (var rune in cluster.EnumerateRunes())
            {
                if (path != null && rune.Value > 32 && !Face(path).Covers(rune.Value)) continue;
                if (path == null && rune.Value > 126) continue;
                current.Append(rune.ToString());
                if (path != null) Want(path, rune.Value);
            }
        }
        Flush();
        var result = runs.ToArray();
        if (_lines.Count >= MAX_CACHED_LINES) _lines.Clear();
        _lines[(line, bold)] = result;
        return result;

        void Flush()
        {
            if (current.Length > 0) runs.Add(new Run(currentPath, current.ToString(), Placeholder: false));
            current.Clear();
            any = false;
        }
    }

    /// <summary>The font of <paramref name="path"/> (null: the built-in one) for <paramref name="pixelSize"/>-pixel text, and the spacing between letters in pixels.</summary>
    public (Raylib_cs.Font Font, float Spacing) Get(string? path, float pixelSize)
    {
        if (path == null || _broken.Contains(path)) return (RL.GetFontDefault(), pixelSize / 10f);
        int size = s_sizes[^1];
        foreach (var s in s_sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }
        int generation = _generation.GetValueOrDefault(path);
        if (_fonts.TryGetValue((path, size), out var loaded) && loaded.Generation == generation) return (loaded.Font, 0f);
        if (_fonts.ContainsKey((path, size))) RL.UnloadFont(loaded.Font);
        // Printable ASCII always goes in too: Raylib sizes its glyph atlas from the glyph count, and an atlas made for a
        // handful of big glyphs can be too small for the last of them.
        var codepoints = _wanted.TryGetValue(path, out var set) ? set.Union(s_ascii).ToArray() : FontLocator.Codepoints();
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            _broken.Add(path);
            _fonts.Remove((path, size));
            Log.Warning($"The font \"{path}\" could not be loaded; its characters are drawn with the built-in font.");
            return (RL.GetFontDefault(), pixelSize / 10f);
        }
        RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        _fonts[(path, size)] = (font, generation);
        return (font, 0f);
    }

    /// <summary>Width of a shaped line in pixels at <paramref name="pixelSize"/>.</summary>
    public float Measure(string line, bool bold, float pixelSize)
    {
        float width = 0f;
        foreach (var run in Split(line, bold))
        {
            if (run.Placeholder)
            {
                width += PLACEHOLDER_EMS * pixelSize;
                continue;
            }
            var (font, spacing) = Get(run.Path, pixelSize);
            width += RL.MeasureTextEx(font, run.Text, pixelSize, spacing).X;
        }
        return width;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) RL.UnloadFont(f.Font);
        _fonts.Clear();
    }

    private string[] Chain(bool bold)
    {
        int i = bold ? 1 : 0;
        if (_chains[i] != null) return _chains[i];
        _chains[i] = FontLocator.Chain(bold).ToArray();
        if (_chains[i].Length == 0 && !_warned)
        {
            _warned = true;
            Log.Warning("No TrueType font found (looked for DejaVu, Liberation and Noto Sans); drawing text with the built-in font, ASCII only.");
        }
        if (_chains[i].Length > 0) Want(_chains[i][0], FontLocator.Codepoints());
        return _chains[i];
    }

    private int FaceFor(int codepoint, bool bold, string[] chain)
    {
        var known = _faceOf[bold ? 1 : 0];
        if (known.TryGetValue(codepoint, out int face)) return face;
        face = -1;
        if (codepoint <= 32 && chain.Length > 0) face = 0;
        else
            for (int i = 0; i < chain.Length && face < 0; i++)
                if (!_broken.Contains(chain[i]) && Face(chain[i]).Covers(codepoint)) face = i;
        known[codepoint] = face;
        return face;
    }

    private FontFace Face(string path)
    {
        if (!_faces.TryGetValue(path, out var face)) _faces[path] = face = new FontFace(path);
        return face;
    }

    private void Want(string path, params int[] codepoints)
    {
        if (!_wanted.TryGetValue(path, out var set)) _wanted[path] = set = new HashSet<int>();
        bool added = false;
        foreach (int c in codepoints) added |= set.Add(c);
        if (added) _generation[path] = _generation.GetValueOrDefault(path) + 1;
    }
}
