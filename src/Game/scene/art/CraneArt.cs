/*
 * Draws the parts of the crane as separate pictures, so that they can be placed and moved
 * independently. Bake paints each part and registers it in ArtBook with the pivot it hangs or
 * stands by. Jib and Mast share Lattice, which builds a girder from braces and two chords. Strokes
 * are laid twice, wide in ink and then narrow in colour, which gives them a dark outline.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>The crane over the tower: its jib, its mast, the trolley, the rope and the hook.</summary>
internal static class CraneArt
{
    public const string JIB = "crane jib";
    public const string MAST = "crane mast";
    public const string TROLLEY = "crane trolley";
    public const string ROPE = "rope";
    public const string HOOK = "hook";

    /// <summary>Length of the rope picture, world units.</summary>
    public const float ROPE_LENGTH = 4.5f;

    private static readonly Color s_yellow = ArtKit.Hex(0xF6B73C);

    public static void Bake()
    {
        // The jib runs 4 units left of the trolley and 8 right of it; its pivot is the trolley's place.
        ArtBook.Add(JIB, Jib(), new Vector2(4f / 12f, 0.5f));
        ArtBook.Add(MAST, Mast(), new Vector2(0.5f, 0f));
        ArtBook.Add(TROLLEY, Trolley(), new Vector2(0.5f, 0.75f));
        // Rope and hook have their pivots at the top edge, so they hang down from the point where
        // they are placed.
        ArtBook.Add(ROPE, Rope(), new Vector2(0.5f, 1f));
        ArtBook.Add(HOOK, Hook(), new Vector2(0.5f, 1f));
    }

    private static void Lattice(Image img, float x, float y, float w, float h, bool horizontal)
    {
        var chord = 7f;
        if (horizontal)
        {
            // The number of bays is rounded down and the bays are then stretched to fill the
            // length: 960 / 60 gives 16 bays of 60 pixels. A girder shorter than it is high gets
            // chords but no braces.
            var n = (int)(w / h);
            for (var i = 0; i < n; i++)
            {
                var x0 = x + i * w / n;
                var x1 = x + (i + 1) * w / n;
                img.DrawLine(x0, y + h - chord / 2, (x0 + x1) / 2, y + chord / 2, 6, ArtKit.Ink);
                img.DrawLine((x0 + x1) / 2, y + chord / 2, x1, y + h - chord / 2, 6, ArtKit.Ink);
                // A yellow stroke of 3 over an ink stroke of 6 leaves 1.5 pixels of outline on
                // both sides.
                img.DrawLine(x0, y + h - chord / 2, (x0 + x1) / 2, y + chord / 2, 3, s_yellow);
                img.DrawLine((x0 + x1) / 2, y + chord / 2, x1, y + h - chord / 2, 3, s_yellow);
            }

            // The chords come after the braces, to cover their loose ends.
            ArtKit.Outlined(img, x, y, w, chord + 2, 3, 2, s_yellow);
            ArtKit.Outlined(img, x, y + h - chord - 2, w, chord + 2, 3, 2, s_yellow);
        }
        else
        {
            // Upright bays hold a single diagonal: 480 / 64 rounds down to 7 bays of about 68.6
            // pixels.
            var n = (int)(h / w);
            for (var i = 0; i < n; i++)
            {
                var y0 = y + i * h / n;
                var y1 = y + (i + 1) * h / n;
                img.DrawLine(x + chord / 2, y0, x + w - chord / 2, y1, 6, ArtKit.Ink);
                img.DrawLine(x + chord / 2, y0, x + w - chord / 2, y1, 3, s_yellow);
            }

            ArtKit.Outlined(img, x, y, chord + 2, h, 3, 2, s_yellow);
            ArtKit.Outlined(img, x + w - chord - 2, y, chord + 2, h, 3, 2, s_yellow);
        }
    }

    private static Image Jib()
    {
        // 12 × 0.9 units; a counterweight at the far right end.
        var img = new Image(960, 72);
        Lattice(img, 0, 6, 960, 60, true);
        ArtKit.Outlined(img, 862, 14, 90, 48, 6, 3, ArtKit.Hex(0x8E8A99));
        img.FillRect(866, 36, 82, 3, ArtKit.Hex(0x6F6B7A));
        return img;
    }

    private static Image Mast()
    {
        // 0.9 × 6 units, going up from the jib and out of sight.
        var img = new Image(72, 480);
        Lattice(img, 4, 0, 64, 480, false);
        return img;
    }

    private static Image Trolley()
    {
        var img = new Image(64, 40);
        ArtKit.Outlined(img, 6, 4, 52, 22, 5, 3, ArtKit.Hex(0x6F6B7A));
        ArtKit.OutlinedCircle(img, 18, 6, 5, 2, ArtKit.Hex(0xDAD6E0));
        ArtKit.OutlinedCircle(img, 46, 6, 5, 2, ArtKit.Hex(0xDAD6E0));
        ArtKit.OutlinedCircle(img, 32, 30, 7, 2.5f, ArtKit.Hex(0xDAD6E0));
        return img;
    }

    private static Image Rope()
    {
        // The height follows ROPE_LENGTH and the shared scale, so changing the constant keeps
        // picture and world length in step.
        var img = new Image(10, (int)(ROPE_LENGTH * ArtBook.PPU));
        img.FillRect(2, 0, 6, img.Height, ArtKit.Ink);
        img.FillRect(4, 0, 2, img.Height, ArtKit.Hex(0x6F6878));
        return img;
    }

    private static Image Hook()
    {
        var img = new Image(40, 40);
        ArtKit.Outlined(img, 12, 0, 16, 16, 4, 2.5f, ArtKit.Hex(0xF6B73C));
        img.DrawLine(20, 16, 20, 27, 6, ArtKit.Ink);
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI * 1.25f / 9f;
            // The arc is centred on (29, 27) and sweeps 225 degrees. It starts at (20, 27), where
            // the shank ends, passes the bottom at (29, 36) and finishes near (35.4, 20.6),
            // leaving the mouth open.
            pts[i] = new Vector2(20 - 9 * MathF.Cos(a) + 9, 27 + 9 * MathF.Sin(a) - 0);
        }

        ArtKit.Polyline(img, pts, 6, ArtKit.Ink);
        ArtKit.Polyline(img, pts, 2.5f, ArtKit.Hex(0xBDB8C6));
        return img;
    }
}
