using Plinth.Graphics;
using Vantora.GameLogic;

namespace Vantora.GameScene;

/// <summary>
/// The game's icon: three stacked blocks in player colours, the top one a little off centre as if just dropped, under
/// a hook on its rope, on a rounded sky tile. Used for the window and the desktop entry.
/// </summary>
public static class IconArt
{
    /// <summary>The icon's side in pixels.</summary>
    public const int SIZE = 256;

    /// <summary>Paints the icon (the same pixels every time).</summary>
    public static Image Paint()
    {
        var img = new Image(SIZE, SIZE);
        var tile = new Image(SIZE, SIZE);
        tile.FillRoundedRect(8, 8, SIZE - 16, SIZE - 16, 48, ArtKit.Ink);
        var sky = new Image(SIZE, SIZE);
        sky.FillGradientV(ArtKit.Hex(0x7EC8F2), ArtKit.Hex(0xCDEBFA));
        sky.FillRect(0, 206, SIZE, SIZE - 206, ArtKit.Hex(0x6DBE5A));
        var inner = new Image(SIZE, SIZE);
        inner.FillRoundedRect(14, 14, SIZE - 28, SIZE - 28, 42, ArtKit.Hex(0xFFFFFF));
        ArtKit.MaskWith(sky, inner);
        img.DrawImage(tile, 0, 0);
        img.DrawImage(sky, 0, 0);

        // The tower from the base up, standing on the ground painted with the sky.
        Block(img, 66, 152, 124, 52, Colors.Blue);
        Block(img, 74, 102, 108, 50, Colors.Yellow);
        Block(img, 88, 52, 104, 50, Colors.Red);

        // The rope and the hook above the last block.
        img.DrawLine(140, 14, 140, 40, 6, ArtKit.Ink);
        ArtKit.OutlinedCircle(img, 140, 44, 9, 4, ArtKit.Hex(0xF2C14E));
        return img;
    }

    private static void Block(Image img, float x, float y, float w, float h, Plinth.Color color)
    {
        ArtKit.Outlined(img, x, y, w, h, 10, 5, color);
        // Two windows, like the facades of the game's blocks.
        float wy = y + h * 0.3f, ww = w * 0.2f, wh = h * 0.4f;
        ArtKit.Outlined(img, x + w * 0.2f, wy, ww, wh, 4, 3, ArtKit.Hex(0xFFF4C9));
        ArtKit.Outlined(img, x + w * 0.6f, wy, ww, wh, 4, 3, ArtKit.Hex(0xFFF4C9));
    }
}
