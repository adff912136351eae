using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameScene;

/// <summary>
/// The pictures of the menu, put together from the game's own art: little towers of blocks, players as coloured dots,
/// the malus symbols, a gauge, two screens. Sizes in canvas units around the parent's centre.
/// </summary>
internal static class ModePictures
{
    private const float BLOCK_W = 108f, BLOCK_H = 72f;
    private static readonly Color s_ground = new(0.45f, 0.75f, 0.38f, 1f);
    private static readonly Color s_screen = new(0.18f, 0.22f, 0.36f, 1f);

    /// <summary>The carousel's picture of <paramref name="mode"/>, about 560 × 300.</summary>
    public static void Mode(Transform parent, GameMode mode)
    {
        switch (mode)
        {
            case GameMode.Selfish:
                Tower(parent, new Vector2(0f, -150f), 4, 0, 0.85f);
                MenuKit.Dot("Player A", parent, new Vector2(-200f, -90f), 64f, Colors.Green);
                MenuKit.Dot("Player B", parent, new Vector2(200f, -90f), 64f, Colors.Red);
                MenuKit.Dot("Player C", parent, new Vector2(-200f, 10f), 64f, Colors.Yellow);
                MenuKit.Picture("Bomb", parent, SymbolArt.BOMB, new Vector2(180f, 60f), new Vector2(96f, 96f));
                break;
            case GameMode.Coop:
                Tower(parent, new Vector2(-40f, -150f), 4, 1, 0.85f);
                Gauge(parent, new Vector2(120f, -20f), 0.7f);
                MenuKit.Dot("Player A", parent, new Vector2(-220f, -100f), 60f, Colors.Blue);
                MenuKit.Dot("Player B", parent, new Vector2(-220f, -20f), 60f, Colors.Purple);
                MenuKit.Dot("Player C", parent, new Vector2(-220f, 60f), 60f, Colors.Orange);
                break;
            case GameMode.NoMercy:
                Tower(parent, new Vector2(-170f, -150f), 4, 0, 0.85f);
                Tower(parent, new Vector2(170f, -150f), 3, 2, 0.85f);
                MenuKit.Picture("Bomb", parent, SymbolArt.BOMB, new Vector2(0f, 70f), new Vector2(100f, 100f));
                MenuKit.Picture("Wind", parent, SymbolArt.WIND, new Vector2(0f, -40f), new Vector2(80f, 80f));
                break;
            default:
                Screen(parent, new Vector2(-150f, -10f), 0);
                Screen(parent, new Vector2(150f, -10f), 2);
                MenuKit.Text("Versus", parent, "VS", 64, MenuKit.CENTRE, new Vector2(120f, 80f), new Vector2(0f, -10f), MenuKit.GOLD, bold: true);
                break;
        }
    }

    /// <summary>A stack of <paramref name="blocks"/> blocks standing on a strip of grass whose middle is at <paramref name="foot"/>.</summary>
    public static void Tower(Transform parent, Vector2 foot, int blocks, int style, float scale = 1f)
    {
        MenuKit.Panel("Ground", parent, MenuKit.CENTRE, new Vector2(BLOCK_W * 1.6f * scale, 14f * scale), foot, s_ground, 7f * scale);
        var styles = FacadeStyle.All;
        for (var i = 0; i < blocks; i++)
        {
            var name = styles[(style + i) % styles.Length].Themed(FacadeArt.BodyName(1 + (i + style) % 6));
            // Each block a little off the one below, as a real stack stands.
            var offset = ((i * 37 + style * 11) % 21 - 10) * scale;
            MenuKit.Picture("Block " + (i + 1), parent, name, foot + new Vector2(offset, (7f + BLOCK_H * (i + 0.5f)) * scale), new Vector2(BLOCK_W, BLOCK_H) * scale);
        }
    }

    /// <summary>A vertical gauge filled to <paramref name="fill"/> (0..1), centred at <paramref name="centre"/>.</summary>
    public static void Gauge(Transform parent, Vector2 centre, float fill, float height = 240f)
    {
        MenuKit.Panel("Gauge", parent, MenuKit.CENTRE, new Vector2(44f, height), centre, new Color(0.1f, 0.12f, 0.2f, 0.9f), 22f);
        var filled = (height - 12f) * fill;
        MenuKit.Panel("Fill", parent, MenuKit.CENTRE, new Vector2(32f, filled), centre + new Vector2(0f, -(height - 12f) / 2f + filled / 2f), MenuKit.GOLD, 16f);
    }

    /// <summary>A screen with a small tower on it.</summary>
    public static void Screen(Transform parent, Vector2 centre, int style)
    {
        MenuKit.Panel("Screen", parent, MenuKit.CENTRE, new Vector2(220f, 160f), centre, s_screen, 18f);
        MenuKit.Panel("Stand", parent, MenuKit.CENTRE, new Vector2(80f, 16f), centre + new Vector2(0f, -92f), s_screen, 6f);
        Tower(parent, centre + new Vector2(0f, -64f), 2, style, 0.8f);
    }

    /// <summary>A phone whose big button glows.</summary>
    public static void Phone(Transform parent, Vector2 centre)
    {
        MenuKit.Panel("Phone", parent, MenuKit.CENTRE, new Vector2(110f, 190f), centre, s_screen, 20f);
        MenuKit.Panel("Screen", parent, MenuKit.CENTRE, new Vector2(90f, 150f), centre, new Color(0.93f, 0.95f, 1f, 1f), 12f);
        MenuKit.Dot("Button", parent, centre, 62f, new Color(0.96f, 0.36f, 0.36f, 1f));
    }

    /// <summary>A tower falling apart: blocks tumbling off a short stack.</summary>
    public static void Fall(Transform parent, Vector2 foot, int style)
    {
        Tower(parent, foot, 1, style, 0.9f);
        MenuKit.Picture("Falling 1", parent, FacadeStyle.All[style % 3].Themed(FacadeArt.BodyName(3)), foot + new Vector2(80f, 60f), new Vector2(BLOCK_W, BLOCK_H) * 0.8f);
        MenuKit.Picture("Falling 2", parent, FacadeStyle.All[(style + 1) % 3].Themed(FacadeArt.BodyName(4)), foot + new Vector2(120f, 140f), new Vector2(BLOCK_W, BLOCK_H) * 0.8f);
        MenuKit.Text("Crash", parent, "!", 90, MenuKit.CENTRE, new Vector2(60f, 100f), foot + new Vector2(-70f, 110f), new Color(0.96f, 0.36f, 0.36f, 1f), bold: true);
    }
}
