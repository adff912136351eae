/*
 * Paints country flags on demand and keeps the finished sprites. Rectangle and Hexagon both go
 * through Get, which looks in the cache for that shape and, on a miss, has Paint draw the picture
 * before wrapping it in a texture and a sprite. Paint finds the code's painter in s_painters and
 * hands it a FlagCanvas, which turns fractions of the flag into pixels, so one painter serves both
 * shapes. The finishing step comes last: Outline for rectangles, CutHexagon for hexagons. Within a
 * painter, later calls cover earlier ones.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The country flags of online play, painted in code: each drawn once per run as a 3:2 rectangle and as a hexagon with a
/// white rim, named by its lowercase country code. Simplified as a player sees them from the sofa: stripes, crosses,
/// discs, stars and the odd emblem, in the flags' own colours.
/// </summary>
internal static class FlagArt
{
    /// <summary>Size of a rectangular flag, pixels.</summary>
    public const int WIDTH = 150, HEIGHT = 100;

    /// <summary>Size of a hexagonal flag (a flat-topped hexagon), pixels.</summary>
    public const int HEX_WIDTH = 128, HEX_HEIGHT = 112;

    /// <summary>Every code with a flag of its own.</summary>
    public static IReadOnlyCollection<string> Codes => s_painters.Keys;

    /// <summary>
    /// Keys are matched by exact ordinal comparison, so an uppercase code finds nothing. In the
    /// painters x runs right and y runs down, both from 0 to 1, while radii and line widths are
    /// fractions of the height. A factor of 2/3 turns a fraction of the height into one of the
    /// width on a 150 × 100 flag.
    /// </summary>
    private static readonly Dictionary<string, Action<FlagCanvas>> s_painters = new(StringComparer.Ordinal)
    {
        ["ad"] = c => { c.VStripes(C(0x10069F), C(0xFEDF00), C(0xD50032)); c.Rect(0.43f, 0.33f, 0.14f, 0.32f, C(0xC7A44A)); c.Rect(0.46f, 0.37f, 0.04f, 0.12f, C(0xD50032)); c.Rect(0.5f, 0.49f, 0.04f, 0.12f, C(0xD50032)); },
        ["am"] = c => c.HStripes(C(0xD90012), C(0x0033A0), C(0xF2A800)),
        ["ar"] = c => { c.HStripes(C(0x74ACDF), Color.White, C(0x74ACDF)); c.Star(0.5f, 0.5f, 0.15f, C(0xF6B40E), 16, 0.7f); c.Disc(0.5f, 0.5f, 0.08f, C(0xF6B40E)); },
        ["at"] = c => c.HStripes(C(0xC8102E), Color.White, C(0xC8102E)),
        ["au"] = c =>
        {
            c.Fill(C(0x012169));
            // The canton fills the upper left quarter; UnionJack scales its strokes to the height
            // it is given.
            c.UnionJack(0f, 0f, 0.5f, 0.5f);
            c.Star(0.25f, 0.76f, 0.13f, Color.White, 7, 0.45f);
            foreach (var (x, y) in new[] { (0.75f, 0.18f), (0.62f, 0.44f), (0.88f, 0.38f), (0.75f, 0.82f) }) c.Star(x, y, 0.07f, Color.White, 7, 0.45f);
            c.Star(0.81f, 0.56f, 0.04f, Color.White, 5);
        },
        ["be"] = c => c.VStripes(C(0x111111), C(0xFDDA24), C(0xEF3340)),
        ["bf"] = c => { c.HStripes(C(0xEF2B2D), C(0x009E49)); c.Star(0.5f, 0.5f, 0.18f, C(0xFCD116)); },
        ["br"] = c =>
        {
            c.Fill(C(0x009C3B));
            c.Polygon(C(0xFFDF00), (0.08f, 0.5f), (0.5f, 0.1f), (0.92f, 0.5f), (0.5f, 0.9f));
            c.Disc(0.5f, 0.5f, 0.25f, C(0x002776));
            c.Line(0.36f, 0.44f, 0.64f, 0.54f, 0.045f, Color.White);
        },
        ["ca"] = c => { c.VStripes([C(0xD80621), Color.White, C(0xD80621)], [1f, 2f, 1f]); c.MapleLeaf(0.5f, 0.52f, 0.34f, C(0xD80621)); },
        ["cg"] = c =>
        {
            c.Fill(C(0xFBDE4A));
            // The slanted edges of this triangle and the next are parallel, so the yellow fill
            // stays visible between them as a band 0.38 of the width across.
            c.Polygon(C(0x009543), (0f, 0f), (0.62f, 0f), (0f, 1f));
            c.Polygon(C(0xDC241F), (1f, 1f), (0.38f, 1f), (1f, 0f));
        },
        ["ch"] = c =>
        {
            c.Fill(C(0xDA291C));
            // On a 150 × 100 flag this bar is 20 × 60 pixels and the next one 60 × 20, so the arms
            // are equal and cross in the middle.
            c.Rect(0.5f - 0.1f * 2f / 3f, 0.2f, 0.2f * 2f / 3f, 0.6f, Color.White);
            c.Rect(0.5f - 0.3f * 2f / 3f, 0.4f, 0.6f * 2f / 3f, 0.2f, Color.White);
        },
        ["ci"] = c => c.VStripes(C(0xF77F00), Color.White, C(0x009E60)),
        ["cn"] = c =>
        {
            c.Fill(C(0xEE1C25));
            c.Star(0.17f, 0.27f, 0.16f, C(0xFFFF00));
            foreach (var (x, y) in new[] { (0.33f, 0.1f), (0.4f, 0.2f), (0.4f, 0.35f), (0.33f, 0.45f) }) c.Star(x, y, 0.055f, C(0xFFFF00));
        },
        ["co"] = c => c.HStripes([C(0xFCD116), C(0x003893), C(0xCE1126)], [2f, 1f, 1f]),
        ["cu"] = c =>
        {
            c.HStripes(C(0x002A8F), Color.White, C(0x002A8F), Color.White, C(0x002A8F));
            // The triangle has to follow the stripes, whose left ends it covers, and the star
            // follows the triangle.
            c.Polygon(C(0xCF142B), (0f, 0f), (0.45f, 0.5f), (0f, 1f));
            c.Star(0.15f, 0.5f, 0.14f, Color.White);
        },
        ["cy"] = c =>
        {
            c.Fill(Color.White);
            c.Polygon(C(0xD57800), (0.22f, 0.46f), (0.36f, 0.3f), (0.52f, 0.33f), (0.78f, 0.2f), (0.64f, 0.38f), (0.7f, 0.52f), (0.5f, 0.56f), (0.32f, 0.53f));
            c.Line(0.34f, 0.7f, 0.48f, 0.78f, 0.03f, C(0x4E5B31));
            c.Line(0.66f, 0.7f, 0.52f, 0.78f, 0.03f, C(0x4E5B31));
            foreach (var x in new[] { 0.37f, 0.42f, 0.58f, 0.63f }) c.Ellipse(x, 0.7f, 0.025f, 0.05f, C(0x4E5B31));
        },
        ["cz"] = c => { c.HStripes(Color.White, C(0xD7141A)); c.Polygon(C(0x11457E), (0f, 0f), (0.5f, 0.5f), (0f, 1f)); },
        ["de"] = c => c.HStripes(C(0x111111), C(0xDD0000), C(0xFFCE00)),
        ["dk"] = c => { c.Fill(C(0xC8102E)); c.NordicCross(Color.White, 0.14f); },
        ["dz"] = c => { c.VStripes(C(0x006233), Color.White); c.Crescent(0.5f, 0.5f, 0.26f, 0.06f, 0.21f, C(0xD21034)); c.Star(0.58f, 0.5f, 0.11f, C(0xD21034), 5, 0.4f, -18f); },
        ["eg"] = c =>
        {
            c.HStripes(C(0xCE1126), Color.White, C(0x111111));
            c.Polygon(C(0xC09300), (0.44f, 0.38f), (0.56f, 0.38f), (0.58f, 0.58f), (0.5f, 0.64f), (0.42f, 0.58f));
            c.Polygon(C(0xC09300), (0.44f, 0.4f), (0.34f, 0.36f), (0.4f, 0.56f));
            c.Polygon(C(0xC09300), (0.56f, 0.4f), (0.66f, 0.36f), (0.6f, 0.56f));
        },
        ["es"] = c =>
        {
            c.HStripes([C(0xAA151B), C(0xF1BF00), C(0xAA151B)], [1f, 2f, 1f]);
            c.Rect(0.25f, 0.36f, 0.1f, 0.28f, C(0xAA151B));
            c.Rect(0.27f, 0.4f, 0.06f, 0.1f, C(0xF1BF00));
            c.Rect(0.22f, 0.36f, 0.02f, 0.28f, C(0xC8B100));
            c.Rect(0.36f, 0.36f, 0.02f, 0.28f, C(0xC8B100));
        },
        ["fi"] = c => { c.Fill(Color.White); c.NordicCross(C(0x002F6C), 0.2f); },
        ["fr"] = c => c.VStripes(C(0x0055A4), Color.White, C(0xEF4135)),
        ["ga"] = c => c.HStripes(C(0x009E60), C(0xFCD116), C(0x3A75C4)),
        ["gb"] = UnionFlag,
        ["ge"] = c =>
        {
            c.Fill(Color.White);
            c.Rect(0f, 0.42f, 1f, 0.16f, C(0xFF0000));
            // 0.16 × 2/3 of the width is 16 pixels on the rectangle, the same as the horizontal
            // bar; the further halving centres it.
            c.Rect(0.5f - 0.16f * 2f / 3f / 2f, 0f, 0.16f * 2f / 3f, 1f, C(0xFF0000));
            foreach (var (x, y) in new[] { (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f) })
            {
                // The small crosses are two bars of 20 pixels on the rectangle: 0.2 of its height
                // and 0.133 of its width.
                c.Rect(x - 0.02f, y - 0.1f, 0.04f, 0.2f, C(0xFF0000));
                c.Rect(x - 0.066f, y - 0.03f, 0.133f, 0.06f, C(0xFF0000));
            }
        },
        ["gh"] = c => { c.HStripes(C(0xCE1126), C(0xFCD116), C(0x006B3F)); c.Star(0.5f, 0.5f, 0.17f, C(0x111111)); },
        ["gn"] = c => c.VStripes(C(0xCE1126), C(0xFCD116), C(0x009460)),
        ["gr"] = c =>
        {
            var blue = C(0x0D5EAF);
            c.HStripes(blue, Color.White, blue, Color.White, blue, Color.White, blue, Color.White, blue);
            // The canton is as high as five of the nine stripes and, with the 2/3 factor, about
            // 55.6 pixels square on the rectangle. The cross arms are one stripe thick and start
            // two stripes in, which centres them.
            c.Rect(0f, 0f, 5f / 9f * 2f / 3f, 5f / 9f, blue);
            c.Rect(0f, 2f / 9f, 5f / 9f * 2f / 3f, 1f / 9f, Color.White);
            c.Rect(2f / 9f * 2f / 3f, 0f, 1f / 9f * 2f / 3f, 5f / 9f, Color.White);
        },
        ["gt"] = c =>
        {
            c.VStripes(C(0x4997D0), Color.White, C(0x4997D0));
            c.Ring(0.5f, 0.52f, 0.17f, 0.035f, C(0x3C8D0D));
            c.Rect(0.47f, 0.36f, 0.06f, 0.3f, C(0xEAC102));
            c.Line(0.42f, 0.62f, 0.58f, 0.42f, 0.025f, C(0x8A8A8A));
            c.Line(0.42f, 0.42f, 0.58f, 0.62f, 0.025f, C(0x8A8A8A));
        },
        ["gw"] = c =>
        {
            c.HStripes(C(0xFCD116), C(0x009E49));
            c.Rect(0f, 0f, 1f / 3f, 1f, C(0xCE1126));
            // 1/6 is the middle of the red band, which is 1/3 wide.
            c.Star(1f / 6f, 0.5f, 0.15f, C(0x111111));
        },
        ["hr"] = c =>
        {
            c.HStripes(C(0xFF0000), Color.White, C(0x171796));
            c.Checker(0.41f, 0.27f, 0.18f, 0.36f, 5, 5, C(0xFF0000), Color.White);
        },
        ["hu"] = c => c.HStripes(C(0xCE2939), Color.White, C(0x477050)),
        ["ie"] = c => c.VStripes(C(0x169B62), Color.White, C(0xFF883E)),
        ["il"] = c =>
        {
            var blue = C(0x0038B8);
            c.Fill(Color.White);
            c.Rect(0f, 0.1f, 1f, 0.15f, blue);
            c.Rect(0f, 0.75f, 1f, 0.15f, blue);
            // Two outlines with the same centre, one with its corner up and the other down,
            // interlock into a six-pointed star.
            c.TriangleOutline(0.5f, 0.5f, 0.2f, 90f, 0.035f, blue);
            c.TriangleOutline(0.5f, 0.5f, 0.2f, -90f, 0.035f, blue);
        },
        ["in"] = c =>
        {
            var navy = C(0x000080);
            c.HStripes(C(0xFF9933), Color.White, C(0x138808));
            c.Ring(0.5f, 0.5f, 0.14f, 0.025f, navy);
            // Twelve full diameters, 15 degrees apart over half a turn, make 24 spokes. Their
            // half-length of 0.13 ends within the stroke of the ring at 0.14.
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 12f;
                c.Line(0.5f - MathF.Cos(a) * 0.13f * 2f / 3f, 0.5f - MathF.Sin(a) * 0.13f, 0.5f + MathF.Cos(a) * 0.13f * 2f / 3f, 0.5f + MathF.Sin(a) * 0.13f, 0.012f, navy);
            }
        },
        ["iq"] = c =>
        {
            var green = C(0x007A3D);
            c.HStripes(C(0xCE1126), Color.White, C(0x111111));
            c.Line(0.33f, 0.56f, 0.67f, 0.56f, 0.035f, green);
            foreach (var x in new[] { 0.36f, 0.45f, 0.5f, 0.58f, 0.64f }) c.Line(x, 0.4f, x, 0.56f, 0.03f, green);
            c.Disc(0.41f, 0.47f, 0.03f, green);
        },
        ["ir"] = c =>
        {
            var red = C(0xDA0000);
            c.HStripes(C(0x239F40), Color.White, red);
            // A negative shift moves the cut to the left and leaves the thick side on the right.
            // The next crescent mirrors it, so their thick sides face each other across the
            // central stroke.
            c.Crescent(0.46f, 0.5f, 0.1f, -0.03f, 0.085f, red);
            c.Crescent(0.54f, 0.5f, 0.1f, 0.03f, 0.085f, red);
            c.Line(0.5f, 0.38f, 0.5f, 0.62f, 0.03f, red);
        },
        ["is"] = c => { c.Fill(C(0x02529C)); c.NordicCross(Color.White, 0.24f); c.NordicCross(C(0xDC1E35), 0.12f); },
        ["it"] = c => c.VStripes(C(0x009246), Color.White, C(0xCE2B37)),
        ["jm"] = c =>
        {
            c.Fill(C(0x009B3A));
            c.Polygon(C(0x111111), (0f, 0f), (0.5f, 0.5f), (0f, 1f));
            c.Polygon(C(0x111111), (1f, 0f), (0.5f, 0.5f), (1f, 1f));
            // The bands run along the slanted edges of the triangles and so cover the joins with
            // the green.
            c.Line(0f, 0f, 1f, 1f, 0.14f, C(0xFED100));
            c.Line(0f, 1f, 1f, 0f, 0.14f, C(0xFED100));
        },
        ["jo"] = c =>
        {
            c.HStripes(C(0x111111), Color.White, C(0x007A3D));
            c.Polygon(C(0xCE1126), (0f, 0f), (0.5f, 0.5f), (0f, 1f));
            c.Star(0.17f, 0.5f, 0.09f, Color.White, 7, 0.45f);
        },
        ["jp"] = c => { c.Fill(Color.White); c.Disc(0.5f, 0.5f, 0.3f, C(0xBC002D)); },
        ["ke"] = c =>
        {
            // The weights add up to 1, so they read directly as shares of the height: 0.3, 0.06,
            // 0.28, 0.06 and 0.3.
            c.HStripes([C(0x111111), Color.White, C(0xBB0000), Color.White, C(0x006600)], [0.3f, 0.06f, 0.28f, 0.06f, 0.3f]);
            c.Line(0.4f, 0.85f, 0.6f, 0.15f, 0.025f, Color.White);
            c.Line(0.6f, 0.85f, 0.4f, 0.15f, 0.025f, Color.White);
            // The shield is painted after the two spears to hide the point where they cross.
            c.Ellipse(0.5f, 0.5f, 0.075f, 0.34f, C(0xBB0000));
            c.Ellipse(0.5f, 0.5f, 0.03f, 0.2f, C(0x111111));
            c.Ellipse(0.5f, 0.5f, 0.012f, 0.08f, Color.White);
        },
        ["kr"] = c =>
        {
            var black = C(0x111111);
            c.Fill(Color.White);
            c.Taegeuk(0.5f, 0.5f, 0.25f, C(0xCD2E3A), C(0x0047A0));
            // 33.7 degrees is about the slope of a 3:2 flag's diagonal, atan(2/3). With y running
            // down, a negative angle makes the bars rise to the right, and opposite corners share
            // the same tilt.
            c.Trigram(0.2f, 0.22f, -33.7f, black, [true, true, true]);
            c.Trigram(0.8f, 0.78f, -33.7f, black, [false, false, false]);
            c.Trigram(0.8f, 0.22f, 33.7f, black, [true, false, true]);
            c.Trigram(0.2f, 0.78f, 33.7f, black, [false, true, false]);
        },
        ["lr"] = c =>
        {
            var red = C(0xBF0A30);
            var stripes = new Color[11];
            // Even indices are red, and the count is odd, so both the top and the bottom stripe
            // are red.
            for (int i = 0; i < 11; i++) stripes[i] = i % 2 == 0 ? red : Color.White;
            c.HStripes(stripes);
            c.Rect(0f, 0f, 5f / 11f * 2f / 3f, 5f / 11f, C(0x002868));
            // The canton is 5/11 × 2/3 of the width, so half of that, 5/11 / 3, puts the star in
            // its middle; 2.5/11 does the same for the height.
            c.Star(5f / 11f / 3f, 2.5f / 11f, 0.15f, Color.White);
        },
        ["ma"] = c => { c.Fill(C(0xC1272D)); c.Pentagram(0.5f, 0.5f, 0.27f, 0.04f, C(0x006233)); },
        ["mk"] = c =>
        {
            var yellow = C(0xFFE600);
            c.Fill(C(0xD20000));
            foreach (var (x, y) in new[] { (0f, 0f), (0.5f, 0f), (1f, 0f), (1f, 0.5f), (1f, 1f), (0.5f, 1f), (0f, 1f), (0f, 0.5f) })
            {
                // At right angles to the line from the centre to (x, y). For the corner (0, 0) it
                // is (-0.5, 0.5), scaled to a length of 0.07, so the ray is a wedge 0.14 wide at
                // its outer end.
                var side = new Vector2(y - 0.5f, 0.5f - x);
                // Normalizing a zero vector would give NaN, so a point at the exact centre keeps
                // its zero side; the eight listed points all lie on the border.
                side = side.LengthSquared() > 0 ? Vector2.Normalize(side) * 0.07f : side;
                c.Polygon(yellow, (0.5f, 0.5f), (x + side.X, y + side.Y), (x - side.X, y - side.Y));
            }
            // The red disc cuts the rays off before the centre, and the smaller yellow one leaves
            // a red ring 0.04 of the height wide.
            c.Disc(0.5f, 0.5f, 0.17f, C(0xD20000));
            c.Disc(0.5f, 0.5f, 0.13f, yellow);
        },
        ["my"] = c =>
        {
            var stripes = new Color[14];
            for (int i = 0; i < 14; i++) stripes[i] = i % 2 == 0 ? C(0xCC0001) : Color.White;
            c.HStripes(stripes);
            c.Rect(0f, 0f, 0.5f, 8f / 14f, C(0x010066));
            // 4/14 is half the canton's 8/14, so moon and star are centred in its height.
            c.Crescent(0.2f, 4f / 14f, 0.2f, 0.045f, 0.17f, C(0xFFCC00));
            c.Star(0.33f, 4f / 14f, 0.14f, C(0xFFCC00), 14, 0.45f);
        },
        ["nl"] = c => c.HStripes(C(0xAE1C28), Color.White, C(0x21468B)),
        ["ph"] = c =>
        {
            var yellow = C(0xFCD116);
            c.HStripes(C(0x0038A8), C(0xCE1126));
            // 0.577 of the 150-pixel width is about 86.6, the height of an equilateral triangle
            // with sides of 100. A third of it, 0.193, is the centroid, where the sun goes.
            c.Polygon(Color.White, (0f, 0f), (0.577f, 0.5f), (0f, 1f));
            c.Star(0.193f, 0.5f, 0.16f, yellow, 8, 0.5f);
            c.Disc(0.193f, 0.5f, 0.07f, yellow);
            foreach (var (x, y) in new[] { (0.05f, 0.1f), (0.05f, 0.9f), (0.49f, 0.5f) }) c.Star(x, y, 0.05f, yellow);
        },
        ["pl"] = c => c.HStripes(Color.White, C(0xDC143C)),
        ["pt"] = c =>
        {
            c.VStripes([C(0x006600), C(0xFF0000)], [2f, 3f]);
            // The ring is centred on x = 0.4, the border between the stripes, because weights of 2
            // and 3 give the green 2/5 of the width.
            c.Ring(0.4f, 0.5f, 0.2f, 0.035f, C(0xFFE000));
            c.Rect(0.4f - 0.09f * 2f / 3f, 0.38f, 0.18f * 2f / 3f, 0.24f, Color.White);
            c.Rect(0.4f - 0.07f * 2f / 3f, 0.41f, 0.14f * 2f / 3f, 0.16f, C(0xFF0000));
        },
        ["ro"] = c => c.VStripes(C(0x002B7F), C(0xFCD116), C(0xCE1126)),
        ["ru"] = c => c.HStripes(Color.White, C(0x0039A6), C(0xD52B1E)),
        ["sd"] = c => { c.HStripes(C(0xD21034), Color.White, C(0x111111)); c.Polygon(C(0x007229), (0f, 0f), (0.36f, 0.5f), (0f, 1f)); },
        ["se"] = c => { c.Fill(C(0x006AA7)); c.NordicCross(C(0xFECC00), 0.2f); },
        ["tz"] = c =>
        {
            c.Fill(C(0x00A3DD));
            c.Polygon(C(0x1EB53A), (0f, 0f), (1f, 0f), (0f, 1f));
            // The wider yellow band goes first; the black one leaves 0.06 of the height showing
            // along both sides. What neither the band nor the green triangle covers stays blue.
            c.Line(0f, 1f, 1f, 0f, 0.34f, C(0xFCD116));
            c.Line(0f, 1f, 1f, 0f, 0.22f, C(0x111111));
        },
        ["ua"] = c => c.HStripes(C(0x0057B7), C(0xFFD700)),
        // The same country as "gb": the same flag.
        ["uk"] = UnionFlag,
        ["us"] = c =>
        {
            var stripes = new Color[13];
            for (int i = 0; i < 13; i++) stripes[i] = i % 2 == 0 ? C(0xB22234) : Color.White;
            c.HStripes(stripes);
            c.Rect(0f, 0f, 0.4f, 7f / 13f, C(0x3C3B6E));
            // Rows alternate between six and five stars, and the short rows are shifted by half a
            // step, 0.033, to sit in the gaps. The last star lies at (0.365, 0.48), inside the 0.4
            // × 7/13 canton.
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < (row % 2 == 0 ? 6 : 5); col++)
                    c.Star(0.035f + col * 0.066f + (row % 2 == 0 ? 0f : 0.033f), 0.06f + row * 0.105f, 0.04f, Color.White);
        },
    };

    /// <summary>
    /// One cache per shape, since the same code leads to two different sprites. Entries are added
    /// by Get and stay for the rest of the run; there is no lock, so calls belong on one thread.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_rects = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> s_hexagons = new(StringComparer.Ordinal);

    /// <summary>The rectangular flag of <paramref name="code"/>, painted on first use; null for a code without one.</summary>
    public static Sprite? Rectangle(string code) => Get(code, s_rects, hexagon: false);

    /// <summary>The hexagonal flag of <paramref name="code"/>, painted on first use; null for a code without one.</summary>
    public static Sprite? Hexagon(string code) => Get(code, s_hexagons, hexagon: true);

    /// <summary>Every rectangular flag.</summary>
    public static Sprite[] AllRectangles() => Codes.Select(code => Rectangle(code)!).ToArray();

    /// <summary>Every hexagonal flag.</summary>
    public static Sprite[] AllHexagons() => Codes.Select(code => Hexagon(code)!).ToArray();

    /// <summary>The pixels of a flag, for the tests that tell flags apart.</summary>
    public static Image Paint(string code, bool hexagon)
    {
        // An unknown code throws here, whereas Rectangle and Hexagon return null for it. Paint
        // does not use the caches, so each call draws a new image.
        if (!s_painters.TryGetValue(code, out var paint)) throw new ArgumentException("No flag is painted for \"" + code + "\".", nameof(code));
        if (!hexagon)
        {
            var rect = new Image(WIDTH, HEIGHT);
            paint(new FlagCanvas(rect));
            Outline(rect);
            return rect;
        }
        var img = new Image(HEX_WIDTH, HEX_HEIGHT);
        // The painter fills the whole 128 × 112 picture before the corners are cut away, so the
        // design is fitted to these proportions and parts near the corners are lost.
        paint(new FlagCanvas(img));
        CutHexagon(img);
        return img;
    }

    private static Sprite? Get(string code, Dictionary<string, Sprite> made, bool hexagon)
    {
        if (made.TryGetValue(code, out var sprite)) return sprite;
        // This has to come before Paint, which throws for an unknown code. The null is not cached,
        // so the check runs again on the next request.
        if (!s_painters.ContainsKey(code)) return null;
        sprite = Sprite.Create(Texture.FromImage(Paint(code, hexagon), "flag " + code + (hexagon ? " hexagon" : "")), 100f, code);
        // Stored once the sprite exists, so a painter that throws leaves no entry behind and the
        // next request tries again.
        made[code] = sprite;
        return sprite;
    }

    private static void UnionFlag(FlagCanvas c)
    {
        c.Fill(C(0x012169));
        c.UnionJack(0f, 0f, 1f, 1f);
    }

    // A thin dark edge, so a white flag stands out on a light panel.
    private static void Outline(Image img)
    {
        var edge = new Color(0f, 0f, 0f, 0.35f);
        img.FillRect(0, 0, img.Width, 2, edge);
        img.FillRect(0, img.Height - 2, img.Width, 2, edge);
        // The side strips skip the 2 pixels already covered at top and bottom; overlapping would
        // blend the translucent edge twice and darken the corners.
        img.FillRect(0, 2, 2, img.Height - 4, edge);
        img.FillRect(img.Width - 2, 2, 2, img.Height - 4, edge);
    }

    // Keeps the flat-topped hexagon inscribed in the picture, with a white rim.
    private static void CutHexagon(Image img)
    {
        float w = img.Width, h = img.Height;
        Span<Vector2> corners = stackalloc Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            // Angles of 0, 60, 120 degrees and so on put one corner at the far right and one at
            // the far left, which makes the top and bottom flat. The radii stay one pixel inside
            // the picture: at 128 × 112 the first corner is (127, 56) and the second about (95.5,
            // 103.6).
            corners[i] = new Vector2(w / 2f + MathF.Cos(a) * (w / 2f - 1f), h / 2f + MathF.Sin(a) * (h / 2f - 1f));
        }
        var mask = new Image(img.Width, img.Height);
        mask.FillPolygon(corners, Color.White);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img.GetPixel(x, y);
                // Colour stays and alpha is multiplied by the mask's, in whole numbers: 255 × 128
                // / 255 = 128. Pixels partly covered at the edge therefore become partly
                // transparent instead of jagged.
                img.SetPixel(x, y, new Color32(p.R, p.G, p.B, (byte)(p.A * mask.GetPixel(x, y).A / 255)));
            }
        // The rim comes after the cut. Drawn earlier, the outer half of its 6-pixel stroke would
        // be removed by the mask.
        for (int i = 0; i < 6; i++)
        {
            var a = corners[i];
            // The remainder joins the sixth corner back to the first.
            var b = corners[(i + 1) % 6];
            img.DrawLine(a.X, a.Y, b.X, b.Y, 6f, Color.White);
        }
    }

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1, fully opaque: 0xC8102E gives 200/255,
    /// 16/255 and 46/255.
    /// </summary>
    private static Color C(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>Drawing on a flag in fractions of its width (x) and height (y).</summary>
    private readonly struct FlagCanvas(Image img)
    {
        /// <summary>
        /// Width and height are returned as floats, so ratios such as H / W are not cut down to
        /// whole numbers.
        /// </summary>
        private float W => img.Width;
        private float H => img.Height;

        public void Fill(Color color) => img.Fill(color);

        /// <summary>
        /// Without weights the stripes share the flag equally.
        /// </summary>
        public void HStripes(params Color[] colors) => HStripes(colors, null);

        public void HStripes(Color[] colors, float[]? weights)
        {
            // Weights may have any positive total, because each share is divided by their sum: 2,
            // 1, 1 gives 0.5, 0.25 and 0.25. There must be at least as many weights as colours.
            float total = weights?.Sum() ?? colors.Length, at = 0f;
            for (int i = 0; i < colors.Length; i++)
            {
                float share = (weights?[i] ?? 1f) / total;
                // Stripes rarely end on a whole pixel, so each but the last reaches half a pixel
                // further and the next one paints over it. That keeps the background from shining
                // through at the seam.
                img.FillRect(0f, at * H, W, share * H + (i < colors.Length - 1 ? 0.5f : 0f), colors[i]);
                at += share;
            }
        }

        public void VStripes(params Color[] colors) => VStripes(colors, null);

        public void VStripes(Color[] colors, float[]? weights)
        {
            float total = weights?.Sum() ?? colors.Length, at = 0f;
            for (int i = 0; i < colors.Length; i++)
            {
                float share = (weights?[i] ?? 1f) / total;
                // The same half-pixel overlap as in HStripes, here to the right.
                img.FillRect(at * W, 0f, share * W + (i < colors.Length - 1 ? 0.5f : 0f), H, colors[i]);
                at += share;
            }
        }

        public void Rect(float x, float y, float w, float h, Color color) => img.FillRect(x * W, y * H, w * W, h * H, color);

        /// <summary>A disc of radius <paramref name="r"/> (a fraction of the height).</summary>
        public void Disc(float x, float y, float r, Color color) => img.FillCircle(x * W, y * H, r * H, color);

        /// <summary>
        /// Both radii are fractions of the height, so equal values give a circle on either shape.
        /// </summary>
        public void Ellipse(float x, float y, float rx, float ry, Color color) => img.FillEllipse(x * W, y * H, rx * H, ry * H, color);

        public void Ring(float x, float y, float r, float thickness, Color color)
        {
            // Draws 48 short lines of 7.5 degrees each, which leaves the inside untouched. The
            // stroke is centred on r, so a radius of 0.14 with a thickness of 0.025 covers 0.1275
            // to 0.1525.
            for (int i = 0; i < 48; i++)
            {
                float a0 = i * MathF.PI / 24f, a1 = (i + 1) * MathF.PI / 24f;
                img.DrawLine(x * W + MathF.Cos(a0) * r * H, y * H + MathF.Sin(a0) * r * H, x * W + MathF.Cos(a1) * r * H, y * H + MathF.Sin(a1) * r * H, thickness * H, color);
            }
        }

        /// <summary>A line <paramref name="thickness"/> (a fraction of the height) wide.</summary>
        public void Line(float x0, float y0, float x1, float y1, float thickness, Color color) =>
            img.DrawLine(x0 * W, y0 * H, x1 * W, y1 * H, thickness * H, color);

        public void Polygon(Color color, params (float X, float Y)[] points)
        {
            // The points live on the stack, so the list should stay short.
            Span<Vector2> pts = stackalloc Vector2[points.Length];
            for (int i = 0; i < points.Length; i++) pts[i] = new Vector2(points[i].X * W, points[i].Y * H);
            img.FillPolygon(pts, color);
        }

        /// <summary>A star of <paramref name="points"/> points, outer radius <paramref name="r"/> of the height, one point up (turned by <paramref name="degrees"/>).</summary>
        public void Star(float x, float y, float r, Color color, int points = 5, float inner = 0.382f, float degrees = 0f)
        {
            Span<Vector2> pts = stackalloc Vector2[points * 2];
            for (int i = 0; i < points * 2; i++)
            {
                // Corners alternate between the outer and the inner radius: five points need ten
                // corners, 36 degrees apart. The start at -90 degrees points up because y runs
                // down, and positive degrees turn the star clockwise. The default inner ratio of
                // 0.382 is that of a regular five-pointed star, whose edges line up.
                float a = -MathF.PI / 2f + degrees * MathF.PI / 180f + i * MathF.PI / points;
                float rr = (i % 2 == 0 ? r : r * inner) * H;
                pts[i] = new Vector2(x * W + MathF.Cos(a) * rr, y * H + MathF.Sin(a) * rr);
            }
            img.FillPolygon(pts, color);
        }

        public void Pentagram(float x, float y, float r, float thickness, Color color)
        {
            for (int i = 0; i < 5; i++)
            {
                // Steps of 144 degrees join every second corner of a pentagon, so five strokes
                // form one closed, interlaced star.
                float a0 = -MathF.PI / 2f + i * 4f * MathF.PI / 5f, a1 = -MathF.PI / 2f + (i + 1) * 4f * MathF.PI / 5f;
                img.DrawLine(x * W + MathF.Cos(a0) * r * H, y * H + MathF.Sin(a0) * r * H, x * W + MathF.Cos(a1) * r * H, y * H + MathF.Sin(a1) * r * H, thickness * H, color);
            }
        }

        public void TriangleOutline(float x, float y, float r, float degrees, float thickness, Color color)
        {
            for (int i = 0; i < 3; i++)
            {
                float a0 = degrees * MathF.PI / 180f + i * 2f * MathF.PI / 3f, a1 = degrees * MathF.PI / 180f + (i + 1) * 2f * MathF.PI / 3f;
                // The sine is subtracted here, so angles run anticlockwise and 90 degrees puts a
                // corner at the top, unlike in Star.
                img.DrawLine(x * W + MathF.Cos(a0) * r * H, y * H - MathF.Sin(a0) * r * H, x * W + MathF.Cos(a1) * r * H, y * H - MathF.Sin(a1) * r * H, thickness * H, color);
            }
        }

        /// <summary>A crescent: the disc of radius <paramref name="r"/> less the disc of radius <paramref name="cut"/> moved right by <paramref name="shift"/> (fractions of the height).</summary>
        public void Crescent(float x, float y, float r, float shift, float cut, Color color)
        {
            float cx = x * W, cy = y * H, R = r * H, dx = shift * H, C2 = cut * H;
            // Visits the disc's bounding box with a pixel to spare on all sides; the test below
            // skips whatever falls outside the picture.
            for (int py = (int)(cy - R - 1); py <= (int)(cy + R + 1); py++)
                for (int px = (int)(cx - R - 1); px <= (int)(cx + R + 1); px++)
                {
                    if (px < 0 || py < 0 || px >= img.Width || py >= img.Height) continue;
                    int hits = 0;
                    for (int s = 0; s < 16; s++)
                    {
                        // Sixteen samples on a 4 × 4 grid within the pixel, at offsets 0.125,
                        // 0.375, 0.625 and 0.875, measured from the disc's centre.
                        float sx = px + (s % 4 + 0.5f) / 4f - cx, sy = py + (s / 4 + 0.5f) / 4f - cy;
                        // A sample counts when it is inside the disc and outside the cut. Their
                        // share of 16 becomes the pixel's coverage, so 8 hits blend the colour at
                        // half strength and smooth the edge.
                        if (sx * sx + sy * sy <= R * R && (sx - dx) * (sx - dx) + sy * sy > C2 * C2) hits++;
                    }
                    if (hits > 0) img.BlendPixel(px, py, color, hits / 16f);
                }
        }

        /// <summary>Nordic cross, its upright a third of the way in, <paramref name="thickness"/> of the height wide.</summary>
        public void NordicCross(Color color, float thickness)
        {
            // Both bars take their thickness from the height, so they are equally wide: 0.2 gives
            // 20 pixels on the rectangle. Calling this twice, wide and then narrow, gives a
            // bordered cross.
            img.FillRect(0f, (0.5f - thickness / 2f) * H, W, thickness * H, color);
            img.FillRect(0.36f * W - thickness * H / 2f, 0f, thickness * H, H, color);
        }

        public void Checker(float x, float y, float w, float h, int cols, int rows, Color a, Color b)
        {
            // The first colour takes the top left cell and those where row plus column is even.
            // The extra 0.002 makes neighbours overlap, so no seams show between cells.
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    Rect(x + c * w / cols, y + r * h / rows, w / cols + 0.002f, h / rows + 0.002f, (r + c) % 2 == 0 ? a : b);
        }

        public void UnionJack(float x, float y, float w, float h)
        {
            // The corners are in pixels, and t is the height of the box, so the strokes keep their
            // proportions when the design fills only a canton.
            float x0 = x * W, y0 = y * H, x1 = (x + w) * W, y1 = (y + h) * H, t = h * H;
            // The order matters: white diagonals, red diagonals, the white cross over both, and
            // the red cross on top. With widths of 0.32 and 0.2 the upright cross keeps a white
            // border of 0.06 of the height.
            img.DrawLine(x0, y0, x1, y1, t * 0.2f, Color.White);
            img.DrawLine(x0, y1, x1, y0, t * 0.2f, Color.White);
            var red = C(0xC8102E);
            img.DrawLine(x0, y0, x1, y1, t * 0.07f, red);
            img.DrawLine(x0, y1, x1, y0, t * 0.07f, red);
            img.FillRect(x0, y0 + t * 0.34f, x1 - x0, t * 0.32f, Color.White);
            img.FillRect((x0 + x1) / 2f - t * 0.16f, y0, t * 0.32f, y1 - y0, Color.White);
            img.FillRect(x0, y0 + t * 0.4f, x1 - x0, t * 0.2f, red);
            img.FillRect((x0 + x1) / 2f - t * 0.1f, y0, t * 0.2f, y1 - y0, red);
        }

        public void MapleLeaf(float x, float y, float size, Color color)
        {
            (float, float)[] half = [(0f, -1f), (0.2f, -0.6f), (0.45f, -0.7f), (0.38f, -0.2f), (0.85f, -0.45f), (0.75f, -0.1f), (0.95f, 0f), (0.55f, 0.35f), (0.62f, 0.55f), (0.1f, 0.45f), (0.08f, 0.95f)];
            var pts = new List<(float, float)>();
            // The list holds the right half, from the tip down to the stem, in units of size. H /
            // W turns the horizontal offsets into fractions of the width, so the leaf is not
            // stretched.
            foreach (var (px, py) in half) pts.Add((x + px * size * H / W, y + py * size));
            // Walks back up the left side with x mirrored. It stops before index 0, because the
            // tip lies on the axis and would be doubled: 11 points plus 10 make 21.
            for (int i = half.Length - 1; i >= 1; i--) pts.Add((x - half[i].Item1 * size * H / W, y + half[i].Item2 * size));
            Polygon(color, pts.ToArray());
        }

        public void Taegeuk(float x, float y, float r, Color top, Color bottom)
        {
            float cx = x * W, cy = y * H, R = r * H;
            img.FillCircle(cx, cy, R, bottom);
            Span<Vector2> half = stackalloc Vector2[25];
            for (int i = 0; i <= 24; i++)
            {
                // From 180 to 360 degrees the sine is negative, and with y running down that is
                // the upper half. The polygon closes along the horizontal diameter.
                float a = MathF.PI + i * MathF.PI / 24f;
                half[i] = new Vector2(cx + MathF.Cos(a) * R, cy + MathF.Sin(a) * R);
            }
            img.FillPolygon(half, top);
            // Two discs of half the radius bend the straight border into an S: the top colour dips
            // down on the left and the bottom colour rises on the right. They must follow the half
            // disc.
            img.FillCircle(cx - R / 2f, cy, R / 2f, top);
            img.FillCircle(cx + R / 2f, cy, R / 2f, bottom);
        }

        /// <summary>Three bars, each whole (true) or broken, turned by <paramref name="degrees"/>.</summary>
        public void Trigram(float x, float y, float degrees, Color color, bool[] whole)
        {
            // len is half a bar, so bars are 0.2 of the height long. Their centres are 0.05 apart
            // and they are 0.035 thick, which leaves gaps of 0.015.
            float a = degrees * MathF.PI / 180f, len = 0.1f * H, gap = 0.05f * H, t = 0.035f * H;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var across = new Vector2(-along.Y, along.X);
            var centre = new Vector2(x * W, y * H);
            for (int i = 0; i < 3; i++)
            {
                // The offsets -1, 0 and 1 place the bars on both sides of the centre, so whole
                // needs three entries and the middle one is the central bar.
                var mid = centre + across * ((i - 1) * gap);
                if (whole[i]) img.DrawLine(mid.X - along.X * len, mid.Y - along.Y * len, mid.X + along.X * len, mid.Y + along.Y * len, t, color);
                else
                {
                    // A broken bar is two strokes that stop at 0.2 of the half-length from the
                    // middle, so a fifth of the bar lies between their ends.
                    img.DrawLine(mid.X - along.X * len, mid.Y - along.Y * len, mid.X - along.X * len * 0.2f, mid.Y - along.Y * len * 0.2f, t, color);
                    img.DrawLine(mid.X + along.X * len * 0.2f, mid.Y + along.Y * len * 0.2f, mid.X + along.X * len, mid.Y + along.Y * len, t, color);
                }
            }
        }
    }
}
