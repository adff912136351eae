using Plinth.Graphics;

namespace GameTests.Stage;

/// <summary>
/// How a picture looks to someone with one of the three common colour-vision deficiencies, at full severity: the
/// Machado, Oliveira and Fernandes (2009) matrices applied to each pixel in linear light. For checking the seat marks on
/// screenshots; alpha is kept.
/// </summary>
internal static class ColourVision
{
    public enum Deficiency { Protanopia, Deuteranopia, Tritanopia }

    public static readonly Deficiency[] All = [Deficiency.Protanopia, Deficiency.Deuteranopia, Deficiency.Tritanopia];

    private static float[] Matrix(Deficiency d) => d switch
    {
        Deficiency.Protanopia => [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        Deficiency.Deuteranopia => [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        _ => [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    /// <summary>A copy of <paramref name="source"/> as seen with <paramref name="deficiency"/>.</summary>
    public static Image Simulate(Image source, Deficiency deficiency)
    {
        var m = Matrix(deficiency);
        var lin = new float[256];
        for (int i = 0; i < 256; i++) lin[i] = ToLinear(i / 255f);
        var result = new Image(source.Width, source.Height);
        var s = source.Pixels;
        var o = result.Pixels;
        for (int i = 0; i < s.Length; i += 4)
        {
            float r = lin[s[i]], g = lin[s[i + 1]], b = lin[s[i + 2]];
            o[i] = ToByte(m[0] * r + m[1] * g + m[2] * b);
            o[i + 1] = ToByte(m[3] * r + m[4] * g + m[5] * b);
            o[i + 2] = ToByte(m[6] * r + m[7] * g + m[8] * b);
            o[i + 3] = s[i + 3];
        }
        return result;
    }

    /// <summary>One colour (bytes) as seen with <paramref name="deficiency"/>.</summary>
    public static (byte R, byte G, byte B) Simulate((byte R, byte G, byte B) c, Deficiency deficiency)
    {
        var one = new Image(1, 1);
        one.Pixels[0] = c.R;
        one.Pixels[1] = c.G;
        one.Pixels[2] = c.B;
        one.Pixels[3] = 255;
        var p = Simulate(one, deficiency).Pixels;
        return (p[0], p[1], p[2]);
    }

    /// <summary>The picture as it is, then as seen with each deficiency, side by side with a white gap, left to right.</summary>
    public static Image SideBySide(Image source, int gap = 16)
    {
        var pictures = new[] { source }.Concat(All.Select(d => Simulate(source, d))).ToArray();
        var sheet = new Image(pictures.Length * source.Width + (pictures.Length - 1) * gap, source.Height);
        sheet.Fill(new Plinth.Color(1f, 1f, 1f, 1f));
        for (int i = 0; i < pictures.Length; i++) sheet.DrawImage(pictures[i], i * (source.Width + gap), 0);
        return sheet;
    }

    /// <summary>CIE 1976 colour difference of two sRGB colours (bytes).</summary>
    public static double DeltaE((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab((byte R, byte G, byte B) c)
    {
        double r = ToLinear(c.R / 255f), g = ToLinear(c.G / 255f), b = ToLinear(c.B / 255f);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b, z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static byte ToByte(float linear)
    {
        float c = Math.Clamp(linear, 0f, 1f);
        float s = c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
        return (byte)MathF.Round(s * 255f);
    }
}
