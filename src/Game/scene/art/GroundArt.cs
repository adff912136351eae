using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>The ground: a grass strip with soil under it, two rows of rolling hills and a soft horizon haze.</summary>
internal static class GroundArt
{
    public const string GRASS = "ground grass";
    public const string SOIL = "ground soil";
    public const string HILLS_NEAR = "hills near";
    public const string HILLS_FAR = "hills far";
    public const string HAZE = "horizon haze";

    /// <summary>Width of one grass tile, world units; tiles repeat side by side.</summary>
    public const float TILE = 8f;

    private static readonly Color s_grass = ArtKit.Hex(0x7ED36A);

    public static void Bake()
    {
        ArtBook.Add(GRASS, GrassTile(), new Vector2(0f, 1f));
        ArtBook.Add(SOIL, Soil(), new Vector2(0f, 1f), 8f);
        ArtBook.Add(HILLS_NEAR, Hills(ArtKit.Hex(0x9BDB7F), ArtKit.Hex(0x86CB6E), 3, 1f), new Vector2(0f, 0f), 8f);
        ArtBook.Add(HILLS_FAR, Hills(ArtKit.Hex(0xC2E4D6), ArtKit.Hex(0xB4DACD), 2, 1.1f), new Vector2(0f, 0f), 6f);
        ArtBook.Add(HAZE, Haze(), new Vector2(0.5f, 0f), 4f);
    }

    private static Image GrassTile()
    {
        // 8 × 2 units: a rounded grass lip with tufts and a few flowers, then earth.
        var w = (int)(TILE * ArtBook.PPU);
        var img = new Image(w, 160);
        var soil = ArtKit.Hex(0xB9865C);
        img.FillRect(0, 40, w, 120, soil);
        img.FillRect(0, 40, w, 10, ArtKit.Shade(soil, -0.2f));
        img.FillRect(0, 0, w, 44, s_grass);
        img.FillRect(0, 0, w, 8, ArtKit.Shade(s_grass, 0.25f));
        var rng = new Random32(0x6A55);
        for (var i = 0; i < 26; i++)
        {
            var x = rng.Range(0f, w);
            img.FillEllipse(x, 44, rng.Range(10f, 22f), rng.Range(5f, 9f), s_grass);
        }

        for (var i = 0; i < 40; i++)
        {
            var x = rng.Range(4f, w - 4f);
            var h = rng.Range(6f, 13f);
            img.DrawLine(x, 10, x + rng.Range(-3f, 3f), 10 - h, 3, ArtKit.Shade(s_grass, -0.18f));
        }

        Color[] petals = [ArtKit.Hex(0xFFFFFF), ArtKit.Hex(0xFFD23F), ArtKit.Hex(0xFF8FC7)];
        for (var i = 0; i < 9; i++)
            img.FillCircle(rng.Range(8f, w - 8f), rng.Range(16f, 34f), 3.2f, petals[i % petals.Length]);
        for (var i = 0; i < 14; i++)
            img.FillEllipse(rng.Range(8f, w - 8f), rng.Range(70f, 150f), rng.Range(6f, 14f), rng.Range(3f, 6f), ArtKit.Shade(soil, -0.12f));
        return img;
    }

    private static Image Soil()
    {
        // Plain earth under the grass tiles: 16 × 40 units, darker with depth.
        var img = new Image(16, 320);
        img.FillGradientV(ArtKit.Hex(0xB9865C), ArtKit.Hex(0x7C5538));
        return img;
    }

    private static Image Hills(Color front, Color back, int bumps, float tall)
    {
        // 128 units wide rows of soft hills, a second row behind; tileable sideways.
        var img = new Image(1024, 256);
        void Row(Color c, float baseY, float amplitude, int n, float phase)
        {
            var pts = new Vector2[130];
            for (var i = 0; i <= 127; i++)
            {
                var x = -4f + i * 1032f / 127f;
                var t = x / 1024f * MathF.PI * 2f;
                var y = baseY - amplitude * (0.6f + 0.4f * MathF.Sin(n * t + phase)) - amplitude * 0.25f * MathF.Sin(2 * n * t + phase * 2);
                pts[i] = new Vector2(x, y);
            }

            pts[128] = new Vector2(1028, 260);
            pts[129] = new Vector2(-4, 260);
            img.FillPolygon(pts, c);
        }

        Row(back, 150, 70 * tall, bumps + 1, 1.3f);
        Row(front, 200, 60 * tall, bumps, 0f);
        return img;
    }

    private static Image Haze()
    {
        // A band of white mist fading upward, laid over the far hills' feet.
        var img = new Image(16, 128);
        img.FillGradientV(ArtKit.Alpha(Color.White, 0f), ArtKit.Alpha(Color.White, 0.55f));
        return img;
    }
}
