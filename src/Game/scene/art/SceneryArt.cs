/*
 * Draws the scenery pictures for sky and ground and registers each with ArtBook under a fixed or
 * numbered key. Bake is the way in: it calls one drawing method per picture and supplies the pivot
 * and the pixels per unit, so a picture's world size comes from its canvas and the scale given
 * there together. Things that hang have their pivot at the top, things that stand on the ground
 * have it at the bottom, and most others at the centre. Outlines mostly come from painting an ink
 * shape first and a smaller coloured one over it, so the order of the drawing calls matters
 * throughout.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The things in the sky and along the ground: cloud puffs, striped balloons, a paraglider, a little plane with
/// its banner, three kinds of tree, a bush, birds with their flap and tumble, and a sailboat on its lake.
/// Parts drawn white are tinted in the game (players' colours, bush greens).
/// </summary>
internal static class SceneryArt
{
    public const string PUFF = "cloud puff";
    public const string BALLOON = "balloon envelope";
    public const string BALLOON_STRIPES = "balloon stripes";
    public const string BALLOON_BASKET = "balloon basket";
    public const string WING = "paraglider wing";
    public const string PILOT = "paraglider pilot";
    public const string PLANE = "plane";
    public const string PROPELLER = "plane propeller";
    public const string BANNER = "plane banner";
    public const string TOW = "plane tow";
    public const string BUSH = "bush";
    public const string SAILBOAT = "sailboat";
    public const string LAKE = "lake";
    public const int TREE_KINDS = 3;
    public const int BIRD_FRAMES = 3;
    public const int BIRD_KINDS = 2;

    /// <summary>The word towed behind the plane.</summary>
    public const string BANNER_WORD = "HALVANE";

    /// <summary>Width of a cloud puff at scale 1, in the cloud's local units.</summary>
    public const float PUFF_WIDTH = 7.81f;

    /// <summary>
    /// Kinds count from 1 to TREE_KINDS, matching the cases in TreeImage.
    /// </summary>
    public static string Tree(int kind) => "tree " + kind;

    /// <summary>
    /// Kinds count from 1 but frames from 0, so the first picture is "bird 1 0".
    /// </summary>
    public static string Bird(int kind, int frame) => $"bird {kind} {frame}";

    public static string DeadBird(int kind) => $"bird {kind} dead";

    private static readonly Color s_leaf = ArtKit.Hex(0x5DBB63);

    public static void Bake()
    {
        // Dividing the 192 pixel canvas by PUFF_WIDTH makes the puff exactly that many units wide;
        // a new canvas width has to be changed here too.
        ArtBook.Add(PUFF, Puff(), new Vector2(0.5f, 0.5f), 192f / PUFF_WIDTH);
        ArtBook.Add(BALLOON, Balloon(false), new Vector2(0.5f, 0.5f), 60f);
        // The stripes use the envelope's canvas, pivot and scale, so the two layers match when
        // placed at one point.
        ArtBook.Add(BALLOON_STRIPES, Balloon(true), new Vector2(0.5f, 0.5f), 60f);
        ArtBook.Add(BALLOON_BASKET, Basket(), new Vector2(0.5f, 1f), 60f);
        ArtBook.Add(WING, Wing(), new Vector2(0.5f, 0.5f), 60f);
        ArtBook.Add(PILOT, Pilot(), new Vector2(0.5f, 1f), 60f);
        ArtBook.Add(PLANE, Plane(), new Vector2(0.5f, 0.5f), 60f);
        ArtBook.Add(PROPELLER, Propeller(), new Vector2(0.5f, 0.5f), 60f);
        ArtBook.Add(BANNER, Banner(), new Vector2(0.5f, 0.5f), 50f);
        ArtBook.Add(TOW, Tow(), new Vector2(0.5f, 0.5f), 50f);
        for (var k = 1; k <= TREE_KINDS; k++) ArtBook.Add(Tree(k), TreeImage(k), new Vector2(0.5f, 0f), 80f);
        ArtBook.Add(BUSH, Bush(), new Vector2(0.5f, 0f), 80f);
        for (var k = 1; k <= BIRD_KINDS; k++)
        {
            for (var f = 0; f < BIRD_FRAMES; f++) ArtBook.Add(Bird(k, f), BirdImage(k, f, false), new Vector2(0.5f, 0.5f), 80f);
            // The frame passed for a dead bird has no effect, as BirdImage returns before it reads
            // it.
            ArtBook.Add(DeadBird(k), BirdImage(k, 1, true), new Vector2(0.5f, 0.5f), 80f);
        }

        // A pivot of 0.1 is 14.4 pixels above the lower edge, near y 130 where the hull ends, so
        // the ripples lie below the boat's position.
        ArtBook.Add(SAILBOAT, Sailboat(), new Vector2(0.5f, 0.1f), 60f);
        // The pivot is on the top edge, so the water extends 3 units down from where the lake is
        // placed.
        ArtBook.Add(LAKE, Lake(), new Vector2(0.5f, 1f), 8f);
    }

    private static Image Puff()
    {
        // A round puff with a flattened base; light from above, a faint blue-grey belly.
        var img = new Image(192, 192);
        var shade = ArtKit.Hex(0xDCE7F2);
        // The grey shape goes down first; the white one is smaller and 8 pixels higher at its
        // centre, so the grey shows mainly as a belly underneath.
        img.FillCircle(96, 100, 86, shade);
        img.FillRoundedRect(10, 110, 172, 70, 34, shade);
        img.FillCircle(96, 92, 82, Color.White);
        img.FillRoundedRect(16, 104, 160, 62, 30, Color.White);
        img.FillCircle(70, 70, 40, ArtKit.Alpha(Color.White, 0.6f));
        return img;
    }

    private static Image Balloon(bool stripes)
    {
        // 2.4 × 3 units: a round top narrowing to the mouth. The stripes are laid over the tinted envelope.
        var img = new Image(144, 180);
        // The outline of the whole balloon, used as the ink silhouette for the envelope and as the
        // mask for the stripes, which keeps both layers to one shape.
        var shape = new Image(144, 180);
        shape.FillCircle(72, 70, 66, Color.White);
        shape.FillPolygon([new(10, 90), new(134, 90), new(88, 172), new(56, 172)], Color.White);
        if (!stripes)
        {
            img.DrawImage(ArtKit.Silhouette(shape, ArtKit.Ink), 0, 0);
            var inner = new Image(144, 180);
            // A radius of 62 against the silhouette's 66 leaves a rim of 4 pixels.
            inner.FillCircle(72, 70, 62, ArtKit.Hex(0xF4F4F4));
            inner.FillPolygon([new(14, 92), new(130, 92), new(86, 168), new(58, 168)], ArtKit.Hex(0xF4F4F4));
            inner.FillEllipse(50, 50, 16, 26, Color.White);
            img.DrawImage(inner, 0, 0);
            return img;
        }

        for (var i = 0; i < 3; i++)
        {
            // Stripe centres are 28, 72 and 116 at the top. Below, their distance from the middle
            // shrinks to a quarter, giving 61, 72 and 83, and the width drops from 14 to 8, so
            // they draw together towards the mouth.
            var x = 28 + i * 44;
            img.FillPolygon([new(x - 7, 4), new(x + 7, 4), new(72 + (x - 72) * 0.25f + 4, 170), new(72 + (x - 72) * 0.25f - 4, 170)], ArtKit.Alpha(Color.White, 0.85f));
        }

        img.FillRect(0, 150, 144, 8, ArtKit.Alpha(ArtKit.Ink, 0.35f));
        // The outer stripes start at y 4, above the curve of the balloon, and the dark band spans
        // the full canvas; the mask trims both.
        ArtKit.MaskWith(img, shape);
        return img;
    }

    private static Image Basket()
    {
        // Ropes from the mouth down to a wicker basket; 1 × 1 unit, hung from its top.
        var img = new Image(60, 60);
        img.DrawLine(22, 0, 18, 36, 2, ArtKit.Ink);
        img.DrawLine(38, 0, 42, 36, 2, ArtKit.Ink);
        // Drawn after the ropes so that the rim at y 34 covers their ends at y 36.
        ArtKit.Outlined(img, 14, 34, 32, 24, 4, 2, ArtKit.Hex(0xC48A4E));
        for (var x = 20; x < 44; x += 6) img.DrawLine(x, 38, x, 54, 1.5f, ArtKit.Shade(ArtKit.Hex(0xC48A4E), -0.25f));
        return img;
    }

    private static Image Wing()
    {
        // 3 × 1 units: an arched wing with cells.
        var img = new Image(180, 60);
        var pts = new List<Vector2>();
        // The upper edge runs left to right and the next loop follows the lower edge back, so the
        // points go once round the wing. Running both loops the same way would make the polygon
        // cross itself.
        for (var i = 0; i <= 24; i++)
        {
            var t = i / 24f;
            // The sine is 0 at the tips and 1 in the middle, lifting this edge from y 40 to y 10.
            pts.Add(new Vector2(6 + 168 * t, 40 - 30 * MathF.Sin(MathF.PI * t)));
        }

        for (var i = 24; i >= 0; i--)
        {
            var t = i / 24f;
            pts.Add(new Vector2(6 + 168 * t, 54 - 26 * MathF.Sin(MathF.PI * t)));
        }

        var span = pts.ToArray();
        img.FillPolygon(span, ArtKit.Ink);
        // Shrinks the outline towards (90, 36): the top of the arch moves from y 10 to 15.2, which
        // leaves an ink rim above it.
        var inner = span.Select(p => new Vector2(90 + (p.X - 90) * 0.96f, 36 + (p.Y - 36) * 0.8f)).ToArray();
        img.FillPolygon(inner, ArtKit.Hex(0xF6F6F6));
        // Seven seams split the wing into eight cells, following arcs close to those of its edges.
        for (var i = 1; i < 8; i++)
        {
            var t = i / 8f;
            var x = 6 + 168 * t;
            img.DrawLine(x, 42 - 28 * MathF.Sin(MathF.PI * t), x, 52 - 24 * MathF.Sin(MathF.PI * t), 1.5f, ArtKit.Alpha(ArtKit.Ink, 0.35f));
        }

        return img;
    }

    private static Image Pilot()
    {
        // The lines down from the wing and the pilot in a harness; 1.2 × 1.6 units, hung from the top.
        var img = new Image(72, 96);
        // The four lines spread from x 4 to 68 at the top and close to x 34 to 38 at y 64, where
        // the body and head drawn later hide their ends.
        img.DrawLine(4, 0, 34, 64, 1.2f, ArtKit.Alpha(ArtKit.Ink, 0.7f));
        img.DrawLine(68, 0, 38, 64, 1.2f, ArtKit.Alpha(ArtKit.Ink, 0.7f));
        img.DrawLine(24, 0, 35, 64, 1.2f, ArtKit.Alpha(ArtKit.Ink, 0.7f));
        img.DrawLine(48, 0, 37, 64, 1.2f, ArtKit.Alpha(ArtKit.Ink, 0.7f));
        ArtKit.Outlined(img, 26, 64, 22, 22, 8, 2, ArtKit.Hex(0x3D5A80));
        img.DrawLine(44, 82, 56, 92, 5, ArtKit.Hex(0x3D5A80));
        ArtKit.OutlinedCircle(img, 37, 60, 9, 2, ArtKit.Hex(0xF2C9A0));
        img.FillEllipse(37, 55, 9, 5, ArtKit.Hex(0xE94F37));
        return img;
    }

    private static Image Plane()
    {
        // 3.6 × 1.4 units, nose to the left: a round fuselage, a wing, the tail, a wheel.
        var img = new Image(216, 84);
        var body = ArtKit.Hex(0xF25F5C);
        var cream = ArtKit.Hex(0xFFF3D6);
        // The tail fin comes before the fuselage, which then covers its base.
        img.FillPolygon([new(196, 12), new(214, 12), new(206, 46), new(180, 46)], ArtKit.Ink);
        img.FillPolygon([new(198, 16), new(210, 16), new(203, 43), new(185, 43)], body);
        ArtKit.Outlined(img, 14, 28, 190, 30, 15, 2.5f, body);
        img.FillRoundedRect(22, 44, 170, 9, 4, ArtKit.Shade(body, -0.15f));
        ArtKit.Outlined(img, 56, 20, 30, 14, 6, 2, ArtKit.Hex(0xBFE3F5));
        ArtKit.Outlined(img, 60, 46, 70, 12, 6, 2, cream);
        img.DrawLine(84, 58, 80, 72, 3, ArtKit.Ink);
        // The wheel is drawn over the lower end of its strut.
        ArtKit.OutlinedCircle(img, 80, 74, 7, 2, ArtKit.Hex(0x4A4A58));
        ArtKit.Outlined(img, 4, 34, 16, 18, 6, 2, ArtKit.Hex(0xFFD166));
        return img;
    }

    /// <summary>
    /// A single half-transparent blade, centred on the canvas so that it can turn about its pivot.
    /// </summary>
    private static Image Propeller()
    {
        var img = new Image(12, 60);
        img.FillRoundedRect(3, 2, 6, 56, 3, ArtKit.Alpha(ArtKit.Ink, 0.55f));
        return img;
    }

    /// <summary>Strokes of the banner's letters on a 4 × 6 grid.</summary>
    private static readonly Dictionary<char, float[]> s_strokes = new()
    {
        ['H'] = [0, 0, 0, 6, 4, 0, 4, 6, 0, 3, 4, 3],
        ['A'] = [0, 6, 2, 0, 2, 0, 4, 6, 1, 3.6f, 3, 3.6f],
        ['L'] = [0, 0, 0, 6, 0, 6, 4, 6],
        ['V'] = [0, 0, 2, 6, 2, 6, 4, 0],
        ['N'] = [0, 6, 0, 0, 0, 0, 4, 6, 4, 6, 4, 0],
        ['E'] = [4, 0, 0, 0, 0, 0, 0, 6, 0, 6, 4, 6, 0, 3, 3, 3],
    };

    private static Image Banner()
    {
        // 6 × 1.3 units of cloth; the word reads left to right. The tow rope is its own picture.
        var img = new Image(300, 64);
        // The right edge is notched to x 286 at mid-height, giving a swallowtail. The left corners
        // at y 6 and 58 are where the ropes in Tow end.
        var cloth = new Vector2[] { new(4, 6), new(292, 10), new(286, 32), new(292, 54), new(4, 58) };
        img.FillPolygon(cloth, ArtKit.Ink);
        // Moves each side inward and pulls the heights 12% towards the middle line at y 32, so the
        // top left corner goes from (4, 6) to (6.5, 9.12) and an ink border remains.
        img.FillPolygon(cloth.Select(p => new Vector2(p.X + (p.X < 100 ? 2.5f : -3f), 32 + (p.Y - 32) * 0.88f)).ToArray(), ArtKit.Hex(0xFFF8E7));
        var x = 26f;
        foreach (var ch in BANNER_WORD)
        {
            // The lookup throws for a letter without strokes, so a new BANNER_WORD needs an entry
            // in s_strokes for each of its letters.
            var s = s_strokes[ch];
            // Four numbers make one stroke: start x, start y, end x, end y. For L, 0, 0, 0, 6 is
            // the upright and 0, 6, 4, 6 the foot; scaled by 6, a letter is 24 by 36 pixels.
            for (var i = 0; i + 3 < s.Length; i += 4)
                img.DrawLine(x + s[i] * 6, 14 + s[i + 1] * 6, x + s[i + 2] * 6, 14 + s[i + 3] * 6, 5, ArtKit.Hex(0xE8505B));
            // A step of 36 leaves 12 pixels between letters. Seven letters starting at x 26 end at
            // 266, so a longer word would need a wider cloth.
            x += 36;
        }

        return img;
    }

    /// <summary>
    /// Has the banner's height of 64 and is baked at the same scale, so the fork's ends at y 6 and
    /// 58 meet the cloth's left corners when the two are placed side by side at one height.
    /// </summary>
    private static Image Tow()
    {
        // The rope from the plane's tail, splitting to the banner's two corners.
        var img = new Image(84, 64);
        img.DrawLine(0, 32, 70, 32, 2, ArtKit.Ink);
        img.DrawLine(70, 32, 84, 6, 2, ArtKit.Ink);
        img.DrawLine(70, 32, 84, 58, 2, ArtKit.Ink);
        return img;
    }

    private static Image TreeImage(int kind)
    {
        var img = new Image(kind == 3 ? 120 : 176, 230);
        var trunk = ArtKit.Hex(0x8B5E3C);
        var w = img.Width;
        // The trunk reaches the canvas's bottom edge, where the pivot is, and goes first so that
        // the crown hides its top.
        ArtKit.Outlined(img, w / 2f - 9, 120, 18, 110, 6, 2, trunk);
        switch (kind)
        {
            case 1:
                // A round oak: three overlapping crowns.
                foreach (var (cx, cy, r) in new[] { (58f, 92f, 46f), (118f, 90f, 48f), (88f, 58f, 54f) })
                    ArtKit.OutlinedCircle(img, cx, cy, r, 3, s_leaf);
                img.FillCircle(74, 44, 22, ArtKit.Alpha(Color.White, 0.22f));
                img.FillCircle(118, 104, 18, ArtKit.Alpha(ArtKit.Ink, 0.12f));
                break;
            case 2:
                // A pine: three stacked triangles.
                var pine = ArtKit.Hex(0x3F9E6B);
                // Tiers start at y 4, 50 and 96 and are 96 high, so each covers the lower part of
                // the one above. Half-widths of 46, 64 and 82 keep the lowest within the 176 pixel
                // canvas.
                for (var i = 0; i < 3; i++)
                {
                    var top = 4 + i * 46f;
                    var half = 46 + i * 18f;
                    Vector2[] tri = [new(w / 2f, top), new(w / 2f + half, top + 96), new(w / 2f - half, top + 96)];
                    img.FillPolygon(tri, ArtKit.Ink);
                    img.FillPolygon(tri.Select(p => new Vector2(w / 2f + (p.X - w / 2f) * 0.92f, top + 5 + (p.Y - top) * 0.9f)).ToArray(), pine);
                }

                img.FillPolygon([new(w / 2f, 10), new(w / 2f - 20, 60), new(w / 2f - 8, 60)], ArtKit.Alpha(Color.White, 0.2f));
                break;
            default:
                // A poplar: one tall rounded crown.
                ArtKit.Outlined(img, 14, 4, w - 28, 170, 46, 3, ArtKit.Hex(0x7CC46A));
                img.FillRoundedRect(28, 20, 24, 90, 12, ArtKit.Alpha(Color.White, 0.2f));
                break;
        }

        return img;
    }

    private static Image Bush()
    {
        // 1.4 × 0.9 units of light leaves, tinted in the game.
        var img = new Image(112, 72);
        var light = ArtKit.Hex(0xF0F0F0);
        foreach (var (cx, cy, r) in new[] { (28f, 46f, 24f), (84f, 46f, 24f), (56f, 34f, 30f) }) ArtKit.OutlinedCircle(img, cx, cy, r, 2.5f, light);
        // Fills across the lower outlines of the three crowns to merge them into one flat base;
        // the ground line has to come after it.
        img.FillRect(8, 54, 96, 18, light);
        img.FillRect(6, 68, 100, 4, ArtKit.Ink);
        img.FillCircle(46, 24, 10, Color.White);
        foreach (var (cx, cy) in new[] { (30f, 50f), (64f, 44f), (84f, 56f) }) img.FillCircle(cx, cy, 3, ArtKit.Hex(0xB8B8B8));
        return img;
    }

    private static Image BirdImage(int kind, int frame, bool dead)
    {
        // 0.6 × 0.45 units, beak to the right. Frame 0 wings up, 1 level, 2 down.
        var img = new Image(48, 36);
        var body = kind == 1 ? ArtKit.Hex(0x4A4E69) : ArtKit.Hex(0xF4F1DE);
        var wing = ArtKit.Shade(body, kind == 1 ? -0.25f : -0.18f);
        img.FillEllipse(22, 20, 14, 8, ArtKit.Ink);
        img.FillEllipse(22, 20, 12, 6.2f, body);
        img.FillPolygon([new(8, 18), new(0, 12), new(2, 22)], ArtKit.Ink);
        ArtKit.OutlinedCircle(img, 34, 15, 6, 1.5f, body);
        img.FillPolygon([new(39, 13), new(47, 16), new(39, 18)], ArtKit.Hex(0xF4A259));
        // The dead bird gets a crossed eye and a drooping wing, and leaves before the open eye and
        // the flapping wing are drawn.
        if (dead)
        {
            img.DrawLine(33, 12, 37, 16, 1.4f, ArtKit.Ink);
            img.DrawLine(37, 12, 33, 16, 1.4f, ArtKit.Ink);
            img.FillPolygon([new(14, 22), new(28, 22), new(20, 34)], wing);
            return img;
        }

        img.FillCircle(35.5f, 14, 1.4f, ArtKit.Ink);
        // Only the wing's tip moves between frames; its root stays at y 18.
        var tip = frame switch { 0 => new Vector2(14, 0), 1 => new Vector2(6, 16), _ => new Vector2(12, 34) };
        img.FillPolygon([new(16, 18), new(28, 18), tip], ArtKit.Ink);
        // The coloured wing is inset from the ink one, and its tip shifts towards the root from
        // either side: frame 0 goes from y 0 to 2.5, frame 2 from 34 to 31.5.
        img.FillPolygon([new(18, 18.5f), new(26.5f, 18.5f), new(tip.X + (tip.Y < 18 ? 1.5f : 1.5f), tip.Y + (tip.Y < 18 ? 2.5f : -2.5f))], wing);
        return img;
    }

    private static Image Sailboat()
    {
        // 2.2 × 2.4 units: a white sail, a striped jib, a red hull on a ripple; it sails to the right.
        var img = new Image(132, 144);
        img.FillRect(64, 8, 4, 106, ArtKit.Ink);
        img.FillPolygon([new(62, 12), new(62, 104), new(8, 104)], ArtKit.Ink);
        // Each sail and the hull is a coloured shape set inside an ink one, so moving an outer
        // corner means moving its inner partner as well.
        img.FillPolygon([new(59, 20), new(59, 101), new(14, 101)], ArtKit.Hex(0xFFFFFF));
        img.FillPolygon([new(70, 18), new(118, 104), new(70, 104)], ArtKit.Ink);
        img.FillPolygon([new(73, 28), new(112, 101), new(73, 101)], ArtKit.Hex(0xFFD166));
        img.FillRect(73, 70, 30, 8, ArtKit.Alpha(ArtKit.Hex(0xE8505B), 0.9f));
        img.FillPolygon([new(4, 108), new(128, 108), new(110, 130), new(20, 130)], ArtKit.Ink);
        img.FillPolygon([new(9, 111), new(123, 111), new(107, 127), new(23, 127)], ArtKit.Hex(0xE8505B));
        img.FillRect(14, 113, 104, 4, ArtKit.Alpha(Color.White, 0.45f));
        for (var i = 0; i < 4; i++) img.FillRoundedRect(10 + i * 30, 134, 20, 4, 2, ArtKit.Alpha(Color.White, 0.7f));
        return img;
    }

    private static Image Lake()
    {
        // 60 × 3 units of still water, pale at the far shore.
        var img = new Image(480, 24);
        img.FillGradientV(ArtKit.Hex(0xBFE6F2), ArtKit.Hex(0x6CB6DA));
        // Remainders scatter the glints without random numbers, so each bake gives the same water.
        // For i = 5, x is 80 + 10 = 90 and y is 6 + 4 = 10; the arrangement repeats every 12
        // glints.
        for (var i = 0; i < 30; i++) img.FillRoundedRect(i * 16 + (i % 3) * 5, 6 + (i % 4) * 4, 8, 1.5f, 1, ArtKit.Alpha(Color.White, 0.6f));
        return img;
    }
}
