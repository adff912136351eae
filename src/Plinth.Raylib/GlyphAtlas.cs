using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

/// <summary>
/// The glyphs drawn lately, painted once per face, glyph and pixel size into one texture, so that text of every script
/// draws by glyph index in one batch with the pictures. When the page is full it is emptied and the glyphs still in use
/// are painted again as they are drawn: what it holds stays bounded however many names come and go. Main thread only,
/// inside an open window.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private const int PADDING = 1;

    /// <summary>Where a glyph sits in the atlas and how it is placed from the pen, in pixels at its painted size.</summary>
    public readonly record struct Slot(float U0, float V0, float U1, float V1, int Width, int Height, int Left, int Top, bool Colour)
    {
        public bool IsEmpty => Width == 0;
    }

    private readonly int _size;
    private readonly Dictionary<(FontFace Face, uint Glyph, int Size), Slot> _slots = new();
    private AtlasPacker _packer;
    private Raylib_cs.Texture2D _texture;

    public GlyphAtlas(int size = 2048)
    {
        _size = size;
        _packer = new AtlasPacker(size, PADDING);
        var blank = RL.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        _texture = RL.LoadTextureFromImage(blank);
        RL.UnloadImage(blank);
        RL.SetTextureFilter(_texture, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>The atlas texture.</summary>
    public uint TextureId => _texture.Id;

    /// <summary>Glyphs held now.</summary>
    public int GlyphCount => _slots.Count;

    /// <summary>Times the page filled and was emptied.</summary>
    public int Resets { get; private set; }

    /// <summary>Raised just before the page is emptied, so that quads already submitted with it can be drawn first.</summary>
    public event Action? Resetting;

    /// <summary>The slot of a glyph at <paramref name="pixelSize"/>, painted now if it is not held; empty for a glyph without ink.</summary>
    public unsafe Slot Get(FontFace face, uint glyph, int pixelSize)
    {
        if (_slots.TryGetValue((face, glyph, pixelSize), out var slot)) return slot;
        var bitmap = GlyphRasterizer.Paint(face, glyph, pixelSize);
        if (bitmap is not { } b || !_packer.Fits(b.Width, b.Height))
        {
            _slots[(face, glyph, pixelSize)] = default;
            return default;
        }
        if (_packer.PageCount > 0 && _packer.WouldOpenPage(b.Width, b.Height)) Reset();
        var (_, x, y) = _packer.Insert(b.Width, b.Height);
        fixed (byte* data = b.Pixels)
            RL.UpdateTextureRec(_texture, new Raylib_cs.Rectangle(x, y, b.Width, b.Height), data);
        float s = _size;
        slot = new Slot(x / s, y / s, (x + b.Width) / s, (y + b.Height) / s, b.Width, b.Height, b.Left, b.Top, b.Colour);
        _slots[(face, glyph, pixelSize)] = slot;
        return slot;
    }

    /// <summary>Empties the page; every glyph is painted again the next time it is drawn.</summary>
    public void Reset()
    {
        Resetting?.Invoke();
        _slots.Clear();
        _packer = new AtlasPacker(_size, PADDING);
        Resets++;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) RL.UnloadTexture(_texture);
        _texture = default;
        _slots.Clear();
    }
}
