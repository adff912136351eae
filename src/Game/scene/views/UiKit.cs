using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;

namespace Vantora.GameScene;

/// <summary>Short hands for the screen builders: rectangles, texts, panels, and the few icons drawn once for them.</summary>
internal static class UiKit
{
    /// <summary>Dark ink of panels behind text.</summary>
    public static readonly Color Ink = new(0.09f, 0.10f, 0.17f, 0.9f);

    /// <summary>Soft white of secondary text on dark panels.</summary>
    public static readonly Color Soft = new(0.82f, 0.85f, 0.93f, 1f);

    public static readonly Color Gold = new(1f, 0.80f, 0.22f, 1f);

    private static Sprite? s_star, s_trophy, s_glowLeft, s_glowRight, s_disc, s_world;

    /// <summary>A five-point star (perfect drops).</summary>
    public static Sprite Star => s_star ??= Bake("Star", 64, img => StarImage(img));

    /// <summary>A small cup (games won).</summary>
    public static Sprite Trophy => s_trophy ??= Bake("Trophy", 64, TrophyImage);

    /// <summary>A red glow fading toward the middle of the screen, from its left edge.</summary>
    public static Sprite GlowLeft => s_glowLeft ??= Bake("Glow Left", 64, img => Glow(img, leftToRight: true));

    /// <summary>The same glow from the right edge.</summary>
    public static Sprite GlowRight => s_glowRight ??= Bake("Glow Right", 64, img => Glow(img, leftToRight: false));

    /// <summary>A soft white disc (sparkles).</summary>
    public static Sprite Disc => s_disc ??= Bake("Disc", 64, img =>
    {
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f, 32f)) / 32f;
                if (d < 1f) img.BlendPixel(x, y, new Color(1f, 1f, 1f, (1f - d) * (1f - d)));
            }
    });

    /// <summary>The flag of any country without a picture: a blue globe with its meridians.</summary>
    public static Sprite WorldFlag => s_world ??= Bake("world", 96, img =>
    {
        img.FillCircle(48, 48, 46, new Color(0.16f, 0.45f, 0.85f, 1f));
        var line = new Color(1f, 1f, 1f, 0.85f);
        img.FillEllipse(48, 48, 18, 44, new Color(0.16f, 0.45f, 0.85f, 1f));
        img.DrawLine(48, 4, 48, 92, 4, line);
        img.DrawLine(4, 48, 92, 48, 4, line);
        img.DrawLine(12, 28, 84, 28, 3, line);
        img.DrawLine(12, 68, 84, 68, 3, line);
        for (int a = 0; a < 64; a++)
        {
            float t = a / 64f * MathF.PI * 2f;
            img.FillCircle(48 + MathF.Cos(t) * 22, 48 + MathF.Sin(t) * 44, 1.6f, line);
            img.FillCircle(48 + MathF.Cos(t) * 44, 48 + MathF.Sin(t) * 44, 1.6f, line);
        }
    });

    /// <summary>
    /// A white ring along the inside edge of a rounded <paramref name="width"/>×<paramref name="height"/> rectangle
    /// (canvas units), <paramref name="rim"/> wide, hollow inside; painted at twice that size so it stays crisp on a large
    /// screen. Meant for a rectangle of exactly that size: stretched to another shape its rim would thicken on one side.
    /// </summary>
    public static Sprite Ring(string name, float width, float height, float radius, float rim)
    {
        const int SHARPNESS = 2;
        var img = new Image((int)(width * SHARPNESS), (int)(height * SHARPNESS));
        img.FillRoundedRect(0f, 0f, img.Width, img.Height, radius * SHARPNESS, Color.White);
        var hole = new Image(img.Width, img.Height);
        float r = rim * SHARPNESS;
        hole.FillRoundedRect(r, r, img.Width - 2f * r, img.Height - 2f * r, MathF.Max(radius - rim, 0f) * SHARPNESS, Color.White);
        var p = img.Pixels;
        var h = hole.Pixels;
        for (var i = 3; i < p.Length; i += 4) p[i] = (byte)((p[i] * (255 - h[i]) + 127) / 255);
        return Sprite.Create(Texture.FromImage(img, name), 100f, name);
    }

    public static UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rect = (UiRect)SceneObject.Create(name, parent, ui: true).Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static UiRect Fill(string name, Transform parent, float inset = 0f)
    {
        var rect = (UiRect)SceneObject.Create(name, parent, ui: true).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public static UiImage Panel(UiRect rect, Color color, float radius = 0f)
    {
        var image = rect.Object.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static UiImage Picture(UiRect rect, Sprite sprite, Color? tint = null)
    {
        var image = rect.Object.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        return image;
    }

    public static UiText Text(UiRect rect, string text, int size, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = rect.Object.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A text in its own rectangle with a dark copy a few units below it, so it reads over the sky and over panels alike.</summary>
    public static (UiText Main, UiText Shadow) ShadowedText(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string text, int fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var shadow = Text(Rect(name + " Shadow", parent, anchor, size, position + new Vector2(0f, -Math.Max(3f, fontSize / 16f))), text, fontSize, new Color(0.05f, 0.06f, 0.1f, 0.75f), align, bold: true);
        var main = Text(Rect(name, parent, anchor, size, position), text, fontSize, color, align, bold: true);
        return (main, shadow);
    }

    /// <summary>A canvas at the root of a screen layer.</summary>
    public static SceneObject Canvas(string name, Transform parent, int sortOrder)
    {
        var o = SceneObject.Create(name, parent, ui: true);
        o.AddComponent<Plinth.UI.Canvas>().SortOrder = sortOrder;
        return o;
    }

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Sprite Bake(string name, int size, Action<Image> draw)
    {
        var img = new Image(size, size);
        draw(img);
        return Sprite.Create(Texture.FromImage(img, name), 100f, name);
    }

    private static void StarImage(Image img)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 30f : 12.5f;
            pts[i] = new Vector2(32f + MathF.Cos(a) * r, 33f - MathF.Sin(a) * r);
        }
        img.FillPolygon(pts, Gold);
    }

    private static void TrophyImage(Image img)
    {
        img.FillRoundedRect(14, 6, 36, 30, 14, Gold);
        img.FillRect(14, 6, 36, 12, Gold);
        img.FillCircle(12, 18, 7, Gold);
        img.FillCircle(52, 18, 7, Gold);
        img.FillCircle(12, 18, 3.5f, Color.Clear);
        img.FillRect(28, 34, 8, 12, Gold);
        img.FillRoundedRect(18, 46, 28, 10, 4, Gold);
    }

    private static void Glow(Image img, bool leftToRight)
    {
        for (int x = 0; x < img.Width; x++)
        {
            float t = (leftToRight ? x : img.Width - 1 - x) / (img.Width - 1f);
            var c = new Color(1f, 0.12f, 0.1f, (1f - t) * (1f - t));
            for (int y = 0; y < img.Height; y++) img.SetPixel(x, y, new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)));
        }
    }
}
