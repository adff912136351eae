/*
 * Paints eighteen white wall patterns, three variants for each of six levels, and registers them
 * with ArtBook. Bake gives each picture a fresh canvas of the facade's size, lets Paint pick the
 * pattern method by level, cuts the result with the wall mask and stores it under Name(level,
 * variant). The pattern methods therefore draw freely across the canvas and past its edges, and
 * leave the wall's outline to the mask. They differ in strength only through alpha, so one tint
 * can colour a whole picture.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The paint of each storey in its owner's colour: white pictures the renderer tints. Three variants per
/// level, from plain bands at level 1 to scales, harlequin diamonds and arcades at the top levels.
/// </summary>
internal static class PatternArt
{
    public const int VARIANTS = 3;

    /// <summary>Drawn 0.6 units below the facade's centre; the pivot puts the picture back over the wall.</summary>
    public static readonly Vector2 Pivot = new(0.5f, 0.5f - 0.6f * ArtBook.PPU / FacadeArt.H);

    /// <summary>
    /// Levels and variants both count from 1, so the keys run from "pattern 1-1" to "pattern 6-3".
    /// </summary>
    public static string Name(int level, int variant) => "pattern " + level + "-" + variant;

    private const int W = FacadeArt.W, H = FacadeArt.H, TOP = FacadeArt.CORNICE;

    private static readonly Color s_full = ArtKit.Alpha(Color.White, 0.92f);
    private static readonly Color s_soft = ArtKit.Alpha(Color.White, 0.45f);

    public static void Bake()
    {
        // One mask serves all the pictures, as it depends on neither level nor variant.
        var mask = FacadeArt.WallMask();
        for (var level = 1; level <= 6; level++)
            for (var v = 1; v <= VARIANTS; v++)
            {
                var img = new Image(W, H);
                Paint(img, level, v);
                // Masking has to follow painting, since the patterns ignore the wall's shape.
                ArtKit.MaskWith(img, mask);
                ArtBook.Add(Name(level, v), img, Pivot);
            }
    }

    private static void Paint(Image img, int level, int v)
    {
        switch (level)
        {
            case 1: Bands(img, v); break;
            case 2: Stripes(img, v); break;
            case 3: Checks(img, v); break;
            case 4: Scales(img, v); break;
            case 5: Diamonds(img, v); break;
            // Level 6 lands here, as would any level without its own case.
            default: Arcades(img, v); break;
        }
    }

    private static void Bands(Image img, int v)
    {
        // A painted ground floor with one or two bands above it.
        var foot = v == 1 ? 0.45f : v == 2 ? 0.3f : 0.55f;
        img.FillRect(0, H * (1 - foot), W, H * foot, s_full);
        img.FillRect(0, H * (1 - foot) - 10, W, 5, s_full);
        if (v != 1) img.FillRect(0, TOP + 6, W, 8, s_soft);
    }

    private static void Stripes(Image img, int v)
    {
        var step = v == 1 ? 24 : v == 2 ? 32 : 20;
        // Stripe and gap are each half a step: variant 1 has 12 pixels of paint, then 12 bare.
        for (var x = 4; x < W; x += step) img.FillRect(x, TOP, step * 0.5f, H - TOP, v == 3 ? s_soft : s_full);
        if (v == 3) img.FillRect(0, H - 52, W, 52, s_full);
        img.FillRect(0, TOP, W, 6, s_full);
    }

    private static void Checks(Image img, int v)
    {
        const int CELL = 18;
        var from = v == 2 ? H / 2 : TOP;
        // Rows may start at a y that is no multiple of CELL. The colours still alternate, because
        // y / CELL rounds down and grows by exactly one per row: from 20 it gives 1, then 2 at 38.
        for (var y = from; y < H; y += CELL)
            for (var x = 0; x < W; x += CELL)
                if (((x / CELL) + (y / CELL)) % 2 == 0) img.FillRect(x, y, CELL, CELL, s_full);
                else if (v == 3) img.FillRect(x, y, CELL, CELL, s_soft);
        if (v == 2) img.FillRect(0, TOP, W, from - TOP, s_soft);
    }

    private static void Scales(Image img, int v)
    {
        // Fish-scale shingles: rows of half-discs, every other row shifted.
        const float R = 16;
        var row = 0;
        // Rows are 15.2 pixels apart, less than the radius of 16, so each row overlaps the one
        // above like shingles. Both loops run one radius past the canvas to fill the right and
        // bottom edges with partial discs.
        for (var y = v == 2 ? H * 0.45f : TOP; y < H + R; y += R * 0.95f, row++)
            for (var x = (row % 2) * R; x < W + R; x += 2 * R)
            {
                img.FillCircle(x, y, R, row % 2 == 0 || v == 1 ? s_full : s_soft);
                img.FillCircle(x, y + 3, R - 5, ArtKit.Alpha(Color.White, v == 3 ? 0.6f : 0.75f));
            }
    }

    private static void Diamonds(Image img, int v)
    {
        // DX is half a diamond's width but DY is its full height, so each is 48 by 32. Stepping by
        // 2 * DX and DY makes the tips meet and leaves bare diamonds of the same size between
        // them.
        const float DX = 24, DY = 32;
        for (float cy = TOP; cy < H + DY; cy += DY)
            for (var cx = 0f; cx < W + DX; cx += 2 * DX)
            {
                var c = v == 2 ? s_soft : s_full;
                img.FillPolygon([new(cx, cy - DY / 2), new(cx + DX, cy), new(cx, cy + DY / 2), new(cx - DX, cy)], c);
                // The dot covers the point where two neighbours' side tips meet.
                if (v == 3) img.FillCircle(cx + DX, cy, 5, s_full);
            }

        if (v == 2) img.FillRect(0, H - 46, W, 46, s_full);
    }

    private static void Arcades(Image img, int v)
    {
        // A painted arcade along the ground floor, a frieze of dots, a band of quatrefoils.
        var arches = v == 2 ? 5 : 4;
        // The cast keeps the fraction, so the arches divide the full width evenly even when W is
        // not a multiple of their number.
        var span = (float)W / arches;
        var top = H * 0.52f;
        img.FillRect(0, top, W, H - top, s_full);
        for (var i = 0; i < arches; i++)
        {
            var cx = span * (i + 0.5f);
            // The corner radius is half the arch's width, which makes the top a semicircle. A
            // height of H pushes the rounded lower corners below the canvas, so the sides run
            // straight to the ground.
            img.FillRoundedRect(cx - span * 0.32f, top + 14, span * 0.64f, H, span * 0.32f, ArtKit.Alpha(Color.White, 0.3f));
        }

        for (var x = 10f; x < W; x += 18) img.FillCircle(x, top - 10, 4, s_full);
        if (v != 1)
        {
            for (var x = 24f; x < W; x += 48)
            {
                // Four discs of radius 6, each 6 pixels from the centre, overlap into one
                // quatrefoil.
                foreach (var (dx, dy) in new[] { (-6f, 0f), (6f, 0f), (0f, -6f), (0f, 6f) })
                    img.FillCircle(x + dx, TOP + 26 + dy, 6, v == 3 ? s_full : s_soft);
            }
        }
    }
}
