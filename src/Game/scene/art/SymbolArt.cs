/*
 * Paints five small pictures in code and stores each in the art book under a constant name, which
 * InstructionsBuilder hands to MenuKit.Picture to show the bomb and swap symbols. Bake is the
 * entry point and calls one painter per picture. Each painter fills a new image from back to
 * front, so the order of its drawing calls decides what stays visible.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// The malus symbols (bomb, wind, swap, totem) and the totem's eyes: white shapes with dark rims, so the
/// owner's tint colours the fill and leaves the rims dark.
/// </summary>
internal static class SymbolArt
{
    public const string BOMB = "symbol bomb";
    public const string WIND = "symbol wind";
    public const string SWAP = "symbol swap";
    public const string TOTEM = "symbol totem";
    public const string EYE = "totem eye";

    /// <summary>
    /// Side of the symbol images in pixels. The painters use fixed coordinates for a 64-pixel
    /// square, so changing this alone would resize the canvas but not the drawing.
    /// </summary>
    private const int S = 64;

    public static void Bake()
    {
        ArtBook.Add(BOMB, Bomb());
        ArtBook.Add(WIND, Wind());
        ArtBook.Add(SWAP, Swap());
        ArtBook.Add(TOTEM, TotemFace());
        ArtBook.Add(EYE, Eye());
    }

    private static Image Bomb()
    {
        var img = new Image(S, S);
        ArtKit.OutlinedCircle(img, 29, 37, 22, 3, Color.White);
        img.FillCircle(22, 30, 5, ArtKit.Alpha(ArtKit.Ink, 0.25f));
        ArtKit.Outlined(img, 36, 11, 12, 10, 2, 2.5f, Color.White);
        img.DrawLine(44, 12, 52, 5, 3, ArtKit.Ink);
        ArtKit.Star(img, 54, 5, 7, 3, ArtKit.Hex(0xFFC53D));
        return img;
    }

    private static Image Wind()
    {
        var img = new Image(S, S);
        // Builds one path: 13 points along a straight line from x = 6, then 11 points over 252
        // degrees of a circle centred on the line's end. For Gust(18, 34, 8) the line ends at (40,
        // 18) and the arc starts at (40, 10).
        void Gust(float y, float length, float curl)
        {
            var pts = new List<Vector2>();
            for (var i = 0; i <= 12; i++) pts.Add(new Vector2(6 + length * i / 12f, y));
            for (var i = 0; i <= 10; i++)
            {
                var a = -MathF.PI / 2 + i * MathF.PI * 1.4f / 10f;
                pts.Add(new Vector2(6 + length + curl * MathF.Cos(a), y - curl + curl * (1 + MathF.Sin(a))));
            }

            var span = pts.ToArray();
            // Ink goes first and the narrower white on top, which leaves (9 - 4.5) / 2 = 2.25
            // pixels of rim on each side.
            ArtKit.Polyline(img, span, 9, ArtKit.Ink);
            ArtKit.Polyline(img, span, 4.5f, Color.White);
        }

        Gust(18, 34, 8);
        Gust(34, 44, 7);
        Gust(50, 26, 7);
        return img;
    }

    private static Image Swap()
    {
        var img = new Image(S, S);
        void Arrow(bool upper)
        {
            var pts = new List<Vector2>();
            for (var i = 0; i <= 14; i++)
            {
                // Both arcs sweep 144 degrees and start half a turn apart: true runs from (12, 32)
                // to about (48, 44), false from (52, 32) to about (16, 20).
                var a = (upper ? MathF.PI : 0f) + i * MathF.PI * 0.8f / 14f;
                pts.Add(new Vector2(32 + 20 * MathF.Cos(a), 32 - 20 * MathF.Sin(a) * (upper ? 1 : 1)));
            }

            var span = pts.ToArray();
            ArtKit.Polyline(img, span, 10, ArtKit.Ink);
            ArtKit.Polyline(img, span, 5, Color.White);
            var tip = span[^1];
            var back = span[^3];
            // The heading comes from the last point and the one two steps before it. They must
            // differ, as a zero vector has no direction to normalize.
            var dir = Vector2.Normalize(tip - back);
            var side = new Vector2(-dir.Y, dir.X);
            Vector2[] head = [tip + dir * 9, tip + side * 9, tip - side * 9];
            ArtKit.Polyline(img, head, 4, ArtKit.Ink, closed: true);
            img.FillPolygon(head, Color.White);
        }

        Arrow(true);
        Arrow(false);
        return img;
    }

    private static Image TotemFace()
    {
        var img = new Image(S, S);
        ArtKit.Outlined(img, 12, 4, 40, 56, 10, 3, Color.White);
        // The features mirror about x = 32, so paired x values add up to 64, as 24 and 40 do here;
        // move both together.
        img.FillCircle(24, 22, 5, ArtKit.Ink);
        img.FillCircle(40, 22, 5, ArtKit.Ink);
        img.FillPolygon([new(28, 30), new(36, 30), new(32, 42)], ArtKit.Ink);
        img.FillRoundedRect(22, 47, 20, 5, 2, ArtKit.Ink);
        img.FillPolygon([new(12, 14), new(2, 4), new(4, 24)], ArtKit.Ink);
        img.FillPolygon([new(52, 14), new(62, 4), new(60, 24)], ArtKit.Ink);
        return img;
    }

    private static Image Eye()
    {
        var img = new Image(40, 40);
        ArtKit.OutlinedCircle(img, 20, 20, 18, 3, Color.White);
        img.FillCircle(20, 21, 8, ArtKit.Ink);
        // Drawn after the pupil because it lies wholly inside it: the centres are 5 apart, and 5 +
        // 3 equals the pupil's radius of 8.
        img.FillCircle(17, 17, 3, ArtKit.Alpha(Color.White, 0.9f));
        return img;
    }
}
