using System.Numerics;
using Plinth.UI;
using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

public sealed partial class RaylibRenderer
{
    private const float LINE_SPACING = 1.15f;

    // Draws lines of text of pixelSize pixels, centred vertically on centerY; each line starts at, is centred on, or ends at anchorX by align.
    private void DrawTextBlock(string text, bool bold, float pixelSize, Color color, TextAlign align, float anchorX, float centerY, float wrapWidth)
    {
        var (font, spacing) = _fonts.Get(bold, pixelSize);
        SplitLines(text, font, pixelSize, spacing, wrapWidth);
        SetBlend(Raylib_cs.BlendMode.Alpha);
        var tint = ToRaylib(color);
        var lineHeight = pixelSize * LINE_SPACING;
        var y = centerY - (lineHeight * (_lines.Count - 1) + pixelSize) * 0.5f;
        foreach (var line in _lines)
        {
            if (line.Length > 0)
            {
                var width = RL.MeasureTextEx(font, line, pixelSize, spacing).X;
                var x = align switch
                {
                    TextAlign.Left => anchorX,
                    TextAlign.Right => anchorX - width,
                    _ => anchorX - width * 0.5f,
                };
                RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, spacing, tint);
            }

            y += lineHeight;
        }
    }

    private void SplitLines(string text, Raylib_cs.Font font, float pixelSize, float spacing, float wrapWidth)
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
                if (current.Length > 0 && RL.MeasureTextEx(font, candidate, pixelSize, spacing).X > wrapWidth)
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
