using System.Numerics;
using Plinth.UI;
using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

public sealed partial class RaylibRenderer
{
    private void DrawUi(int width, int height)
    {
        var items = UiSystem.DrawItems;
        // By index: a foreach over the read-only list would box an enumerator every frame.
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var s = item.Canvas.Scale;
            // Canvas space (origin at the centre, y up) to window pixels (origin top-left, y down).
            var localToCanvas = item.LocalToCanvas;
            var toScreen = localToCanvas * new Matrix4x4(s, 0, 0, 0, 0, -s, 0, 0, 0, 0, 1, 0, width * 0.5f, height * 0.5f, 0, 1);
            var (x, y, w, h) = item.Rect.Rect;
            if (w <= 0f || h <= 0f) continue;
            Span<Vector2> corners =
            [
                Vector2.Transform(new Vector2(x, y + h), toScreen),
                Vector2.Transform(new Vector2(x, y), toScreen),
                Vector2.Transform(new Vector2(x + w, y), toScreen),
                Vector2.Transform(new Vector2(x + w, y + h), toScreen),
            ];
            switch (item.Source)
            {
                case UiImage image:
                    DrawImage(image, corners, w, h, item.Alpha, s * MathF.Abs(localToCanvas.M11));
                    break;
                case UiText text when text.Text.Length > 0:
                    DrawUiText(text, corners, item.Alpha, toScreen);
                    break;
            }
        }
    }

    private void DrawImage(UiImage image, ReadOnlySpan<Vector2> corners, float w, float h, float alpha, float pixelsPerUnit)
    {
        var color = image.Color with { A = image.Color.A * alpha };
        if (color.A <= 0f) return;
        if (image.Sprite is { } sprite)
        {
            DrawTexturedQuad(sprite, corners, color);
            return;
        }

        SetBlend(Raylib_cs.BlendMode.AlphaPremultiply);
        var c = Premultiplied(color);
        var axisAligned = corners[0].X == corners[1].X && corners[1].Y == corners[2].Y;
        if (image.CornerRadius > 0f && axisAligned)
        {
            var rect = new Raylib_cs.Rectangle(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y), MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y));
            var shorter = MathF.Min(rect.Width, rect.Height);
            var roundness = Math.Clamp(image.CornerRadius * pixelsPerUnit / (shorter * 0.5f), 0f, 1f);
            RL.DrawRectangleRounded(rect, roundness, 12, c);
            return;
        }

        if (image.CornerRadius > 0f)
        {
            DrawTurnedRoundedRect(corners, w, h, MathF.Min(image.CornerRadius, MathF.Min(w, h) * 0.5f), c);
            return;
        }

        RL.DrawTriangle(corners[0], corners[1], corners[2], c);
        RL.DrawTriangle(corners[0], corners[2], corners[3], c);
    }

    private const int ARC_SEGMENTS = 6;

    /// <summary>
    /// A rounded rectangle turned (or skewed) on screen, as a fan of triangles from its centre: the outline is built in
    /// the rectangle's own units (<paramref name="w"/> by <paramref name="h"/>, corners of <paramref name="radius"/>) and
    /// carried onto the screen quad. <paramref name="corners"/> are the quad's (0, h), (0, 0), (w, 0), (w, h) on screen.
    /// </summary>
    private static void DrawTurnedRoundedRect(ReadOnlySpan<Vector2> corners, float w, float h, float radius, Raylib_cs.Color color)
    {
        var origin = corners[1];
        var alongW = (corners[2] - origin) / w;
        var alongH = (corners[0] - origin) / h;
        var centre = (corners[0] + corners[2]) * 0.5f;
        Span<Vector2> outline = stackalloc Vector2[4 * (ARC_SEGMENTS + 1)];
        // Counter-clockwise in the rectangle's own space, as the quad's two triangles are: top-left, bottom-left,
        // bottom-right, top-right corner arcs.
        ReadOnlySpan<Vector2> arcCentres = [new(radius, h - radius), new(radius, radius), new(w - radius, radius), new(w - radius, h - radius)];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            float start = MathF.PI * 0.5f * (k + 1);
            for (int i = 0; i <= ARC_SEGMENTS; i++)
            {
                float a = start + MathF.PI * 0.5f * i / ARC_SEGMENTS;
                var local = arcCentres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                outline[n++] = origin + alongW * local.X + alongH * local.Y;
            }
        }
        for (int i = 0; i < n; i++) RL.DrawTriangle(centre, outline[i], outline[(i + 1) % n], color);
    }

    private void DrawUiText(UiText text, ReadOnlySpan<Vector2> corners, float alpha, Matrix4x4 toScreen)
    {
        var color = text.Color with { A = text.Color.A * alpha };
        if (color.A <= 0f) return;
        var up = new Vector2(toScreen.M21, toScreen.M22).Length();
        var pixelSize = text.FontSize * up;
        if (pixelSize < 2f) return;
        float left = MathF.Min(corners[0].X, corners[2].X), right = MathF.Max(corners[0].X, corners[2].X);
        var centerY = (corners[0].Y + corners[2].Y) * 0.5f;
        var anchorX = text.Align switch
        {
            TextAlign.Left => left,
            TextAlign.Right => right,
            _ => (left + right) * 0.5f,
        };
        DrawTextBlock(text.Text, text.Bold, pixelSize, color, text.Align, anchorX, centerY, text.Wrap ? right - left : 0f);
    }
}
