using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The seat marks as pictures: each of the eight colours' shapes, filled with its colour and rimmed in ink on a white
/// disc, for the badge on a dropped block and the drop hint. Painted once per run on first use and kept apart from the
/// art book, so the book's pictures (and the facades drawn from them) stay exactly as they were. Main thread only.
/// </summary>
public static class SeatMarkArt
{
    /// <summary>Side of a mark's picture, pixels.</summary>
    public const int SIZE = 64;

    /// <summary>Pixels per world unit of the block badge: the badge is 0.8 units across.</summary>
    public const float PPU = 80f;

    private static readonly Dictionary<SeatShape, Sprite> s_sprites = new();

    /// <summary>The mark of <paramref name="color"/>'s seat, or null for a colour without one.</summary>
    public static Sprite? Get(Color color)
    {
        var shape = SeatShapes.Of(color);
        if (shape == SeatShape.None) return null;
        if (s_sprites.TryGetValue(shape, out var sprite)) return sprite;
        var image = Paint(shape, color);
        string name = "seat mark " + SeatShapes.Name(shape);
        var texture = Texture.FromImage(image, name);
        sprite = Sprite.Create(texture, new RectI(0, 0, SIZE, SIZE), new Vector2(0.5f, 0.5f), PPU, name);
        s_sprites[shape] = sprite;
        return sprite;
    }

    /// <summary>The mark of <paramref name="shape"/> in <paramref name="color"/>, painted afresh.</summary>
    public static Image Paint(SeatShape shape, Color color)
    {
        var img = new Image(SIZE, SIZE);
        const float C = SIZE / 2f;
        ArtKit.OutlinedCircle(img, C, C, C - 1f, 3f, Color.White);
        var outline = SeatShapes.Outline(shape);
        var points = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) points[i] = new Vector2(C + outline[i].X * 20f, C + outline[i].Y * 20f);
        img.FillPolygon(points, color);
        ArtKit.Polyline(img, points, 3f, ArtKit.Ink, closed: true);
        return img;
    }
}
