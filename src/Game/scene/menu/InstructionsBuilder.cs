/*
 * Builds the help overlay that MenuBuilder places in the menu and hands to ViewStart. Build walks
 * a table of modes and lines, makes one panel per entry with three numbered steps, and calls
 * Pictogram to draw the picture of each step. The mode and the step's index tie a line to its
 * picture, so table and switch must be changed together. The result is the closed overlay plus
 * each panel paired with its mode.
 */
using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The "How to play" overlay of the menu: one panel per mode, three pictured steps with one short line each. Only the
/// panel of the selected mode is active; the overlay itself opens and closes from the phones or the H key.
/// </summary>
internal static class InstructionsBuilder
{
    /// <summary>
    /// With CENTRE_Y the overlay reaches from 320 below the middle to 240 above it. The mode's name
    /// on the carousel starts at 266 at full size, so a taller overlay would soon cover it.
    /// </summary>
    public const float WIDTH = 1060f, HEIGHT = 560f;

    /// <summary>Height of the overlay's middle above the screen's middle: under the mode's name, which stays in view.</summary>
    public const float CENTRE_Y = -40f;
    /// <summary>
    /// Distance between the middles of two steps. A step is 300 wide, so 40 stays free between
    /// neighbours, and the three span 980 of the 1060 units.
    /// </summary>
    private const float STEP_PITCH = 340f;

    /// <summary>
    /// Each entry needs at least three lines: Build reads indexes 0 to 2, so a shorter array would
    /// throw and a fourth line would not be shown. A line's index also selects its picture in
    /// Pictogram.
    /// </summary>
    private static readonly (GameMode Mode, string[] Lines)[] s_steps =
    [
        (GameMode.Selfish, ["Drop your block when it is your turn", "A perfect drop earns a malus: throw it at the others", "Whoever topples the tower loses"]),
        (GameMode.Coop, ["Build one tower together", "Perfect drops fill the gauge and lock the stack", "Beat the best teams in the world"]),
        (GameMode.NoMercy, ["Two teams, two towers", "Every perfect drop hits the other tower", "The first tower down loses"]),
        (GameMode.Online, ["Your team plays on this screen", "against a team on another screen", "First to win 3 rounds wins"]),
    ];

    /// <summary>Builds the overlay under <paramref name="parent"/>, closed, and returns it with its four panels.</summary>
    public static (SceneObject Overlay, ViewStart.InstructionsSetup[] Panels) Build(Transform parent)
    {
        var overlay = MenuKit.Panel("Instructions", parent, MenuKit.CENTRE, new Vector2(WIDTH, HEIGHT), new Vector2(0f, CENTRE_Y), new Color(0.09f, 0.11f, 0.19f, 1f), 44f);
        var panels = new List<ViewStart.InstructionsSetup>();
        foreach (var (mode, lines) in s_steps)
        {
            // Every panel covers the whole overlay, so the panels lie on top of one another and
            // are readable only one at a time.
            var panel = MenuKit.Stretch(mode + " Panel", overlay.Transform);
            MenuKit.Text("Title", panel, "How to play " + MenuBuilder.Title(mode), 60, new Vector2(0.5f, 1f), new Vector2(WIDTH - 80f, 80f), new Vector2(0f, -36f), MenuKit.GOLD, bold: true);
            for (var i = 0; i < 3; i++)
            {
                // Centres the middle step: indexes 0, 1 and 2 give -340, 0 and 340.
                var x = (i - 1) * STEP_PITCH;
                var step = MenuKit.Rect("Step " + (i + 1), panel, MenuKit.CENTRE, new Vector2(300f, 420f), new Vector2(x, -30f));
                MenuKit.Dot("Number", step, new Vector2(-120f, 170f), 56f, MenuKit.GOLD);
                // Shares the dot's centre and size so the digit sits in its middle. INK is
                // slightly transparent, so its alpha is raised to 1 to keep the gold from showing
                // through.
                MenuKit.Text("Digit", step, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, MenuKit.CENTRE, new Vector2(56f, 56f), new Vector2(-120f, 170f), MenuKit.INK with { A = 1f }, bold: true);
                Pictogram(MenuKit.Rect("Pictogram", step, MenuKit.CENTRE, new Vector2(280f, 220f), new Vector2(0f, 50f)), mode, i);
                MenuKit.Text("Line", step, lines[i], 34, MenuKit.CENTRE, new Vector2(300f, 130f), new Vector2(0f, -140f), MenuKit.WHITE, bold: true, wrap: true);
            }

            panels.Add(new ViewStart.InstructionsSetup(mode, panel.Object));
        }

        // Closes the overlay as a whole; the panels' own active flags are not touched here.
        overlay.Object.SetActive(false);
        return (overlay.Object, panels.ToArray());
    }

    /// <summary>
    /// Draws into a 280 by 220 rectangle with positions measured from its centre, so x should stay
    /// within 140 and y within 110 either way. The step counts from zero.
    /// </summary>
    private static void Pictogram(UiRect at, GameMode mode, int step)
    {
        // Middle of the ground line, 10 units above the rectangle's lower edge.
        var foot = new Vector2(0f, -100f);
        switch (mode, step)
        {
            case (GameMode.Selfish, 0):
                ModePictures.Phone(at, new Vector2(-60f, 0f));
                ModePictures.Tower(at, new Vector2(80f, -100f), 2, 0, 0.8f);
                break;
            case (GameMode.Selfish, 1):
                MenuKit.Text("Perfect", at, "Perfect!", 40, MenuKit.CENTRE, new Vector2(260f, 60f), new Vector2(0f, 70f), MenuKit.GOLD, bold: true);
                MenuKit.Picture("Bomb", at, SymbolArt.BOMB, new Vector2(-60f, -40f), new Vector2(90f, 90f));
                MenuKit.Picture("Swap", at, SymbolArt.SWAP, new Vector2(60f, -40f), new Vector2(90f, 90f));
                break;
            case (GameMode.Selfish, _):
            // Shares the falling tower with the last Selfish step, and step is 2 for both. It must
            // stand before the NoMercy catch-all, which would otherwise take it.
            case (GameMode.NoMercy, 2):
                ModePictures.Fall(at, foot + new Vector2(-40f, 0f), step);
                break;
            case (GameMode.Coop, 0):
                ModePictures.Tower(at, foot, 3, 1, 0.8f);
                MenuKit.Dot("Player A", at, new Vector2(-110f, -60f), 44f, Colors.Blue);
                MenuKit.Dot("Player B", at, new Vector2(110f, -60f), 44f, Colors.Orange);
                MenuKit.Dot("Player C", at, new Vector2(110f, 0f), 44f, Colors.Purple);
                break;
            case (GameMode.Coop, 1):
                ModePictures.Tower(at, foot, 3, 2, 0.8f);
                ModePictures.Gauge(at, new Vector2(100f, -10f), 0.85f, 200f);
                break;
            case (GameMode.Coop, _):
                MenuKit.Text("Rank", at, "#1", 96, MenuKit.CENTRE, new Vector2(240f, 120f), new Vector2(0f, 20f), MenuKit.GOLD, bold: true);
                MenuKit.Text("Height", at, "25.00m", 40, MenuKit.CENTRE, new Vector2(240f, 60f), new Vector2(0f, -70f), MenuKit.WHITE, bold: true);
                break;
            case (GameMode.NoMercy, 0):
                ModePictures.Tower(at, new Vector2(-80f, -100f), 3, 0, 0.8f);
                ModePictures.Tower(at, new Vector2(80f, -100f), 3, 2, 0.8f);
                break;
            // Only step 1 gets here, since 0 and 2 are matched above.
            case (GameMode.NoMercy, _):
                ModePictures.Tower(at, new Vector2(80f, -100f), 3, 2, 0.8f);
                MenuKit.Picture("Bomb", at, SymbolArt.BOMB, new Vector2(-70f, 20f), new Vector2(96f, 96f));
                break;
            case (GameMode.Online, 0):
                ModePictures.Screen(at, new Vector2(0f, 0f), 0);
                break;
            case (GameMode.Online, 1):
                ModePictures.Screen(at, new Vector2(0f, 0f), 2);
                break;
            // Takes the last Online step, one dot per round to win. A mode added to the table
            // without its own cases would also end up here.
            default:
                foreach (var i in (int[])[0, 1, 2])
                    MenuKit.Dot("Win " + (i + 1), at, new Vector2((i - 1) * 80f, 0f), 64f, MenuKit.GOLD);
                break;
        }
    }
}
