using Plinth.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Plinth.Raylib;

public sealed partial class RaylibRenderer
{
    private const float LINE_SPACING = 1.15f;

    /// <summary>Texts laid out and held by the renderer (for diagnostics and tests).</summary>
    public int CachedTextCount => _fonts.LayoutCount;

    /// <summary>Glyphs held in the glyph atlas (for diagnostics and tests).</summary>
    public int CachedGlyphCount => _fonts.Atlas.GlyphCount;

    // Draws lines of text of pixelSize pixels, centred vertically on centerY; each line starts at, is centred on, or ends at anchorX by align.
    // The text is laid out once (lines, wrapping, shaping) and then drawn as glyph quads from the glyph atlas, with the
    // same blending as the pictures, so text and pictures go to the GPU in one batch.
    private void DrawTextBlock(string text, bool bold, float pixelSize, Color color, TextAlign align, float anchorX, float centerY, float wrapWidth)
    {
        var layout = _fonts.Lay(text, bold, wrapWidth > 0f ? wrapWidth / pixelSize : 0f);
        if (!_fonts.Shaper(bold).HasFaces)
        {
            DrawWithBuiltInFont(layout, pixelSize, color, align, anchorX, centerY);
            return;
        }
        int painted = FontCache.PaintedSize(pixelSize);
        var atlas = _fonts.Atlas;
        if (layout.Size != painted || layout.Generation != atlas.Resets)
        {
            layout.Size = painted;
            TakeSlots(layout, atlas, painted);
            // Painting a glyph may have emptied a full atlas: the slots taken before it are stale, take them again.
            if (layout.Generation != atlas.Resets) TakeSlots(layout, atlas, painted);
        }

        SetBlend(Raylib_cs.BlendMode.AlphaPremultiply);
        var tint = Premultiplied(color);
        var white = new Raylib_cs.Color(tint.A, tint.A, tint.A, tint.A);
        float scale = pixelSize / painted;
        var lineHeight = pixelSize * LINE_SPACING;
        var y = centerY - (lineHeight * (layout.Lines.Length - 1) + pixelSize) * 0.5f;
        uint atlasId = atlas.TextureId;
        for (int l = 0; l < layout.Lines.Length; l++)
        {
            var line = layout.Lines[l];
            if (line.Glyphs.Length > 0)
            {
                var width = line.Width * pixelSize;
                var x = align switch
                {
                    TextAlign.Left => anchorX,
                    TextAlign.Right => anchorX - width,
                    _ => anchorX - width * 0.5f,
                };
                x = MathF.Round(x);
                // The baseline sits where a Latin face puts it in a line box of pixelSize.
                float baseline = MathF.Round(y + pixelSize * 0.8f);
                var slots = layout.Slots[l];
                for (int g = 0; g < line.Glyphs.Length; g++)
                {
                    var glyph = line.Glyphs[g];
                    float penX = x + glyph.X * pixelSize, penY = baseline - glyph.Y * pixelSize;
                    if (glyph.Face == null)
                    {
                        DrawPlaceholder(penX, MathF.Round(y), pixelSize, tint);
                        continue;
                    }
                    var s = slots[g];
                    if (s.IsEmpty) continue;
                    float left = penX + s.Left * scale, top = penY + s.Top * scale;
                    GlyphQuad(atlasId, s, left, top, left + s.Width * scale, top + s.Height * scale, s.Colour ? white : tint);
                }
            }

            y += lineHeight;
        }
    }

    // The atlas places of a layout's glyphs at the painted size, noted with the atlas generation they belong to.
    private static void TakeSlots(FontCache.Layout layout, GlyphAtlas atlas, int painted)
    {
        layout.Generation = atlas.Resets;
        for (int l = 0; l < layout.Lines.Length; l++)
        {
            var glyphs = layout.Lines[l].Glyphs;
            var slots = layout.Slots[l];
            for (int g = 0; g < glyphs.Length; g++)
                slots[g] = glyphs[g].Face is { } face ? atlas.Get(face, glyphs[g].Glyph, painted) : default;
        }
    }

    private void GlyphQuad(uint textureId, in GlyphAtlas.Slot s, float x0, float y0, float x1, float y1, Raylib_cs.Color c)
    {
        QuadLog?.Add(new SubmittedQuad(textureId, new System.Numerics.Vector4(s.U0, s.V0, s.U1, s.V1), new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), c, false));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(s.U0, s.V0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(s.U0, s.V1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(s.U1, s.V1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(s.U1, s.V0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Without any font file on the machine, Raylib's own font draws the lines (ASCII only; not batched, not shaped).
    private void DrawWithBuiltInFont(FontCache.Layout layout, float pixelSize, Color color, TextAlign align, float anchorX, float centerY)
    {
        SetBlend(Raylib_cs.BlendMode.Alpha);
        var font = RL.GetFontDefault();
        float spacing = pixelSize / 10f, lineHeight = pixelSize * LINE_SPACING;
        var y = centerY - (lineHeight * (layout.Lines.Length - 1) + pixelSize) * 0.5f;
        foreach (var line in layout.Lines)
        {
            float width = RL.MeasureTextEx(font, line.Text, pixelSize, spacing).X;
            float x = align switch
            {
                TextAlign.Left => anchorX,
                TextAlign.Right => anchorX - width,
                _ => anchorX - width * 0.5f,
            };
            RL.DrawTextEx(font, line.Text, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, spacing, ToRaylib(color));
            y += lineHeight;
        }
    }

    // A rounded outline the size of a letter, where a character would be that no installed font can draw.
    private static void DrawPlaceholder(float x, float top, float pixelSize, Raylib_cs.Color tint)
    {
        var box = new Raylib_cs.Rectangle(x + pixelSize * 0.1f, top + pixelSize * 0.18f, pixelSize * 0.6f, pixelSize * 0.7f);
        RL.DrawRectangleRoundedLinesEx(box, 0.35f, 6, MathF.Max(1f, pixelSize * 0.07f), tint);
    }
}
