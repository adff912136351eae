using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The walls of the blocks: one storey of a little building per level, each level a touch more ornate
/// (plinth, pilasters, dentils, rosettes, garlands), in every theme; the malus crate and the totems.
/// </summary>
internal static class FacadeArt
{
    /// <summary>Block pictures are 3.6 × 2.4 units.</summary>
    public const int W = 288, H = 192;

    /// <summary>Rim and the cornice's lower edge, in pixels: patterns stay inside.</summary>
    public const int RIM = 3, CORNICE = 20;

    public static string BodyName(int level) => "block " + level;

    public static string TotemName(int level) => "totem " + level;

    public const string MALUS = "malus crate";

    public static void Bake()
    {
        foreach (var style in FacadeStyle.All)
            for (var level = 1; level <= 6; level++)
                ArtBook.Add(style.Themed(BodyName(level)), Body(level, style));
        for (var level = 1; level <= 6; level++) ArtBook.Add(TotemName(level), Totem(level));
        ArtBook.Add(MALUS, Crate());
    }

    /// <summary>The wall area patterns may cover: inside the rim, under the cornice.</summary>
    public static Image WallMask()
    {
        var m = new Image(W, H);
        m.FillRoundedRect(RIM, RIM, W - 2 * RIM, H - 2 * RIM, 9, Color.White);
        var p = m.Pixels;
        for (var y = 0; y < CORNICE; y++)
            for (var x = 0; x < W; x++) p[(y * W + x) * 4 + 3] = 0;
        return m;
    }

    private static Image Body(int level, FacadeStyle s)
    {
        var img = new Image(W, H);
        ArtKit.Outlined(img, 0, 0, W, H, 12, RIM, s.Wall);
        var inner = W - 2 * RIM;

        // A faint wash: the upper wall catches the light, the lower wall sits in the neighbour's shade.
        img.FillRect(RIM, CORNICE, inner, 40, ArtKit.Alpha(Color.White, 0.10f));
        img.FillGradientV(RIM, H - 40, inner, 37, ArtKit.Alpha(ArtKit.Ink, 0f), ArtKit.Alpha(ArtKit.Ink, 0.13f));

        var trim = s.Trim;
        var trimDark = ArtKit.Shade(trim, -0.25f);
        var trimLight = ArtKit.Shade(trim, 0.3f);

        if (level <= 2)
        {
            // Quoins: dressed stones up both corners.
            var quoin = ArtKit.Shade(s.Wall, -0.1f);
            for (var i = 0; i < 6; i++)
            {
                var y = CORNICE + 4 + i * 28f;
                var w = i % 2 == 0 ? 18f : 12f;
                if (y + 22 > H - RIM) break;
                img.FillRoundedRect(RIM, y, w, 22, 4, quoin);
                img.FillRoundedRect(W - RIM - w, y, w, 22, 4, quoin);
            }
        }

        if (level >= 2)
        {
            // Plinth along the foot of the storey.
            img.FillRoundedRect(RIM, H - RIM - 14, inner, 14, 8, ArtKit.Shade(s.Wall, -0.16f));
            img.FillRect(RIM, H - RIM - 14, inner, 3, ArtKit.Shade(s.Wall, -0.26f));
        }

        if (level >= 3)
        {
            // Pilasters at both corners.
            foreach (var x in new[] { RIM, W - RIM - 16 })
            {
                img.FillRect(x, CORNICE, 16, H - CORNICE - RIM - 6, ArtKit.Shade(s.Wall, -0.07f));
                img.FillRect(x + 3, CORNICE + 4, 3, H - CORNICE - RIM - 16, ArtKit.Alpha(Color.White, 0.35f));
                img.FillRect(x + 12, CORNICE + 4, 2, H - CORNICE - RIM - 16, ArtKit.Alpha(ArtKit.Ink, 0.12f));
            }
        }

        // Cornice: the storey's top band, deeper from level 2 on.
        var depth = level >= 2 ? CORNICE - RIM : 12;
        img.FillRoundedRect(RIM, RIM, inner, depth, 9, trim);
        img.FillRect(RIM, RIM + 9, inner, depth - 9, trim);
        img.FillRect(RIM + 4, RIM + 2, inner - 8, 3, trimLight);
        img.FillRect(RIM, RIM + depth - 3, inner, 3, trimDark);
        img.FillRect(RIM, RIM + depth, inner, 5, ArtKit.Alpha(ArtKit.Ink, 0.10f));

        if (level >= 4)
        {
            // Dentils under the cornice.
            for (var x = RIM + 8; x < W - RIM - 10; x += 14) img.FillRoundedRect(x, CORNICE, 8, 7, 2, trimDark);
        }

        if (level >= 5)
        {
            // Gold line and rosettes on the pilasters.
            var gold = ArtKit.Hex(0xF2C14E);
            img.FillRect(RIM + 16, CORNICE + 9, inner - 32, 3, gold);
            foreach (var x in new[] { RIM + 8f, W - RIM - 8f })
            {
                ArtKit.OutlinedCircle(img, x, CORNICE + 12, 7, 2, gold);
                img.FillCircle(x, CORNICE + 12, 2.2f, ArtKit.Shade(gold, -0.3f));
            }
        }

        if (level >= 6)
        {
            // Garlands hanging between the rosettes, with a small star at each knot.
            var leaf = ArtKit.Hex(0x6DBE6A);
            for (var i = 0; i < 4; i++)
            {
                var x0 = RIM + 22 + i * 62f;
                var pts = new Vector2[9];
                for (var k = 0; k < 9; k++)
                {
                    var t = k / 8f;
                    pts[k] = new Vector2(x0 + 62 * t, CORNICE + 14 + 10 * MathF.Sin(MathF.PI * t));
                }

                ArtKit.Polyline(img, pts, 4, leaf);
                ArtKit.Star(img, x0, CORNICE + 14, 5, 2.2f, ArtKit.Hex(0xF2C14E));
            }

            ArtKit.Star(img, W - RIM - 22, CORNICE + 14, 5, 2.2f, ArtKit.Hex(0xF2C14E));
        }

        return img;
    }

    private static Image Totem(int level)
    {
        var img = new Image(W, H);
        var wood = ArtKit.Hex(0xB5774A);
        ArtKit.Outlined(img, 0, 0, W, H, 14, RIM, wood);
        // Grain and carved bands.
        for (var y = 14; y < H - 8; y += 22) img.FillRect(RIM, y, W - 2 * RIM, 3, ArtKit.Shade(wood, -0.18f));
        img.FillRoundedRect(RIM, RIM, W - 2 * RIM, 16, 10, ArtKit.Shade(wood, -0.3f));
        // The face: brows, a beak; the eyes are the owner-tinted symbols laid on top.
        var dark = ArtKit.Shade(wood, -0.45f);
        img.FillRoundedRect(70, 56, 60, 14, 7, dark);
        img.FillRoundedRect(158, 56, 60, 14, 7, dark);
        img.FillPolygon([new(132, 96), new(156, 96), new(144, 150)], ArtKit.Hex(0xF2C14E));
        ArtKit.Polyline(img, [new(132, 96), new(156, 96), new(144, 150)], 3, ArtKit.Ink, closed: true);
        img.FillRoundedRect(104, 160, 80, 12, 6, dark);
        // Wings, one more feather per level.
        for (var i = 0; i < level; i++)
        {
            var y = 40 + i * 22f;
            img.FillEllipse(20, y, 14, 8, ArtKit.Shade(wood, -0.22f));
            img.FillEllipse(W - 20, y, 14, 8, ArtKit.Shade(wood, -0.22f));
        }

        return img;
    }

    private static Image Crate()
    {
        var img = new Image(W, H);
        var wood = ArtKit.Hex(0x5B4A6B);
        ArtKit.Outlined(img, 0, 0, W, H, 14, RIM, wood);
        var light = ArtKit.Shade(wood, 0.18f);
        img.FillRect(RIM, 20, W - 2 * RIM, 6, light);
        img.FillRect(RIM, H - 26, W - 2 * RIM, 6, light);
        // Four round seats where the symbols sit.
        for (var i = 0; i < 4; i++)
        {
            var cx = 45 + i * 66f;
            img.FillCircle(cx, H / 2f + 2, 30, ArtKit.Alpha(ArtKit.Ink, 0.35f));
            img.FillCircle(cx, H / 2f, 28, ArtKit.Shade(wood, -0.25f));
        }

        // Corner rivets.
        foreach (var (x, y) in new[] { (14f, 14f), (W - 14f, 14f), (14f, H - 14f), (W - 14f, H - 14f) })
            img.FillCircle(x, y, 4, ArtKit.Hex(0xF2C14E));
        return img;
    }
}
