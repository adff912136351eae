namespace Plinth.Raylib;

/// <summary>
/// The fonts the renderer draws with: the desktop's chain of faces per weight (<see cref="FontLocator.Chain"/>) and its
/// emoji faces, the shaper that turns lines into glyphs, the atlas the glyphs are painted into, and the laid-out texts
/// of the last frames (split into lines, wrapped, shaped), so a text that does not change costs no shaping and no
/// allocation. What is held is bounded: texts not drawn lately and glyphs of names long gone make room for new ones.
/// Main thread only, inside an open window.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MAX_LAYOUTS = 1024;
    private const int MAX_FACES = 200;
    private static readonly int[] s_sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly Dictionary<(string Text, bool Bold, int WrapCentiEms), Layout> _layouts = new();
    private readonly Dictionary<(string Path, int Index), FontFace?> _opened = new();
    private readonly TextShaper?[] _shapers = new TextShaper?[2];
    private GlyphAtlas? _atlas;
    private bool _warned;
    private int _frame;

    /// <summary>A text laid out: its lines shaped (in ems), and the atlas slots of their glyphs at one painted size.</summary>
    public sealed class Layout(ShapedLine[] lines)
    {
        public ShapedLine[] Lines { get; } = lines;

        public GlyphAtlas.Slot[][] Slots { get; } = lines.Select(l => new GlyphAtlas.Slot[l.Glyphs.Length]).ToArray();

        /// <summary>The painted size and atlas generation the slots are for (-1: none yet).</summary>
        public int Size { get; set; } = -1;

        public int Generation { get; set; } = -1;

        public int LastFrame { get; set; }
    }

    /// <summary>The glyph atlas (opened on first use).</summary>
    public GlyphAtlas Atlas
    {
        get
        {
            if (_atlas != null) return _atlas;
            _atlas = new GlyphAtlas();
            // Glyph quads already in the batch are drawn before their places are painted over.
            _atlas.Resetting += () => Raylib_cs.Rlgl.DrawRenderBatchActive();
            return _atlas;
        }
    }

    /// <summary>Texts laid out and held now.</summary>
    public int LayoutCount => _layouts.Count;

    /// <summary>Marks the start of a frame (texts not drawn for a while are let go when room is needed).</summary>
    public void BeginFrame() => _frame++;

    /// <summary>The painted size for text drawn at <paramref name="pixelSize"/>: the nearest at or above it, so text stays sharp.</summary>
    public static int PaintedSize(float pixelSize)
    {
        foreach (var s in s_sizes)
            if (s >= pixelSize) return s;
        return s_sizes[^1];
    }

    /// <summary>
    /// <paramref name="text"/> cut at its line breaks and, when <paramref name="wrapEms"/> is positive, wrapped at spaces to
    /// that width in ems; every line shaped. Cached.
    /// </summary>
    public Layout Lay(string text, bool bold, float wrapEms)
    {
        int wrapKey = wrapEms > 0f ? Math.Max(1, (int)MathF.Round(wrapEms * 100f)) : 0;
        if (_layouts.TryGetValue((text, bold, wrapKey), out var layout))
        {
            layout.LastFrame = _frame;
            return layout;
        }
        var shaper = Shaper(bold);
        var lines = new List<ShapedLine>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapKey == 0 || paragraph.Length == 0)
            {
                lines.Add(shaper.Shape(paragraph));
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && shaper.Shape(candidate).Width > wrapKey / 100f)
                {
                    lines.Add(shaper.Shape(current));
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(shaper.Shape(current));
        }
        if (_layouts.Count >= MAX_LAYOUTS) Trim();
        layout = new Layout(lines.ToArray()) { LastFrame = _frame };
        _layouts[(text, bold, wrapKey)] = layout;
        return layout;
    }

    /// <summary>The shaper of one weight.</summary>
    public TextShaper Shaper(bool bold)
    {
        int i = bold ? 1 : 0;
        if (_shapers[i] is { } shaper) return shaper;
        var chain = Open(FontLocator.Chain(bold).Take(MAX_FACES));
        if (chain.Count == 0 && !_warned)
        {
            _warned = true;
            Log.Warning("No TrueType or OpenType font found (fontconfig found none, nor the usual DejaVu and Noto files); text is drawn with Raylib's built-in font, ASCII only.");
        }
        return _shapers[i] = new TextShaper(chain, Open(FontLocator.EmojiChain()));
    }

    public void Dispose()
    {
        foreach (var s in _shapers) s?.Dispose();
        foreach (var f in _opened.Values) f?.Dispose();
        _opened.Clear();
        _layouts.Clear();
        _atlas?.Dispose();
        _atlas = null;
    }

    // The faces of a list, each file and index opened once.
    private List<FontFace> Open(IEnumerable<FontLocator.FontFile> files)
    {
        var faces = new List<FontFace>();
        foreach (var file in files)
        {
            if (!_opened.TryGetValue((file.Path, file.Index), out var face))
                _opened[(file.Path, file.Index)] = face = FontFace.TryOpen(file.Path, file.Index);
            if (face != null && !faces.Contains(face)) faces.Add(face);
        }
        return faces;
    }

    // Lets go of the half of the texts drawn longest ago (names of players who left, scores shown once).
    private void Trim()
    {
        var order = _layouts.OrderBy(kv => kv.Value.LastFrame).Take(_layouts.Count / 2).Select(kv => kv.Key).ToList();
        foreach (var key in order) _layouts.Remove(key);
    }
}
