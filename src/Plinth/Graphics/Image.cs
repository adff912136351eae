using System.Numerics;

namespace Plinth.Graphics;

/// <summary>
/// An RGBA8 picture in memory, drawn into on the CPU. The game paints its facades, sky and scenery with
/// these primitives, then wraps the result in a <see cref="Texture"/>.
/// <para>Coordinates are in pixels, origin at the top-left corner, y growing downward; pixel (x, y) covers
/// the square [x, x + 1) × [y, y + 1). Shapes are anti-aliased by their coverage of each pixel and blended
/// over what is there ("source over", straight alpha). Every primitive uses only +, −, ×, ÷ and square
/// roots, which are exactly rounded on every machine, so the same calls give the same bytes everywhere:
/// two screens drawing a facade from one seed get identical pictures.</para>
/// <para>Not thread-safe: one thread at a time may draw into an image.</para>
/// </summary>
public sealed class Image
{
    private const int SUBSAMPLES = 4;

    /// <summary>Makes a transparent picture of <paramref name="width"/> × <paramref name="height"/> pixels (each at least 1).</summary>
    public Image(int width, int height)
    {
        if (width < 1 || height < 1 || (long)width * height > int.MaxValue / 4)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a size of at least 1×1 pixels and at most 512 megapixels, got {width}×{height}.");
        }

        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first, 4 bytes per pixel, straight (not premultiplied) alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>The pixel at (x, y). Throws <see cref="ArgumentOutOfRangeException"/> outside the picture.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets the pixel at (x, y) without blending. Throws <see cref="ArgumentOutOfRangeException"/> outside the picture.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        var i = Index(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    /// <summary>Sets every pixel to <paramref name="color"/>, without blending.</summary>
    public void Fill(Color color)
    {
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var b = ToByte(color.B);
        var a = ToByte(color.A);
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }

    /// <summary>Blends <paramref name="color"/> over one pixel with the given coverage (0..1). Outside the picture nothing happens.</summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Blend((y * Width + x) * 4, color, coverage);
    }

    /// <summary>Fills the rectangle from (x, y), <paramref name="width"/> × <paramref name="height"/> pixels; fractional edges are partly covered.</summary>
    public void FillRect(float x, float y, float width, float height, Color color)
    {
        if (!(width > 0f) || !(height > 0f)) return;
        float x1 = x + width, y1 = y + height;
        int px0 = ClampX(Floor(x)), px1 = ClampX(Ceil(x1) - 1), py0 = ClampY(Floor(y)), py1 = ClampY(Ceil(y1) - 1);
        for (var py = py0; py <= py1; py++)
        {
            var coverY = Overlap(py, y, y1);
            if (coverY <= 0f) continue;
            var row = py * Width;
            for (var px = px0; px <= px1; px++)
            {
                Blend((row + px) * 4, color, coverY * Overlap(px, x, x1));
            }
        }
    }

    /// <summary>
    /// Fills a rectangle with rounded corners of <paramref name="radius"/> pixels (clamped to half the
    /// shorter side).
    /// </summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        if (!(width > 0f) || !(height > 0f)) return;
        var r = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        float hx = width * 0.5f, hy = height * 0.5f, cx = x + hx, cy = y + hy;
        float ix = hx - r, iy = hy - r;
        ForEachPixel(x, y, x + width, y + height, (px, py) =>
        {
            var qx = MathF.Abs(px - cx) - ix;
            var qy = MathF.Abs(py - cy) - iy;
            var ox = MathF.Max(qx, 0f);
            var oy = MathF.Max(qy, 0f);
            var distance = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
            return Coverage(distance);
        }, color);
    }

    /// <summary>Fills a circle centred on (cx, cy) with <paramref name="radius"/> pixels.</summary>
    public void FillCircle(float cx, float cy, float radius, Color color)
    {
        if (!(radius > 0f)) return;
        ForEachPixel(cx - radius, cy - radius, cx + radius, cy + radius, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            return Coverage(MathF.Sqrt(dx * dx + dy * dy) - radius);
        }, color);
    }

    /// <summary>Fills an axis-aligned ellipse centred on (cx, cy) with radii <paramref name="radiusX"/>, <paramref name="radiusY"/> pixels.</summary>
    public void FillEllipse(float cx, float cy, float radiusX, float radiusY, Color color)
    {
        if (!(radiusX > 0f) || !(radiusY > 0f)) return;
        float ax = 1f / (radiusX * radiusX), ay = 1f / (radiusY * radiusY);
        ForEachPixel(cx - radiusX, cy - radiusY, cx + radiusX, cy + radiusY, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            var f = dx * dx * ax + dy * dy * ay - 1f;
            // Distance to the rim ≈ implicit value ÷ its gradient length: exact enough for a one-pixel edge.
            var gx = dx * ax;
            var gy = dy * ay;
            var gradient = 2f * MathF.Sqrt(gx * gx + gy * gy);
            return gradient > 0f ? Coverage(f / gradient) : 1f;
        }, color);
    }

    /// <summary>
    /// Fills a polygon given by its corners in order (either winding; self-crossing shapes use the
    /// non-zero rule). Fewer than three corners draw nothing.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        int px0 = ClampX(Floor(minX)), px1 = ClampX(Ceil(maxX) - 1), py0 = ClampY(Floor(minY)), py1 = ClampY(Ceil(maxY) - 1);
        if (px1 < px0 || py1 < py0 || maxX <= 0f || maxY <= 0f || minX >= Width || minY >= Height) return;

        var cover = new float[px1 - px0 + 1];
        var crossings = new List<(float X, int Dir)>(8);
        for (var py = py0; py <= py1; py++)
        {
            Array.Clear(cover);
            for (var s = 0; s < SUBSAMPLES; s++)
            {
                var sy = py + (s + 0.5f) / SUBSAMPLES;
                crossings.Clear();
                for (var i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % points.Length];
                    if (a.Y == b.Y) continue;
                    var down = a.Y < b.Y;
                    var top = down ? a : b;
                    var bottom = down ? b : a;
                    if (sy < top.Y || sy >= bottom.Y) continue;
                    var t = (sy - top.Y) / (bottom.Y - top.Y);
                    crossings.Add((top.X + (bottom.X - top.X) * t, down ? 1 : -1));
                }

                crossings.Sort(static (l, r) => l.X.CompareTo(r.X));
                var winding = 0;
                for (var i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Dir;
                    if (winding != 0) AddSpan(cover, px0, crossings[i].X, crossings[i + 1].X, 1f / SUBSAMPLES);
                }
            }

            var row = py * Width;
            for (var px = px0; px <= px1; px++)
            {
                var c = cover[px - px0];
                if (c > 0f) Blend((row + px) * 4, color, MathF.Min(c, 1f));
            }
        }
    }

    /// <summary>Draws a line from (x0, y0) to (x1, y1), <paramref name="thickness"/> pixels wide, with round ends.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        if (!(thickness > 0f)) return;
        var half = thickness * 0.5f;
        float dx = x1 - x0, dy = y1 - y0;
        var lengthSquared = dx * dx + dy * dy;
        ForEachPixel(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half, (px, py) =>
        {
            var t = lengthSquared > 0f ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / lengthSquared, 0f, 1f) : 0f;
            float ex = px - (x0 + dx * t), ey = py - (y0 + dy * t);
            return Coverage(MathF.Sqrt(ex * ex + ey * ey) - half);
        }, color);
    }

    /// <summary>
    /// Fills whole rows <paramref name="y"/> .. <paramref name="y"/> + <paramref name="height"/> − 1 and columns
    /// <paramref name="x"/> .. <paramref name="x"/> + <paramref name="width"/> − 1 with a vertical gradient from
    /// <paramref name="top"/> to <paramref name="bottom"/> (each row takes the colour at its centre), blended over.
    /// </summary>
    public void FillGradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        if (width <= 0 || height <= 0) return;
        int px0 = Math.Max(x, 0), px1 = Math.Min(x + width, Width), py0 = Math.Max(y, 0), py1 = Math.Min(y + height, Height);
        for (var py = py0; py < py1; py++)
        {
            var t = (py - y + 0.5f) / height;
            var c = new Color(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), Lerp(top.A, bottom.A, t));
            var row = py * Width;
            for (var px = px0; px < px1; px++) Blend((row + px) * 4, c, 1f);
        }
    }

    /// <summary>Fills the whole picture with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillGradientV(Color top, Color bottom) => FillGradientV(0, 0, Width, Height, top, bottom);

    /// <summary>Blends <paramref name="source"/> over this picture with its top-left corner at (x, y), its alpha scaled by <paramref name="opacity"/> (0..1).</summary>
    public void DrawImage(Image source, int x, int y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        int sx0 = Math.Max(0, -x), sy0 = Math.Max(0, -y), sx1 = Math.Min(source.Width, Width - x), sy1 = Math.Min(source.Height, Height - y);
        for (var sy = sy0; sy < sy1; sy++)
        {
            for (var sx = sx0; sx < sx1; sx++)
            {
                var si = (sy * source.Width + sx) * 4;
                var sp = source.Pixels;
                if (sp[si + 3] == 0) continue;
                var c = new Color(sp[si] / 255f, sp[si + 1] / 255f, sp[si + 2] / 255f, sp[si + 3] / 255f);
                Blend(((sy + y) * Width + sx + x) * 4, c, opacity);
            }
        }
    }

    private void Blend(int i, Color color, float coverage)
    {
        var sa = Math.Clamp(color.A, 0f, 1f) * Math.Clamp(coverage, 0f, 1f);
        if (sa <= 0f) return;
        var p = Pixels;
        var da = p[i + 3] / 255f;
        var keep = da * (1f - sa);
        var outA = sa + keep;
        p[i] = ToByte((Math.Clamp(color.R, 0f, 1f) * sa + p[i] / 255f * keep) / outA);
        p[i + 1] = ToByte((Math.Clamp(color.G, 0f, 1f) * sa + p[i + 1] / 255f * keep) / outA);
        p[i + 2] = ToByte((Math.Clamp(color.B, 0f, 1f) * sa + p[i + 2] / 255f * keep) / outA);
        p[i + 3] = ToByte(outA);
    }

    // Visits the pixels whose centres may lie within a one-pixel margin of the box and blends with the coverage the callback returns.
    private void ForEachPixel(float minX, float minY, float maxX, float maxY, Func<float, float, float> coverage, Color color)
    {
        int px0 = ClampX(Floor(minX) - 1), px1 = ClampX(Ceil(maxX)), py0 = ClampY(Floor(minY) - 1), py1 = ClampY(Ceil(maxY));
        if (maxX < -1f || maxY < -1f || minX > Width + 1f || minY > Height + 1f) return;
        for (var py = py0; py <= py1; py++)
        {
            var row = py * Width;
            for (var px = px0; px <= px1; px++)
            {
                var c = coverage(px + 0.5f, py + 0.5f);
                if (c > 0f) Blend((row + px) * 4, color, c);
            }
        }
    }

    private static void AddSpan(float[] cover, int px0, float xa, float xb, float weight)
    {
        if (xb <= xa) return;
        int first = Math.Max(Floor(xa), px0), last = Math.Min(Ceil(xb) - 1, px0 + cover.Length - 1);
        for (var px = first; px <= last; px++) cover[px - px0] += Overlap(px, xa, xb) * weight;
    }

    // Share of the unit interval [p, p + 1) inside [a, b).
    private static float Overlap(int p, float a, float b) => MathF.Max(0f, MathF.Min(p + 1f, b) - MathF.Max(p, a));

    // A signed distance in pixels (negative inside) to the share of a pixel covered.
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static int Floor(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f));

    private static int Ceil(float v) => (int)MathF.Ceiling(Math.Clamp(v, -1e8f, 1e8f));

    private int ClampX(int v) => Math.Clamp(v, 0, Width - 1);

    private int ClampY(int v) => Math.Clamp(v, 0, Height - 1);

    private static byte ToByte(float unit) => (byte)(Math.Clamp(unit, 0f, 1f) * 255f + 0.5f);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} image.");
        }

        return (y * Width + x) * 4;
    }
}
