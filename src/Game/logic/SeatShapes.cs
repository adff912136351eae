using System.Numerics;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>
/// Which shape goes with which of the eight colours, their names on the wire, and their outlines. A colour and its
/// shape always travel together. The pairs are chosen so that two colours that come close under a common colour-vision
/// deficiency carry outlines that overlap least: blue and purple (circle, diamond), light blue and pink (heart, star),
/// yellow and green (hexagon, triangle), green, orange and red (triangle, cross, square), green and light blue
/// (triangle, heart), orange and pink (cross, star). The phone page draws the same outlines from the same names.
/// </summary>
public static class SeatShapes
{
    private static readonly (Color32 Color, SeatShape Shape)[] s_pairs =
    [
        (Colors.Blue, SeatShape.Circle),
        (Colors.Yellow, SeatShape.Hexagon),
        (Colors.Green, SeatShape.Triangle),
        (Colors.Red, SeatShape.Square),
        (Colors.Orange, SeatShape.Cross),
        (Colors.LightBlue, SeatShape.Heart),
        (Colors.Purple, SeatShape.Diamond),
        (Colors.Pink, SeatShape.Star),
    ];

    /// <summary>The shape of a player colour; <see cref="SeatShape.None"/> for any colour not among the eight.</summary>
    public static SeatShape Of(Color color)
    {
        Color32 c = color;
        foreach (var (pair, shape) in s_pairs)
            if (pair.R == c.R && pair.G == c.G && pair.B == c.B) return shape;
        return SeatShape.None;
    }

    /// <summary>The shape's name as the phones read it ("circle", "triangle", …), "" for none.</summary>
    public static string Name(SeatShape shape) => shape == SeatShape.None ? "" : shape.ToString().ToLowerInvariant();

    /// <summary>
    /// The outline of <paramref name="shape"/> as a closed polygon in a box from −1 to 1, y pointing down (image
    /// space), centred; empty for none. Curves (circle, heart) are cut into short straight sides.
    /// </summary>
    public static Vector2[] Outline(SeatShape shape)
    {
        switch (shape)
        {
            case SeatShape.Circle:
                return Regular(32, 0.9f, 0f);
            case SeatShape.Triangle:
                // Point up, its centre of area on the box's centre.
                return [new(0f, -0.95f), new(0.95f, 0.7f), new(-0.95f, 0.7f)];
            case SeatShape.Square:
                return [new(-0.78f, -0.78f), new(0.78f, -0.78f), new(0.78f, 0.78f), new(-0.78f, 0.78f)];
            case SeatShape.Diamond:
                return [new(0f, -1f), new(0.8f, 0f), new(0f, 1f), new(-0.8f, 0f)];
            case SeatShape.Star:
            {
                var pts = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float r = i % 2 == 0 ? 1f : 0.45f;
                    pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) + 0.08f);
                }
                return pts;
            }
            case SeatShape.Hexagon:
                return Regular(6, 0.92f, MathF.PI / 6);
            case SeatShape.Cross:
            {
                const float A = 0.32f, B = 0.9f;
                return [new(-A, -B), new(A, -B), new(A, -A), new(B, -A), new(B, A), new(A, A), new(A, B), new(-A, B), new(-A, A), new(-B, A), new(-B, -A), new(-A, -A)];
            }
            case SeatShape.Heart:
            {
                // The classic parametric heart, scaled into the box.
                var pts = new Vector2[40];
                for (int i = 0; i < pts.Length; i++)
                {
                    float t = i * 2 * MathF.PI / pts.Length;
                    float x = 16 * MathF.Pow(MathF.Sin(t), 3);
                    float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                    pts[i] = new Vector2(x / 17f, -y / 17f + 0.12f);
                }
                return pts;
            }
            default:
                return [];
        }
    }

    private static Vector2[] Regular(int sides, float radius, float start)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = start + i * 2 * MathF.PI / sides;
            pts[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return pts;
    }
}
