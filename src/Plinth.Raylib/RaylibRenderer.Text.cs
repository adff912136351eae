using System.Numerics;
using Plinth.UI;
using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

public sealed partial class RaylibRenderer
{
    private const float LINE_SPACING = 1.15f;

    // Draws lines of text of pixelSize pixels, centred vertically on centerY; each line starts at, is centred on, or ends at anchorX by align.
    // Every line is shaped (joined Arabic letters, right-to-left runs in visual order) and drawn run by run, each run
    // with the font file that has its characters; a character no font has is a neutral box.
    private void DrawTextBlock(string text, bool bold, float pixelSize, Color color, TextAlign align, float anchorX, float centerY, float wrapWidth)
    {
        SplitLines(text, bold, pixelSize, wrapWidth);
        SetBlend(Raylib_cs.BlendMode.Alpha);
        var tint = ToRaylib(color);
        var lineHeight = pixelSize * LINE_SPACING;
        var y = centerY - (lineHeight * (_lines.Count - 1) + pixelSize) * 0.5f;
        foreach (var line in _lines)
        {
            if (line.Length > 0)
            {
                var shaped = TextShaper.ForDisplay(line);
                var width = _fonts.Measure(shaped, bold, pixelSize);
                var x = align switch
                {
                    TextAlign.Left => anchorX,
                    TextAlign.Right => anchorX - width,
                    _ => anchorX - width * 0.5f,
                };
                x = MathF.Round(x);
                foreach (var run in _fonts.Split(shaped, bold))
                {
                    if (run.Placeholder)
                    {
                        DrawPlaceholder(x, MathF.Round(y), pixelSize, tint);
                        x += FontCache.PLACEHOLDER_EMS * pixelSize;
                        continue;
                    }
                    var (font, spacing) = _fonts.Get(run.Path, pixelSize);
                    RL.DrawTextEx(font, run.Text, new Vector2(x, MathF.Round(y)), pixelSize, spacing, tint);
                    x += RL.MeasureTextEx(font, run.Text, pixelSize, spacing).X;
                }
            }

            y += lineHeight;
        }
    }

    // A rounded outline the size of a letter, where a character would be that no installed font can draw.
    private static void DrawPlaceholder(float x, float top, float pixelSize, Raylib_cs.Color tint)
    {
        var box = new Raylib_cs.Rectangle(x + pixelSize * 0.1f, top + pixelSize * 0.18f, pixelSize * 0.6f, pixelSize * 0.7f);
        RL.DrawRectangleRoundedLinesEx(box, 0.35f, 6, MathF.Max(1f, pixelSize * 0.07f), tint);
    }

    private void SplitLines(string text, bool bold, float pixelSize, float wrapWidth)
    {
        _lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0f)
            {
                _lines.Add(paragraph);
                continue;
            }

            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && _fonts.Measure(TextShaper.ForDisplay(candidate), bold, pixelSize) > wrapWidth)
                {
                    _lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            _lines.Add(current);
        }
    }
}
