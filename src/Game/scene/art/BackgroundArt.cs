/*
 * Paints the game's backdrops in code and registers them in ArtBook under numbered names. Bake is
 * the entry point: for each number it asks FarImage, NearImage or FrontImage for a picture and
 * stores it with a pivot and a scale. The three painters work from back to front, since later
 * shapes cover earlier ones, and y grows downwards. Ridge draws the hill silhouettes for the far
 * pictures and the village. The near and front pictures scatter their details with a generator
 * seeded from the variant.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The backdrops the spawner picks from: far ranges of hills in the haze, a near town, wood or village, and a
/// grassy foreground strip at the towers' feet. Each is one wide picture, pivot at its bottom centre.
/// </summary>
internal static class BackgroundArt
{
    /// <summary>
    /// Pictures are numbered from 1 up to these counts. A number without a case of its own falls to
    /// the painter's default scene, so raising a count alone bakes that scene again.
    /// </summary>
    public const int FAR_COUNT = 3, NEAR_COUNT = 3, FRONT_COUNT = 2;

    public static string Far(int i) => "backdrop far " + i;

    public static string Near(int i) => "backdrop near " + i;

    public static string Front(int i) => "backdrop front " + i;

    public static void Bake()
    {
        for (var i = 1; i <= FAR_COUNT; i++) ArtBook.Add(Far(i), FarImage(i), new Vector2(0.5f, 0f), 6f);
        // The last argument is pixels per world unit: at 9, the 1024 × 160 picture spans about 114
        // × 18 units, while the far one at 6 spans about 171 × 32.
        for (var i = 1; i <= NEAR_COUNT; i++) ArtBook.Add(Near(i), NearImage(i), new Vector2(0.5f, 0f), 9f);
        // The pivot lies 0.35 × 48 = 16.8 pixels above the bottom edge, just over the top of the
        // solid grass strip.
        for (var i = 1; i <= FRONT_COUNT; i++) ArtBook.Add(Front(i), FrontImage(i), new Vector2(0.5f, 0.35f), 24f);
    }

    private static void Ridge(Image img, Color c, float baseY, float amp, float f1, float f2, float phase, bool peaks = false)
    {
        var w = img.Width;
        // One point per 8 pixels, both ends included, plus two bottom corners: a width of 1024
        // gives 129 + 2 = 131. The width should be a multiple of 8, or the last crest point stops
        // short of the right edge.
        var pts = new Vector2[w / 8 + 3];
        for (var i = 0; i <= w / 8; i++)
        {
            var x = i * 8f;
            // The angle makes one full turn across the picture, so whole-number frequencies bring
            // the ridge to the same height at both edges.
            var t = x / w * MathF.PI * 2f;
            var wave = MathF.Sin(f1 * t + phase) * 0.6f + MathF.Sin(f2 * t + phase * 1.7f) * 0.4f;
            // The absolute sine turns its zeros into sharp summits, f1 of them across the width.
            // The extra ripple takes the wave to ±1.3 at most, so a peak may rise 15% of amp above
            // baseY - amp.
            if (peaks) wave = 1f - 2f * MathF.Abs(MathF.Sin(f1 * t * 0.5f + phase)) + 0.3f * MathF.Sin(f2 * t);
            pts[i] = new Vector2(x, baseY - amp * (0.5f + 0.5f * wave));
        }

        // Bottom right comes before bottom left, so the outline runs on round the picture without
        // crossing itself.
        pts[^2] = new Vector2(w, img.Height);
        pts[^1] = new Vector2(0, img.Height);
        img.FillPolygon(pts, c);
    }

    private static Image FarImage(int variant)
    {
        // 170 × 32 units, pale with distance.
        var img = new Image(1024, 192);
        switch (variant)
        {
            case 1:
                Ridge(img, ArtKit.Hex(0xB9D7E8), 150, 110, 3, 7, 0.4f, peaks: true);
                Ridge(img, ArtKit.Hex(0xA9CFDD), 175, 60, 5, 11, 1.2f);
                break;
            case 2:
                Ridge(img, ArtKit.Hex(0xBFE0D2), 150, 70, 4, 9, 2.1f);
                Ridge(img, ArtKit.Hex(0xAED6C4), 180, 50, 6, 13, 0.2f);
                for (var i = 0; i < 5; i++)
                {
                    var x = 120 + i * 190f;
                    var y = 120f + (i % 2) * 14;
                    img.FillRect(x - 3, y - 40, 6, 40, ArtKit.Hex(0xF4F8F8));
                    for (var b = 0; b < 3; b++)
                    {
                        // Three blades stand 120 degrees apart; adding i radians gives each
                        // turbine a different pose.
                        var a = b * MathF.PI * 2f / 3f + i;
                        img.DrawLine(x, y - 40, x + 24 * MathF.Cos(a), y - 40 + 24 * MathF.Sin(a), 2.5f, ArtKit.Hex(0xF4F8F8));
                    }
                }

                break;
            default:
                Ridge(img, ArtKit.Hex(0xC8D9EE), 140, 120, 2, 5, 1.7f, peaks: true);
                Ridge(img, ArtKit.Hex(0xB4CDE4), 165, 80, 3, 8, 0.9f, peaks: true);
                Ridge(img, ArtKit.Hex(0xA7C8D8), 185, 40, 7, 15, 0.5f);
                break;
        }

        return img;
    }

    private static Image NearImage(int variant)
    {
        // 85 × 13 units along the horizon behind the towers.
        var img = new Image(1024, 160);
        // A fixed seed per variant keeps the scene repeatable. Values are drawn in sequence, so an
        // added or moved rng call changes everything drawn after it.
        var rng = new Random32(0x5EED + variant);
        var ground = ArtKit.Hex(0x92CF7E);
        switch (variant)
        {
            case 1:
                // A small town: rows of houses with pitched roofs and lit windows.
                for (var row = 0; row < 2; row++)
                {
                    var x = row * 30f;
                    while (x < 1024)
                    {
                        var w = rng.Range(44f, 80f);
                        // The second row is painted over the first and is 16 pixels lower, 20 to
                        // 68 against 36 to 84, so the roofs behind show above it.
                        var h = rng.Range(36f, 84f) - row * 16;
                        var baseY = 150f - row * 4;
                        var wall = row == 0 ? ArtKit.Hex(0xD8CBB8) : ArtKit.Hex(0xE8DDCB);
                        var roof = rng.Value < 0.5f ? ArtKit.Hex(0xC97B63) : ArtKit.Hex(0x8D99AE);
                        img.FillRect(x, baseY - h, w, h, wall);
                        img.FillPolygon([new(x - 4, baseY - h), new(x + w / 2, baseY - h - rng.Range(14f, 28f)), new(x + w + 4, baseY - h)], roof);
                        // The limits keep windows inside the wall: a house 44 wide gets two
                        // columns, at 8 and 24, and one 22 high or less gets none.
                        for (var wy = baseY - h + 10; wy < baseY - 12; wy += 18)
                            for (var wx = x + 8; wx < x + w - 10; wx += 16)
                                img.FillRect(wx, wy, 7, 9, ArtKit.Alpha(ArtKit.Hex(0x7FA7C9), 0.8f));
                        x += w + rng.Range(6f, 20f);
                    }
                }

                break;
            case 2:
                // A wood: rounded treetops in two shades.
                for (var row = 0; row < 3; row++)
                {
                    var c = ArtKit.Shade(ArtKit.Hex(0x6FBF73), row * -0.08f);
                    for (var x = -20f; x < 1044; x += rng.Range(26f, 40f))
                    {
                        var r = rng.Range(22f, 36f);
                        // The row terms add up to 12 pixels down per row, so nearer, darker trees
                        // sit lower and leave the tops behind them visible.
                        img.FillCircle(x, 150 - row * 6 - r * 0.8f - rng.Range(0f, 30f) + row * 18, r, c);
                    }
                }

                break;
            default:
                // A village: houses scattered on a hill and a church spire.
                Ridge(img, ArtKit.Hex(0xA5D68E), 140, 60, 2, 5, 0.3f);
                for (var i = 0; i < 12; i++)
                {
                    var x = 40 + i * 82f + rng.Range(-10f, 10f);
                    var y = 130f - 30 * MathF.Sin(i * 0.5f + 0.3f) * 0.5f;
                    img.FillRect(x, y - 26, 34, 26, ArtKit.Hex(0xF1E7D6));
                    img.FillPolygon([new(x - 4, y - 26), new(x + 17, y - 42), new(x + 38, y - 26)], ArtKit.Hex(0xC46A4F));
                    img.FillRect(x + 12, y - 14, 8, 14, ArtKit.Hex(0x8C6A5A));
                }

                img.FillRect(500, 40, 26, 100, ArtKit.Hex(0xF1E7D6));
                img.FillPolygon([new(496, 40), new(513, 2), new(530, 40)], ArtKit.Hex(0x8D99AE));
                img.FillCircle(513, 60, 7, ArtKit.Hex(0xFFD166));
                break;
        }

        // Painted last, so the ground covers whatever reaches below y = 148, such as the
        // undersides of the treetops.
        img.FillRect(0, 148, 1024, 12, ground);
        return img;
    }

    private static Image FrontImage(int variant)
    {
        // 42 × 2 units at the towers' feet: tufts and flowers, or a wooden fence.
        var img = new Image(1024, 48);
        var rng = new Random32(0xF00D + variant);
        var grass = ArtKit.Hex(0x6CC25A);
        if (variant == 2)
        {
            var wood = ArtKit.Hex(0xC9A27E);
            // The fence goes in before the grass, so blades and flowers overlap it and the final
            // strip buries the feet of its posts.
            ArtKit.Outlined(img, 0, 14, 1024, 6, 2, 1.5f, wood);
            ArtKit.Outlined(img, 0, 26, 1024, 6, 2, 1.5f, wood);
            for (var x = 10f; x < 1024; x += 42) ArtKit.Outlined(img, x, 6, 8, 34, 2, 1.5f, ArtKit.Shade(wood, -0.1f));
        }

        for (var i = 0; i < 160; i++)
        {
            var x = rng.Range(0f, 1024f);
            var h = rng.Range(8f, 20f);
            img.DrawLine(x, 36, x + rng.Range(-4f, 4f), 36 - h, 2.5f, ArtKit.Shade(grass, rng.Range(-0.2f, 0.1f)));
        }

        Color[] petals = [ArtKit.Hex(0xFFFFFF), ArtKit.Hex(0xFFD23F), ArtKit.Hex(0xFF8FC7), ArtKit.Hex(0xF2545B)];
        for (var i = 0; i < 40; i++) img.FillCircle(rng.Range(4f, 1020f), rng.Range(14f, 30f), 2.6f, petals[i % petals.Length]);
        // Blades are rooted at y = 36 and this strip starts at 34, which hides their lower ends.
        img.FillRect(0, 34, 1024, 14, grass);
        return img;
    }
}
