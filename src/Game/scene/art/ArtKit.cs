using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>Small drawing helpers shared by the painters: colours from hex, shades, soft shadows, masks.</summary>
internal static class ArtKit
{
    /// <summary>Outline colour of every drawn thing: a warm, very dark violet rather than black.</summary>
    public static readonly Color Ink = Hex(0x3A3342);

    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Mixes toward white (amount &gt; 0) or black (amount &lt; 0).</summary>
    public static Color Shade(Color c, float amount)
    {
        var target = amount >= 0f ? 1f : 0f;
        var t = MathF.Abs(amount);
        return new Color(c.R + (target - c.R) * t, c.G + (target - c.G) * t, c.B + (target - c.B) * t, c.A);
    }

    public static Color Alpha(Color c, float alpha) => c with { A = alpha };

    /// <summary>A soft shadow under a rounded shape: a few widening layers of faint ink.</summary>
    public static void SoftShadow(Image img, float x, float y, float w, float h, float radius, float spread, float alpha)
    {
        const int LAYERS = 4;
        for (var i = LAYERS; i >= 1; i--)
        {
            var g = spread * i / LAYERS;
            img.FillRoundedRect(x - g, y - g, w + 2 * g, h + 2 * g, radius + g, Alpha(Ink, alpha / LAYERS));
        }
    }

    /// <summary>A filled rounded rectangle with a dark rim of <paramref name="rim"/> pixels.</summary>
    public static void Outlined(Image img, float x, float y, float w, float h, float radius, float rim, Color fill)
    {
        img.FillRoundedRect(x, y, w, h, radius, Ink);
        img.FillRoundedRect(x + rim, y + rim, w - 2 * rim, h - 2 * rim, MathF.Max(radius - rim, 0f), fill);
    }

    /// <summary>An outlined circle.</summary>
    public static void OutlinedCircle(Image img, float cx, float cy, float r, float rim, Color fill)
    {
        img.FillCircle(cx, cy, r, Ink);
        img.FillCircle(cx, cy, r - rim, fill);
    }

    /// <summary>Multiplies each pixel's alpha by the mask's alpha (same size), in whole bytes.</summary>
    public static void MaskWith(Image img, Image mask)
    {
        var p = img.Pixels;
        var m = mask.Pixels;
        for (var i = 3; i < p.Length; i += 4) p[i] = (byte)((p[i] * m[i] + 127) / 255);
    }

    /// <summary>Replaces every visible pixel by <paramref name="color"/>, keeping the alpha (a silhouette).</summary>
    public static Image Silhouette(Image source, Color color)
    {
        var s = new Image(source.Width, source.Height);
        Color32 c = color;
        for (var i = 0; i < s.Pixels.Length; i += 4)
        {
            s.Pixels[i] = c.R;
            s.Pixels[i + 1] = c.G;
            s.Pixels[i + 2] = c.B;
            s.Pixels[i + 3] = (byte)(source.Pixels[i + 3] * c.A / 255);
        }

        return s;
    }

    /// <summary>A closed polygon outline, drawn as round-ended segments.</summary>
    public static void Polyline(Image img, ReadOnlySpan<Vector2> pts, float thickness, Color color, bool closed = false)
    {
        for (var i = 0; i + 1 < pts.Length; i++) img.DrawLine(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, thickness, color);
        if (closed && pts.Length > 2) img.DrawLine(pts[^1].X, pts[^1].Y, pts[0].X, pts[0].Y, thickness, color);
    }

    /// <summary>A five-pointed star centred on (cx, cy).</summary>
    public static void Star(Image img, float cx, float cy, float outer, float inner, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        img.FillPolygon(pts, color);
    }
}
