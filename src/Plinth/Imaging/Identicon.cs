using System.Security.Cryptography;
using System.Text;
using Plinth.Graphics;

namespace Plinth.Imaging;

/// <summary>
/// The default profile picture of a player: a mirrored 5 × 5 pattern of rounded tiles in one bright colour, drawn from a
/// stable hash of the nickname, so the same name gives the same picture on every screen and in every run.
/// </summary>
public static class Identicon
{
    /// <summary>Smallest picture side in pixels.</summary>
    public const int MIN_SIZE = 16;

    /// <summary>Largest picture side in pixels: the screen asks for 320, and nothing needs more.</summary>
    public const int MAX_SIZE = 320;

    /// <summary>Side used when none (or nonsense) is asked for, in pixels.</summary>
    public const int DEFAULT_SIZE = 320;

    private const int GRID = 5;

    /// <summary>Clamps a requested side to [<see cref="MIN_SIZE"/>, <see cref="MAX_SIZE"/>] pixels.</summary>
    public static int ClampSize(int sizePixels) => Math.Clamp(sizePixels, MIN_SIZE, MAX_SIZE);

    /// <summary>Draws the picture of <paramref name="nickname"/>, <paramref name="sizePixels"/> square (clamped).</summary>
    public static Image Render(string nickname, int sizePixels)
    {
        int size = ClampSize(sizePixels);
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(nickname ?? ""));

        // 15 bits fill the left three columns; the right two mirror them.
        var filled = new bool[GRID, GRID];
        int any = 0;
        for (int row = 0; row < GRID; row++)
            for (int col = 0; col < 3; col++)
            {
                int bit = row * 3 + col;
                bool on = (hash[bit / 8] >> (bit % 8) & 1) == 1;
                filled[row, col] = filled[row, GRID - 1 - col] = on;
                if (on) any++;
            }
        if (any == 0)
            for (int row = 0; row < GRID; row++) filled[row, 2] = true;

        float hue = ((hash[20] << 8) | hash[21]) / 65536f;
        var ink = FromHsv(hue, 0.62f, 0.90f);
        var paper = FromHsv(hue, 0.10f, 0.98f);

        var image = new Image(size, size);
        float pad = size * 0.1f;
        float cell = (size - 2 * pad) / GRID;
        float gap = cell * 0.08f;
        float radius = cell * 0.28f;
        var px = image.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f - pad, fy = y + 0.5f - pad;
                int col = (int)MathF.Floor(fx / cell), row = (int)MathF.Floor(fy / cell);
                bool on = col is >= 0 and < GRID && row is >= 0 and < GRID && filled[row, col]
                    && InRoundedTile(fx - col * cell, fy - row * cell, cell, gap, radius);
                var c = on ? ink : paper;
                int i = (y * size + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = 255;
            }
        }
        return image;
    }

    /// <summary>The picture of <paramref name="nickname"/> as PNG bytes.</summary>
    public static byte[] RenderPng(string nickname, int sizePixels) => Png.Encode(Render(nickname, sizePixels));

    private static bool InRoundedTile(float x, float y, float cell, float gap, float radius)
    {
        float lo = gap, hi = cell - gap;
        if (x < lo || x > hi || y < lo || y > hi) return false;
        float cx = Math.Clamp(x, lo + radius, hi - radius);
        float cy = Math.Clamp(y, lo + radius, hi - radius);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    private static (byte R, byte G, byte B) FromHsv(float h, float s, float v)
    {
        float r = Channel(5), g = Channel(3), b = Channel(1);
        return ((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255));

        float Channel(float n)
        {
            float k = (n + h * 6f) % 6f;
            return v - v * s * Math.Clamp(Math.Min(k, 4f - k), 0f, 1f);
        }
    }
}
