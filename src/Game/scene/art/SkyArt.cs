using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The sky behind everything: one tall gradient from a pale horizon to a deep evening blue, so the
/// higher the tower climbs the deeper the sky behind it, with faint stars at the very top.
/// </summary>
internal static class SkyArt
{
    public const string SKY = "sky";
    public const string STARS = "stars";

    /// <summary>World height covered by the sky picture, from <see cref="BOTTOM_Y"/> up.</summary>
    public const float HEIGHT = 640f;

    /// <summary>World y of the sky picture's lower edge.</summary>
    public const float BOTTOM_Y = -60f;

    private const int PX_W = 16, PX_H = 1024;

    /// <summary>Colour stops by world height.</summary>
    private static readonly (float Y, Color Color)[] s_stops =
    [
        (-60f, ArtKit.Hex(0xD7F1F6)),
        (0f, ArtKit.Hex(0xC4ECF6)),
        (30f, ArtKit.Hex(0x9AD8F2)),
        (90f, ArtKit.Hex(0x6DB8EC)),
        (170f, ArtKit.Hex(0x4A8EDB)),
        (260f, ArtKit.Hex(0x3A63BE)),
        (380f, ArtKit.Hex(0x2E3F93)),
        (580f, ArtKit.Hex(0x241E5C)),
    ];

    /// <summary>The sky's colour at a world height (for the camera's clear colour).</summary>
    public static Color At(float worldY)
    {
        if (worldY <= s_stops[0].Y) return s_stops[0].Color;
        for (var i = 1; i < s_stops.Length; i++)
        {
            if (worldY <= s_stops[i].Y)
            {
                var (y0, c0) = s_stops[i - 1];
                var (y1, c1) = s_stops[i];
                return Color.Lerp(c0, c1, (worldY - y0) / (y1 - y0));
            }
        }

        return s_stops[^1].Color;
    }

    public static void Bake()
    {
        var img = new Image(PX_W, PX_H);
        for (var py = 0; py < PX_H; py++)
        {
            var worldY = BOTTOM_Y + HEIGHT * (1f - (py + 0.5f) / PX_H);
            Color32 c = At(worldY);
            for (var px = 0; px < PX_W; px++) img.SetPixel(px, py, c);
        }

        ArtBook.Add(SKY, img, new Vector2(0.5f, 0f), PX_H / HEIGHT);

        // Stars: a square tile of faint dots, laid over the top of the sky.
        var stars = new Image(512, 512);
        var rng = new Random32(0x5EED);
        for (var i = 0; i < 90; i++)
        {
            var x = rng.Range(4f, 508f);
            var y = rng.Range(4f, 508f);
            var r = rng.Range(0.8f, 2.2f);
            stars.FillCircle(x, y, r, ArtKit.Alpha(Color.White, rng.Range(0.35f, 0.9f)));
        }

        ArtBook.Add(STARS, stars, new Vector2(0.5f, 0.5f), 2f);
    }
}
