/*
 * Turns a glyph index and a pixel size into a small bitmap placed relative to the pen. Paint sends
 * colour faces to PaintPng and handles outlines itself: it sizes the box, fills the static fields,
 * and has HarfBuzz walk the outline through the callbacks from Funcs. Those callbacks flatten
 * curves into calls to Line, which adds signed area differences to s_area; Paint then sums each
 * row into alpha. The statics carry one glyph at a time, so two outline paints must not overlap.
 */
using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace Plinth.Raylib;

/// <summary>
/// Paints one glyph of a face at a pixel size: outlines are taken from HarfBuzz's glyph drawing and filled with exact
/// anti-aliased coverage (the signed area each edge leaves in each pixel, summed along the row); colour emoji come from
/// the face's own PNG pictures, scaled to size. Pixels are premultiplied RGBA, white for outlines (the tint colours them).
/// Main thread only.
/// </summary>
internal static unsafe class GlyphRasterizer
{
    /// <summary>A painted glyph: premultiplied RGBA pixels, their size, and where the top-left pixel sits from the pen (x right, y down).</summary>
    public readonly record struct Bitmap(byte[] Pixels, int Width, int Height, int Left, int Top, bool Colour);

    /// <summary>
    /// The library that HarfBuzzSharp itself loads: the font handles passed to the imports below
    /// come from its Font objects, so both must use the same native code.
    /// </summary>
    private const string HB = "libHarfBuzzSharp";
    private static IntPtr s_funcs;
    /// <summary>
    /// Holds differences between neighbouring pixels, not coverage, in rows of s_w floats. It is
    /// reused from glyph to glyph and only grows.
    /// </summary>
    private static float[] s_area = [];
    private static int s_w, s_h;
    /// <summary>
    /// Scale and origin map font units to bitmap pixels; s_x and s_y are the pen's current point,
    /// already in pixels.
    /// </summary>
    private static float s_scale, s_originX, s_originY, s_x, s_y;

    /// <summary>The glyph <paramref name="glyph"/> of <paramref name="face"/> at <paramref name="pixelsPerEm"/>; null when it has no ink (a space).</summary>
    public static Bitmap? Paint(FontFace face, uint glyph, int pixelsPerEm)
    {
        if (face.IsColor) return PaintPng(face, glyph, pixelsPerEm);
        if (!face.Font.TryGetGlyphExtents(glyph, out var extents) || extents.Width == 0 || extents.Height == 0) return null;
        float scale = pixelsPerEm / (float)face.UnitsPerEm;
        // One pixel of margin all round, so the edges of the ink are never cut.
        int left = (int)MathF.Floor(extents.XBearing * scale) - 1;
        // HarfBuzz measures y upward and gives a negative height, hence the minus signs. At 32
        // pixels for 2048 units (scale 1/64), a YBearing of 1450 and Height of -1480 give top -24
        // and bottom 2, so 26 rows.
        int top = (int)MathF.Floor(-extents.YBearing * scale) - 1;
        int right = (int)MathF.Ceiling((extents.XBearing + extents.Width) * scale) + 1;
        int bottom = (int)MathF.Ceiling(-(extents.YBearing + extents.Height) * scale) + 1;
        int w = right - left, h = bottom - top;
        // A box over 1024 pixels on a side gives null, the same answer as a glyph without ink.
        if (w <= 0 || h <= 0 || w > 1024 || h > 1024) return null;
        // Line clamps x to at most w but may also write one column further, to w + 1. The two
        // spare columns keep that write from spilling into the next row.
        s_w = w + 2;
        s_h = h;
        if (s_area.Length < s_w * s_h + 1) s_area = new float[s_w * s_h + 1];
        // Line only adds to the buffer, so whatever the previous glyph left in this range would
        // show up in this one.
        Array.Clear(s_area, 0, s_w * s_h + 1);
        (s_scale, s_originX, s_originY) = (scale, -left, -top);
        // The callbacks run inside this call and read the statics, so size, buffer, scale and
        // origin must be set before it.
        hb_font_draw_glyph(face.Font.Handle, glyph, Funcs(), IntPtr.Zero);
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row starts from zero. A downward edge at x = 2 adds 1 there and an upward one
            // at x = 5 adds -1, so the sum is 1 for pixels 2 to 4 and 0 after.
            float sum = 0f;
            for (int x = 0; x < w; x++)
            {
                sum += s_area[y * s_w + x];
                // The sign depends only on the contour's direction, so it is dropped; overlapping
                // contours can sum past 1, so the value is capped. Half coverage gives 128.
                byte a = (byte)(MathF.Min(1f, MathF.Abs(sum)) * 255f + 0.5f);
                int i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
            }
        }
        return new Bitmap(pixels, w, h, left, top, false);
    }

    private static Bitmap? PaintPng(FontFace face, uint glyph, int pixelsPerEm)
    {
        // This hands over a reference that the finally block must release on each way out. A glyph
        // without a picture can come as an empty blob, hence the length check as well.
        var blob = hb_ot_color_glyph_reference_png(face.Font.Handle, glyph);
        if (blob == IntPtr.Zero) return null;
        try
        {
            uint length;
            var data = hb_blob_get_data(blob, &length);
            if (data == IntPtr.Zero || length == 0) return null;
            var bytes = new ReadOnlySpan<byte>((void*)data, (int)length).ToArray();
            if (!Imaging.Png.TryDecode(bytes, out var image)) return null;
            if (!face.Font.TryGetGlyphExtents(glyph, out var extents) || extents.Width == 0) return null;
            float scale = pixelsPerEm / (float)face.UnitsPerEm;
            // The picture is fitted to the glyph's extents, not to its own pixel size, and gets no
            // margin. A side that rounds to zero still gets one pixel.
            int w = Math.Max(1, (int)MathF.Round(extents.Width * scale));
            int h = Math.Max(1, (int)MathF.Round(-extents.Height * scale));
            int left = (int)MathF.Round(extents.XBearing * scale), top = (int)MathF.Round(-extents.YBearing * scale);
            return new Bitmap(Downscale(image, w, h), w, h, left, top, true);
        }
        finally
        {
            hb_blob_destroy(blob);
        }
    }

    // Box-filtered (area-averaged) resize of a straight-alpha picture into premultiplied pixels.
    private static byte[] Downscale(Graphics.Image image, int w, int h)
    {
        var output = new byte[w * h * 4];
        float sx = image.Width / (float)w, sy = image.Height / (float)h;
        for (int y = 0; y < h; y++)
        {
            // Boxes use whole source rows: 136 rows into 32 is 4.25 each, so output row 0 averages
            // rows 0 to 3 and row 3 averages rows 12 to 16. When enlarging, the lower bound of one
            // row repeats source pixels and keeps n above zero.
            int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, Math.Min(image.Height, (int)((y + 1) * sy)));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, Math.Min(image.Width, (int)((x + 1) * sx)));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = (yy * image.Width + xx) * 4;
                        float alpha = image.Pixels[i + 3] / 255f;
                        // Weighting by alpha keeps the hidden colour of transparent pixels out of
                        // the average and leaves the result premultiplied. One opaque pixel of red
                        // 255 and one transparent pixel give red 128, alpha 128.
                        r += image.Pixels[i] * alpha;
                        g += image.Pixels[i + 1] * alpha;
                        b += image.Pixels[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }
                int o = (y * w + x) * 4;
                output[o] = (byte)(r / n + 0.5f);
                output[o + 1] = (byte)(g / n + 0.5f);
                output[o + 2] = (byte)(b / n + 0.5f);
                output[o + 3] = (byte)(a / n * 255f + 0.5f);
            }
        }
        return output;
    }

    /// <summary>
    /// Builds the callback table on first use and keeps it for later glyphs. The entries are
    /// pointers to static methods, so there is no delegate to keep alive for the garbage collector.
    /// </summary>
    private static IntPtr Funcs()
    {
        if (s_funcs != IntPtr.Zero) return s_funcs;
        var f = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&MoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&LineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void>)&QuadTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void>)&CubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_make_immutable(f);
        return s_funcs = f;
    }

    // Font units (y up) to pixels of the bitmap (y down).
    private static float Px(float x) => x * s_scale + s_originX;

    /// <summary>
    /// Subtracting top puts the ink below the margin: with top -24 and scale 1/64, y = 1450 lands
    /// at about 1.34, in row 1.
    /// </summary>
    private static float Py(float y) => -y * s_scale + s_originY;

    /// <summary>
    /// Moves the pen without leaving area. Like the other callbacks it is entered from native code,
    /// so no exception may escape it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => (s_x, s_y) = (Px(x), Py(y));

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Line(Px(x), Py(y));

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void QuadTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user)
    {
        // The start point is copied first because each Line call in the loop moves s_x and s_y.
        float x0 = s_x, y0 = s_y, x1 = Px(cx), y1 = Py(cy), x2 = Px(x), y2 = Py(y);
        // Measures the bend: zero when the control point is midway between the ends, which then
        // takes one segment. A value of 10 gives sqrt(25) = 5 segments.
        float dev = MathF.Abs(x0 - 2f * x1 + x2) + MathF.Abs(y0 - 2f * y1 + y2);
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dev * 2.5f)), 1, 32);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1f - t;
            Line(u * u * x0 + 2f * u * t * x1 + t * t * x2, u * u * y0 + 2f * u * t * y1 + t * t * y2);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
    {
        float x0 = s_x, y0 = s_y, x1 = Px(c1x), y1 = Py(c1y), x2 = Px(c2x), y2 = Py(c2y), x3 = Px(x), y3 = Py(y);
        // A cubic has two control points, so the stronger of its two bends sets the count; a value
        // of 9 gives sqrt(36) = 6 segments.
        float dev = MathF.Max(MathF.Abs(x0 - 2f * x1 + x2) + MathF.Abs(y0 - 2f * y1 + y2), MathF.Abs(x1 - 2f * x2 + x3) + MathF.Abs(y1 - 2f * y2 + y3));
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dev * 4f)), 1, 48);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1f - t;
            float a = u * u * u, b = 3f * u * u * t, c = 3f * u * t * t, d = t * t * t;
            Line(a * x0 + b * x1 + c * x2 + d * x3, a * y0 + b * y1 + c * y2 + d * y3);
        }
    }

    // One edge from the current point: the area it leaves to its right in each pixel it crosses, signed by its direction.
    private static void Line(float x1, float y1)
    {
        float x0 = s_x, y0 = s_y;
        // The pen moves before the early return and the swap below, so the next edge starts at the
        // true end point even after a horizontal edge, which leaves no area.
        s_x = x1;
        s_y = y1;
        if (MathF.Abs(y0 - y1) < 1e-6f) return;
        float dir = 1f;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            // The edge is now walked downward, and the sign remembers that it was drawn upward.
            dir = -1f;
        }
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        // Slides x along the edge to where it enters row 0: from y0 = -2 with a slope of 0.5, x
        // grows by 1.
        if (y0 < 0f) x -= y0 * dxdy;
        int yEnd = Math.Min(s_h, (int)MathF.Ceiling(y1));
        for (int y = Math.Max(0, (int)y0); y < yEnd; y++)
        {
            int row = y * s_w;
            // The part of this row's height the edge spans: from y 2.25 to 4.5 it is 0.75, 1, then
            // 0.5.
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
            // An edge left of the bitmap counts from column 0, so the row is still filled; one to
            // the right lands in column w, which Paint does not read. The unclamped x carries on
            // to the next row.
            xa = Math.Clamp(xa, 0f, s_w - 2);
            xb = Math.Clamp(xb, 0f, s_w - 2);
            float xaFloor = MathF.Floor(xa);
            int xai = (int)xaFloor;
            float xbCeil = MathF.Ceiling(xb);
            int xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                // Within one column, the edge's mean position splits d between this pixel and the
                // next. From 3.2 to 3.6 with d = 1, column 3 gets 0.6 and column 4 gets 0.4.
                float xmf = 0.5f * (xa + xb) - xaFloor;
                s_area[row + xai] += d - d * xmf;
                s_area[row + xai + 1] += d * xmf;
            }
            else
            {
                // Across several columns, s is the share of height per column, and a0 and am are
                // the corner triangles at the two ends. In each branch the shares add up to d.
                // From 0.5 to 2.5 with d = 1 they are 0.0625, 0.4375, 0.4375 and 0.0625.
                float s = 1f / (xb - xa);
                float xaf = xa - xaFloor;
                float a0 = 0.5f * s * (1f - xaf) * (1f - xaf);
                float xbf = xb - xbCeil + 1f;
                float am = 0.5f * s * xbf * xbf;
                s_area[row + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    s_area[row + xai + 1] += d * (1f - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - xaf);
                    s_area[row + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++) s_area[row + xi] += d * s;
                    // The coverage reached before the last full column: a1 plus s for each column
                    // the loop filled, which is xbi - xai - 3 of them.
                    float a2 = a1 + (xbi - xai - 3) * s;
                    s_area[row + xbi - 1] += d * (1f - a2 - am);
                }
                s_area[row + xbi] += d * am;
            }
            x = xNext;
        }
    }

    [DllImport(HB)] private static extern IntPtr hb_draw_funcs_create();
    [DllImport(HB)] private static extern void hb_draw_funcs_make_immutable(IntPtr funcs);
    [DllImport(HB)] private static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HB)] private static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HB)] private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HB)] private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);
    [DllImport(HB)] private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);
    [DllImport(HB)] private static extern IntPtr hb_ot_color_glyph_reference_png(IntPtr font, uint glyph);
    [DllImport(HB)] private static extern IntPtr hb_blob_get_data(IntPtr blob, uint* length);
    [DllImport(HB)] private static extern void hb_blob_destroy(IntPtr blob);
}
