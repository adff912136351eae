using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

/// <summary>
/// The fonts the renderer draws with, loaded from a system TrueType file at a few pixel sizes (the nearest
/// size at or above the one drawn, so text stays sharp) with the game's characters. Falls back to Raylib's
/// built-in font, ASCII only, when no file is found. Main thread only, inside an open window.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] s_sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];
    private readonly Dictionary<(bool Bold, int Size), Raylib_cs.Font> _fonts = new();
    private readonly int[] _codepoints = FontLocator.Codepoints();
    private readonly string?[] _paths = new string?[2];
    private bool _warned;

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with, and the spacing between letters in pixels.</summary>
    public (Raylib_cs.Font Font, float Spacing) Get(bool bold, float pixelSize)
    {
        var size = s_sizes[^1];
        foreach (var s in s_sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }

        var path = _paths[bold ? 1 : 0] ??= FontLocator.Find(bold) ?? "";
        if (path.Length == 0)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning("No TrueType font found (looked for DejaVu, Liberation and Noto Sans); drawing text with the built-in font, ASCII only.");
            }

            return (RL.GetFontDefault(), pixelSize / 10f);
        }

        if (!_fonts.TryGetValue((bold, size), out var font))
        {
            font = RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            if (font.Texture.Id == 0)
            {
                _paths[bold ? 1 : 0] = "";
                return Get(bold, pixelSize);
            }

            RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            _fonts[(bold, size)] = font;
        }

        return (font, 0f);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) RL.UnloadFont(f);
        _fonts.Clear();
    }
}
