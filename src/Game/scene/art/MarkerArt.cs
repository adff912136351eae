using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>The height flag, the level panels, the scaffold and its panel, and the tower's foundation.</summary>
internal static class MarkerArt
{
    public const string FLAG = "height flag";
    public const string LEVEL_PANEL = "level panel";
    public const string LEVEL_LINE = "level line";
    public const string SCAFFOLD = "scaffold";
    public const string PANEL = "scaffold panel";
    public const string BASE = "tower base";

    public static void Bake()
    {
        ArtBook.Add(FLAG, Flag(), new Vector2(0.1f, 0.5f));
        ArtBook.Add(LEVEL_PANEL, LevelPanel());
        ArtBook.Add(LEVEL_LINE, LevelLine());
        ArtBook.Add(SCAFFOLD, Scaffold(), new Vector2(0.5f, 0f));
        ArtBook.Add(PANEL, Panel());
        ArtBook.Add(BASE, Base(), new Vector2(0.5f, 1f));
    }

    private static Image Flag()
    {
        // 3.2 × 1.2 units: a pole on the left, the pennant to its right carrying the height text.
        var img = new Image(256, 96);
        ArtKit.Outlined(img, 22, 2, 7, 92, 3, 2, ArtKit.Hex(0xDAD6E0));
        ArtKit.OutlinedCircle(img, 25.5f, 6, 6, 2, ArtKit.Hex(0xF2C14E));
        ArtKit.SoftShadow(img, 32, 16, 214, 56, 12, 4, 0.2f);
        ArtKit.Outlined(img, 29, 14, 218, 56, 12, 3, ArtKit.Hex(0xE8505B));
        img.FillRect(32, 58, 212, 6, ArtKit.Shade(ArtKit.Hex(0xE8505B), -0.15f));
        img.FillRoundedRect(40, 20, 198, 8, 4, ArtKit.Alpha(Color.White, 0.25f));
        return img;
    }

    private static Image LevelPanel()
    {
        // 1.3 × 1.3 units: a round sign with an up chevron and a star.
        var img = new Image(104, 104);
        ArtKit.SoftShadow(img, 8, 10, 88, 88, 44, 4, 0.25f);
        ArtKit.OutlinedCircle(img, 52, 50, 44, 4, ArtKit.Hex(0xFFD45C));
        img.FillCircle(52, 50, 34, ArtKit.Hex(0xFFF1C2));
        ArtKit.Polyline(img, [new(32, 62), new(52, 42), new(72, 62)], 12, ArtKit.Ink);
        ArtKit.Polyline(img, [new(32, 62), new(52, 42), new(72, 62)], 6, ArtKit.Hex(0xF28C28));
        ArtKit.Star(img, 52, 27, 8, 3.5f, ArtKit.Hex(0xF28C28));
        return img;
    }

    private static Image LevelLine()
    {
        // A dashed line 25.6 units long across the play area.
        var img = new Image(2048, 8);
        for (var x = 0; x < 2048; x += 32) img.FillRoundedRect(x + 4, 1, 22, 6, 3, ArtKit.Alpha(Color.White, 0.8f));
        return img;
    }

    private static Image Scaffold()
    {
        // 1.6 × 3.0 units standing on the storey: poles, planks, braces, a ladder.
        var img = new Image(128, 240);
        var pole = ArtKit.Hex(0xC98B4E);
        var plank = ArtKit.Hex(0xE0A866);
        foreach (var x in new[] { 10f, 112f })
        {
            ArtKit.Outlined(img, x, 4, 8, 236, 3, 2, pole);
        }

        for (var y = 30f; y < 236; y += 70)
        {
            ArtKit.Outlined(img, 2, y, 124, 12, 4, 2, plank);
            img.FillRect(8, y + 3, 112, 2, ArtKit.Alpha(Color.White, 0.3f));
        }

        ArtKit.Polyline(img, [new(18, 44), new(110, 98)], 5, ArtKit.Shade(pole, -0.15f));
        ArtKit.Polyline(img, [new(110, 114), new(18, 168)], 5, ArtKit.Shade(pole, -0.15f));
        // Ladder.
        foreach (var x in new[] { 62f, 82f }) img.FillRoundedRect(x, 20, 5, 216, 2, ArtKit.Hex(0x9C6B3C));
        for (var y = 30f; y < 232; y += 16) img.FillRect(62, y, 25, 4, ArtKit.Hex(0x9C6B3C));
        return img;
    }

    private static Image Panel()
    {
        // 1.0 × 0.75 units: a work sign with a hard hat, the same read both ways.
        var img = new Image(80, 60);
        ArtKit.SoftShadow(img, 4, 6, 72, 50, 8, 3, 0.2f);
        ArtKit.Outlined(img, 2, 2, 76, 52, 8, 3, ArtKit.Hex(0xFFC53D));
        img.FillRoundedRect(10, 10, 60, 36, 5, ArtKit.Hex(0xFFF6D8));
        img.FillEllipse(40, 34, 20, 16, ArtKit.Hex(0xF28C28));
        img.FillRect(18, 33, 44, 12, ArtKit.Hex(0xFFF6D8));
        img.FillRoundedRect(14, 32, 52, 6, 3, ArtKit.Hex(0xD9701E));
        img.FillRect(38, 18, 4, 14, ArtKit.Hex(0xFFD08A));
        return img;
    }

    /// <summary>Width of the tower's stone foundation, world units: room for a first block dropped toward either end of the swing.</summary>
    public const float BASE_WIDTH = 7f;

    private static Image Base()
    {
        // BASE_WIDTH × 1.3 units of stone foundation; the pivot is its top centre, where the first block lands.
        var width = (int)(BASE_WIDTH * ArtBook.PPU);
        var img = new Image(width, 104);
        var stone = ArtKit.Hex(0xA99BB0);
        ArtKit.SoftShadow(img, 6, 8, width - 12, 92, 14, 6, 0.25f);
        ArtKit.Outlined(img, 4, 0, width - 8, 98, 14, 3, stone);
        img.FillRoundedRect(7, 3, width - 14, 18, 10, ArtKit.Shade(stone, 0.35f));
        for (var row = 0; row < 3; row++)
        {
            var y = 26 + row * 24f;
            var shift = row % 2 == 0 ? 0f : 30f;
            for (var x = 10 + shift; x < width - 14; x += 60)
            {
                var w = MathF.Min(54, width - 10 - x);
                if (w > 10) img.FillRoundedRect(x, y, w, 20, 6, ArtKit.Shade(stone, row % 2 == 0 ? 0.1f : -0.06f));
            }
        }

        return img;
    }
}
