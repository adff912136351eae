/*
 * Paints the small details that are laid over a wall and registers them in ArtBook. Bake makes a
 * window and a balcony for each FacadeStyle, named through Themed, and then one shared set of
 * flowers and stones that does not depend on the theme. Window and Balcony both call Glass for
 * their panes. Parts are painted from back to front, so the order of the calls decides what hides
 * what.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>Windows, balconies, their flowers, and the stones showing through the plaster.</summary>
internal static class ElementArt
{
    public const string WINDOW = "window";
    public const string BALCONY = "balcony";
    public const string FLOWER_BOX = "flower box";
    public const string FLOWER_POT = "flower pot";
    /// <summary>
    /// Stones are numbered from 1. The last number is served by the default shape in Stone, so a
    /// higher count needs a new case there to look different.
    /// </summary>
    public const int STONE_COUNT = 3;

    public static string StoneName(int i) => "stone " + i;

    private static readonly Color[] s_petals =
    [
        ArtKit.Hex(0xF2545B), ArtKit.Hex(0xFFD23F), ArtKit.Hex(0xFF8FC7), ArtKit.Hex(0xFFFFFF), ArtKit.Hex(0xFF9F43),
    ];

    public static void Bake()
    {
        // Themed leaves the base style's names bare and puts the key before the others, as in
        // "Pastel window", so the styles do not overwrite one another.
        foreach (var style in FacadeStyle.All)
        {
            ArtBook.Add(style.Themed(WINDOW), Window(style));
            ArtBook.Add(style.Themed(BALCONY), Balcony(style));
        }

        ArtBook.Add(FLOWER_BOX, FlowerBox());
        ArtBook.Add(FLOWER_POT, FlowerPot(), new Vector2(0.5f, 0f));
        for (var i = 1; i <= STONE_COUNT; i++) ArtBook.Add(StoneName(i), Stone(i));
    }

    private static void Glass(Image img, float x, float y, float w, float h, FacadeStyle s)
    {
        img.FillRoundedRect(x, y, w, h, 3, ArtKit.Shade(s.Glass, -0.35f));
        // Inset by one pixel, so the darker rectangle beneath stays visible as an edge. The casts
        // drop fractions, so callers should pass whole pixels.
        img.FillGradientV((int)x + 1, (int)y + 1, (int)w - 2, (int)h - 2, ArtKit.Shade(s.Glass, 0.15f), ArtKit.Shade(s.Glass, -0.2f));
        // The sky's reflection: one bright slanted stripe.
        img.FillPolygon([new(x + w * 0.15f, y + h), new(x + w * 0.45f, y + h), new(x + w * 0.95f, y + 2), new(x + w * 0.65f, y + 2)],
            ArtKit.Alpha(Color.White, 0.28f));
    }

    private static Image Window(FacadeStyle s)
    {
        // 0.85 × 0.95 units, the sill included.
        var img = new Image(68, 76);
        ArtKit.SoftShadow(img, 10, 8, 48, 60, 6, 3, 0.12f);
        if (s.HasShutters)
        {
            ArtKit.Outlined(img, 0, 6, 14, 58, 3, 2, s.Shutter);
            ArtKit.Outlined(img, 54, 6, 14, 58, 3, 2, s.Shutter);
            // Seven slats, at y = 12, 19 and so on to 54, all inside the shutter's outline.
            for (var y = 12; y < 60; y += 7)
            {
                img.FillRect(3, y, 8, 2, ArtKit.Shade(s.Shutter, -0.25f));
                img.FillRect(57, y, 8, 2, ArtKit.Shade(s.Shutter, -0.25f));
            }
        }

        // The frame spans x = 10 to 58 and so covers the inner 4 pixels of both shutters, which
        // then appear to be fixed behind it.
        ArtKit.Outlined(img, 10, 2, 48, 64, 7, 2, s.Frame);
        Glass(img, 16, 8, 36, 52, s);
        // The bars follow the glass, so they also cross its reflection. This one is centred on x =
        // 34, the middle of the picture.
        img.FillRect(32.5f, 8, 3, 52, s.Frame);
        img.FillRect(16, 30, 36, 3, s.Frame);
        // Sill.
        ArtKit.Outlined(img, 6, 64, 56, 9, 3, 2, ArtKit.Shade(s.Trim, 0.1f));
        return img;
    }

    private static Image Balcony(FacadeStyle s)
    {
        // 1.1 × 1.15 units: a glazed door, the slab in front, the railing.
        var img = new Image(88, 92);
        ArtKit.SoftShadow(img, 20, 6, 48, 74, 6, 3, 0.12f);
        ArtKit.Outlined(img, 20, 2, 48, 78, 14, 2, s.Frame);
        Glass(img, 26, 9, 36, 68, s);
        img.FillRect(42.5f, 9, 3, 68, s.Frame);
        // Slab.
        ArtKit.Outlined(img, 2, 76, 84, 12, 4, 2, ArtKit.Shade(s.Trim, 0.05f));
        img.FillRect(6, 88, 76, 3, ArtKit.Alpha(ArtKit.Ink, 0.2f));
        // Railing.
        var rail = ArtKit.Shade(s.Trim, -0.2f);
        ArtKit.Outlined(img, 4, 50, 80, 7, 3, 1.5f, rail);
        // The posts run from y = 56 to 77, tucked one pixel under the rail and one into the slab,
        // so no gap shows at either end.
        for (var x = 9f; x < 82; x += 9) img.FillRoundedRect(x, 56, 4, 21, 2, rail);
        return img;
    }

    private static Image FlowerBox()
    {
        // 0.8 × 0.3 units, hung under a window's sill.
        var img = new Image(64, 24);
        var leaf = ArtKit.Hex(0x4FAE5B);
        for (var i = 0; i < 7; i++) img.FillCircle(6 + i * 8.6f, 9 + (i % 2) * 2, 6, leaf);
        for (var i = 0; i < 6; i++)
        {
            // The index wraps, so the sixth flower takes the first colour again.
            var c = s_petals[i % s_petals.Length];
            var x = 9 + i * 9.2f;
            var y = 5 + (i % 2) * 3;
            img.FillCircle(x, y, 4.2f, c);
            img.FillCircle(x, y, 1.6f, ArtKit.Hex(0xFFF3B0));
        }

        // The box is painted after the plants, so they seem to grow out of it.
        ArtKit.Outlined(img, 2, 12, 60, 11, 3, 2, ArtKit.Hex(0xC46A45));
        img.FillRect(5, 15, 54, 2, ArtKit.Alpha(Color.White, 0.3f));
        return img;
    }

    private static Image FlowerPot()
    {
        // 0.3 × 0.4 units, standing on a railing (pivot at its foot).
        var img = new Image(24, 32);
        var leaf = ArtKit.Hex(0x4FAE5B);
        img.FillCircle(8, 12, 6, leaf);
        img.FillCircle(16, 11, 6, leaf);
        img.FillCircle(12, 7, 6, leaf);
        img.FillCircle(8, 8, 3.6f, s_petals[0]);
        img.FillCircle(16, 7, 3.6f, s_petals[1]);
        img.FillCircle(12, 3.8f, 3.4f, s_petals[2]);
        img.FillPolygon([new(3, 17), new(21, 17), new(18, 31), new(6, 31)], ArtKit.Ink);
        // The same shape drawn slightly smaller over the ink one leaves a dark outline.
        img.FillPolygon([new(5, 18.5f), new(19, 18.5f), new(16.6f, 29.5f), new(7.4f, 29.5f)], ArtKit.Hex(0xD9784F));
        return img;
    }

    private static Image Stone(int variant)
    {
        // Irregular rounded stones showing through the plaster; plain enough to sit on every theme.
        var img = new Image(30, 22);
        // Points are in pixels of the 30 × 22 picture and go round the stone in order.
        Vector2[] shape = variant switch
        {
            1 => [new(3, 8), new(9, 2), new(22, 3), new(27, 10), new(23, 19), new(8, 19)],
            2 => [new(4, 5), new(18, 2), new(26, 7), new(24, 18), new(10, 20), new(3, 14)],
            _ => [new(6, 3), new(25, 4), new(27, 14), new(17, 20), new(4, 17)],
        };
        img.FillPolygon(shape, ArtKit.Alpha(ArtKit.Hex(0x8C7A6B), 0.55f));
        var inset = new Vector2[shape.Length];
        var centre = new Vector2(15, 11);
        // Shrinks the outline towards the picture's centre, leaving a darker border: (3, 8)
        // becomes (5.64, 8.66).
        for (var i = 0; i < shape.Length; i++) inset[i] = centre + (shape[i] - centre) * 0.78f;
        img.FillPolygon(inset, ArtKit.Alpha(ArtKit.Hex(0xC9B8A3), 0.7f));
        img.FillCircle(11, 8, 2.5f, ArtKit.Alpha(Color.White, 0.3f));
        return img;
    }
}
