/*
 * Builds the results canvases shown after a round, one method per local mode, and returns each as
 * a view component with its fields filled in. Screen lays the common base of canvas, backdrop and
 * optional prompts, and the online results use it too. The mode methods then place captions with
 * Label, figures with Big and list containers with a UiLayout, measured from the centre of the
 * screen. Figures start as empty texts, and lists start empty with a template beside them, so the
 * view has to supply the content. The prompts are worded while the screen is being built, so the
 * controller service must be set up before that.
 */
using System.Numerics;
using Plinth;
using Plinth.Hubs;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The three results screens of local play, each on a dimmed backdrop over the last view of the towers: Coop (heights
/// and the world leaderboard), Selfish (winner, loser, heights, ranking), NoMercy (team scores, teams, a fun fact).
/// </summary>
internal static class ResultsBuilder
{
    /// <summary>
    /// The Coop panels add 60 to this width for a margin of 30 on each side, and the cells in
    /// BuildLine are placed by hand to fit within 900.
    /// </summary>
    public const float LINE_WIDTH = 900f, LINE_HEIGHT = 64f;

    /// <summary>Leaderboard lines the Coop board shows at once.</summary>
    public const int VISIBLE_LINES = 7;

    /// <summary>
    /// Partly transparent, so the towers stay faintly visible; the panel colour below is nearly
    /// opaque for text that must not have them behind it.
    /// </summary>
    private static readonly Color s_backdrop = new(0.05f, 0.06f, 0.11f, 0.8f);
    private static readonly Color s_panel = new(0.07f, 0.08f, 0.14f, 0.94f);

    /// <summary>What the results screens say comes next, with phones joined and with the keyboard alone.</summary>
    public const string NEXT_WITH_PHONES = "Next round:  N, or Next on any phone", HOME_WITH_PHONES = "Back to the menu:  Escape, or Home on any phone";
    public const string NEXT_WITH_KEYS = "Next round:  press N", HOME_WITH_KEYS = "Back to the menu:  press Escape";

    /// <summary>Width of the bar that says what comes next.</summary>
    public const float NEXT_STEPS_WIDTH = 760f;

    /// <summary>
    /// Serves two uses on the Coop screen: the template for the leaderboard's lines, and the single
    /// line for the player's own team.
    /// </summary>
    public static Template LineTemplate { get; } = new("Leaderboard Line", BuildLine);

    /// <summary>
    /// Two columns: this round and the best height around x = -520, the leaderboard and the own
    /// team's line around x = 330.
    /// </summary>
    public static ViewResultsCoop Coop(Transform parent)
    {
        var (o, root) = Screen("Coop Results", parent);
        var view = o.AddComponent<ViewResultsCoop>();
        Label(root, "This round", new Vector2(-520f, 250f), 40);
        view._thisRoundScore = Big(root, "This Round Height", new Vector2(-520f, 160f), 120, Color.White);
        Label(root, "Best on this screen", new Vector2(-520f, 30f), 40);
        view._highscore = Big(root, "Best Height", new Vector2(-520f, -50f), 80, UiKit.Gold);

        // The board stands on a panel of its own, so the crane and the towers behind the backdrop never show through it.
        UiKit.Panel(UiKit.Rect("Board", root, new Vector2(0.5f, 0.5f), new Vector2(LINE_WIDTH + 60f, 660f), new Vector2(330f, 130f)), s_panel, 36f);
        view._leaderboardMode = UiKit.Text(UiKit.Rect("Board Title", root, new Vector2(0.5f, 0.5f), new Vector2(LINE_WIDTH, 70f), new Vector2(330f, 400f)), "Team leaderboard", 52, Color.White, bold: true);
        // Seven lines of 64 with six gaps of 8 need 496 units, which fit in 540. Raising
        // VISIBLE_LINES to 8 would need 568 and overflow.
        var grid = UiKit.Rect("Lines", root, new Vector2(0.5f, 0.5f), new Vector2(LINE_WIDTH, 540f), new Vector2(330f, 80f));
        var layout = grid.Object.AddComponent<UiLayout>();
        layout.Kind = LayoutKind.Vertical;
        layout.Spacing = new Vector2(0f, 8f);
        // Aligned to the top centre, so a short list hangs from under the title instead of
        // floating in the middle.
        layout.ChildAlignment = new Vector2(0.5f, 1f);
        view._grid = grid;
        view._visibleLines = VISIBLE_LINES;
        view._leaderboardLinePrefab = LineTemplate;

        // Covers y from -377 to -227, below the leaderboard's panel, which ends at -200; the
        // caption and the line instantiated next both stand on it.
        UiKit.Panel(UiKit.Rect("Own Board", root, new Vector2(0.5f, 0.5f), new Vector2(LINE_WIDTH + 60f, 150f), new Vector2(330f, -302f)), s_panel, 30f);
        Label(root, "Your team", new Vector2(330f, -268f), 34);
        // This line is created now and stays, unlike those of the grid, so it is positioned by
        // hand; keepWorld is off so that it takes its place relative to the new parent.
        var own = Scene.Instantiate(LineTemplate, parent: root, keepWorld: false);
        var ownRect = (UiRect)own.Transform;
        ownRect.AnchoredPosition = new Vector2(330f, -330f);
        // BuildLine attaches a TeamDisplay to the root, which is what makes the null-forgiving
        // mark hold; without it a null would enter the array unnoticed.
        view._ownTeamDisplays = [own.GetComponent<TeamDisplay>()!];
        view._countryFlags = [UiKit.WorldFlag];
        return view;
    }

    /// <summary>
    /// From top to bottom: the two podiums, the heights of this round and the best, then a ranking
    /// of cards in two columns.
    /// </summary>
    public static ViewResultsSelfish Selfish(Transform parent)
    {
        var (o, root) = Screen("Selfish Results", parent);
        var view = o.AddComponent<ViewResultsSelfish>();
        view._playerDisplayPrefab = CardTemplate.Template;
        (view._winnerContainer, view._winner) = Podium(root, "Winner", "Winner", new Vector2(-420f, 360f), UiKit.Gold);
        (view._loserContainer, view._loser) = Podium(root, "Loser", "Toppled the tower", new Vector2(420f, 360f), new Color(1f, 0.45f, 0.38f, 1f));

        Label(root, "This round", new Vector2(-300f, 185f), 36);
        view._thisRoundScore = Big(root, "This Round Height", new Vector2(-300f, 130f), 56, Color.White);
        Label(root, "Best", new Vector2(300f, 185f), 36);
        view._highscore = Big(root, "Best Height", new Vector2(300f, 130f), 56, UiKit.Gold);

        Label(root, "Ranking", new Vector2(0f, 60f), 40);
        // The grid reaches from y = 40 down to -420. Cells take the card's own size, so a change
        // to the card template changes how many rows fit.
        var grid = UiKit.Rect("Ranking", root, new Vector2(0.5f, 0.5f), new Vector2(780f, 460f), new Vector2(0f, -190f));
        var layout = grid.Object.AddComponent<UiLayout>();
        layout.Kind = LayoutKind.Grid;
        layout.Columns = 2;
        layout.CellSize = new Vector2(CardTemplate.WIDTH, CardTemplate.HEIGHT);
        layout.Spacing = new Vector2(40f, 14f);
        layout.ChildAlignment = new Vector2(0.5f, 1f);
        view._grid = grid;
        return view;
    }

    /// <summary>
    /// Both halves mirror each other at x = -450 and 450, and each left field has a right
    /// counterpart; a change to one side belongs on the other as well.
    /// </summary>
    public static ViewResultsNoMercy NoMercy(Transform parent)
    {
        var (o, root) = Screen("NoMercy Results", parent);
        var view = o.AddComponent<ViewResultsNoMercy>();
        view._playerDisplayPrefab = CardTemplate.Template;
        Label(root, "Left team", new Vector2(-450f, 440f), 40);
        // The field takes a collection of texts; this screen supplies one for each side.
        view._leftTeamScore = [Big(root, "Left Score", new Vector2(-450f, 340f), 130, Color.White)];
        Label(root, "Right team", new Vector2(450f, 440f), 40);
        view._rightTeamScore = [Big(root, "Right Score", new Vector2(450f, 340f), 130, Color.White)];
        view._leftOutcome = Big(root, "Left Outcome", new Vector2(-450f, 250f), 44, UiKit.Gold);
        view._rightOutcome = Big(root, "Right Outcome", new Vector2(450f, 250f), 44, UiKit.Gold);
        view._teamLeftPlayers = TeamList(root, "Left Players", -450f);
        view._teamRightPlayers = TeamList(root, "Right Players", 450f);

        var fact = UiKit.Rect("Fun Fact", root, new Vector2(0.5f, 0.5f), new Vector2(1500f, 120f), new Vector2(0f, -350f));
        UiKit.Panel(fact, new Color(1f, 1f, 1f, 0.1f), 30f);
        var text = UiKit.Text(UiKit.Fill("Words", fact, 20f), "", 40, Color.White, bold: true);
        // The sentence may be longer than one line: the inset leaves 1460 by 80 units, and
        // wrapping lets it break there instead of running past the panel.
        text.Wrap = true;
        view._funFact = text;
        return view;
    }

    /// <summary>
    /// Run through LineTemplate. Cells go from left to right without overlap: rank 16 to 200, flag
    /// 204 to 252, country rank 258 to 298, name 304 to 644, height 650 to 800, star 815 to 849,
    /// perfects 852 to 896.
    /// </summary>
    private static SceneObject BuildLine()
    {
        var o = SceneObject.Create("Leaderboard Line", ui: true);
        var rect = (UiRect)o.Transform;
        rect.SizeDelta = new Vector2(LINE_WIDTH, LINE_HEIGHT);
        UiKit.Panel(rect, new Color(1f, 1f, 1f, 0.1f), 18f);
        var line = o.AddComponent<TeamDisplay>();
        line._rank = Cell(rect, "Rank", 16f, 184f, 30, TextAlign.Left, UiKit.Soft);
        var flag = UiKit.Rect("Flag", rect, new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(228f, 0f));
        line._country = UiKit.Picture(flag, UiKit.WorldFlag);
        line._countryRank = Cell(rect, "Country Rank", 258f, 40f, 28, TextAlign.Left, UiKit.Soft);
        line._name = Cell(rect, "Team", 304f, 340f, 32, TextAlign.Left, Color.White);
        // Must equal the width passed for the name cell just above.
        line._nameWidth = 340f;
        line._score = Cell(rect, "Height", 650f, 150f, 32, TextAlign.Right, Color.White);
        UiKit.Picture(UiKit.Rect("Star", rect, new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(832f, 0f)), UiKit.Star);
        line._perfects = Cell(rect, "Perfects", 852f, 44f, 30, TextAlign.Left, UiKit.Gold);
        return o;
    }

    /// <summary>
    /// Anchor and pivot are both the middle of the left edge, so the left argument is the plain
    /// distance from the line's edge to the cell's edge, whatever the alignment of the text.
    /// </summary>
    private static UiText Cell(UiRect line, string name, float left, float width, int size, TextAlign align, Color color) =>
        UiKit.Text(UiKit.Rect(name, line, new Vector2(0f, 0.5f), new Vector2(width, LINE_HEIGHT), new Vector2(left, 0f), new Vector2(0f, 0.5f)), "", size, color, align, bold: true);

    /// <param name="nextSteps">Whether the screen says who can press what for the next round or the menu (local play; an online match goes on by itself).</param>
    internal static (SceneObject Object, UiRect Root) Screen(string name, Transform parent, bool nextSteps = true)
    {
        // Above the drop tutorial (40), below the join address (50) and the screen fade (100).
        var o = UiKit.Canvas(name, parent, 45);
        // The cast holds because the canvas object is created with ui: true, which gives it a
        // UiRect as its transform.
        var root = (UiRect)o.Transform;
        // Added before anything else, so that whatever the callers put on the root lies over the
        // dimming.
        UiKit.Panel(UiKit.Fill("Backdrop", root), s_backdrop);
        o.AddComponent<HeightFlagsHidden>();
        if (nextSteps) NextSteps(o, root);
        return (o, root);
    }

    // Who can press what once the round is over: any phone, or the keyboard. Kept right of the join address in the corner.
    private static void NextSteps(SceneObject screen, UiRect root)
    {
        // Read once, here: the wording is fixed when the screen is built and nothing in this class
        // changes it afterwards.
        bool phones = ControllerHub.Service != null;
        // The pivot is the bottom centre, so the bar's lower edge stands 20 above the screen's.
        // Its two lines take 42 units from the top and 40 from the bottom, which just fit in 84.
        var bar = UiKit.Rect("Next Steps", root, new Vector2(0.5f, 0f), new Vector2(NEXT_STEPS_WIDTH, 84f), new Vector2(0f, 20f), new Vector2(0.5f, 0f));
        UiKit.Panel(bar, UiKit.Ink, 26f);
        UiKit.Text(UiKit.Rect("Next", bar, new Vector2(0.5f, 1f), new Vector2(NEXT_STEPS_WIDTH - 40f, 40f), new Vector2(0f, -22f)), phones ? NEXT_WITH_PHONES : NEXT_WITH_KEYS, 30, Color.White, bold: true);
        UiKit.Text(UiKit.Rect("Home", bar, new Vector2(0.5f, 0f), new Vector2(NEXT_STEPS_WIDTH - 40f, 36f), new Vector2(0f, 22f)), phones ? HOME_WITH_PHONES : HOME_WITH_KEYS, 28, UiKit.Soft);
        // The component gets the bar itself, so the texts, as children of it, move along with it.
        screen.AddComponent<ClearOfJoinCorner>().Bar = bar;
    }

    /// <summary>
    /// The text doubles as the object's name. The height follows the font size, so 40 gives a box
    /// of 56; nothing is returned, as captions do not change.
    /// </summary>
    private static void Label(UiRect root, string text, Vector2 position, int size) =>
        UiKit.Text(UiKit.Rect(text, root, new Vector2(0.5f, 0.5f), new Vector2(700f, size + 16f), position), text, size, UiKit.Soft, bold: true);

    /// <summary>
    /// Starts empty and is returned so that the caller can store it in the view's field; the name
    /// only labels the object.
    /// </summary>
    private static UiText Big(UiRect root, string name, Vector2 position, int size, Color color) =>
        UiKit.Text(UiKit.Rect(name, root, new Vector2(0.5f, 0.5f), new Vector2(760f, size + 20f), position), "", size, color, bold: true);

    /// <summary>
    /// Returns the box along with the card's display, so one switch on the box shows or hides
    /// panel, caption and card together.
    /// </summary>
    private static (SceneObject, PlayerDisplay) Podium(UiRect root, string name, string label, Vector2 position, Color color)
    {
        // The panel inside uses a negative inset, which enlarges it: 520 by 200 becomes 552 by
        // 232, a margin of 16 around the box.
        var box = UiKit.Rect(name, root, new Vector2(0.5f, 0.5f), new Vector2(520f, 200f), position);
        // On a panel of its own: whatever stands behind the backdrop (a tall tower's height flag) never shows through the words.
        UiKit.Panel(UiKit.Fill("Panel", box, -16f), s_panel, 30f);
        UiKit.Text(UiKit.Rect("Label", box, new Vector2(0.5f, 1f), new Vector2(520f, 60f), new Vector2(0f, -30f)), label, 44, color, bold: true);
        var card = Scene.Instantiate(CardTemplate.Template, parent: box, keepWorld: false);
        var cardRect = (UiRect)card.Transform;
        cardRect.AnchoredPosition = new Vector2(0f, -40f);
        // Enlarges the whole card by a quarter, texts included, without touching the shared
        // template; the depth scale stays 1.
        cardRect.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        var display = card.GetComponent<PlayerDisplay>()!;
        return (box.Object, display);
    }

    /// <summary>
    /// Returns the bare container: cards parented to it are stacked from the top with gaps of 12,
    /// so callers need not position them.
    /// </summary>
    private static Transform TeamList(UiRect root, string name, float x)
    {
        var list = UiKit.Rect(name, root, new Vector2(0.5f, 0.5f), new Vector2(CardTemplate.WIDTH, 520f), new Vector2(x, -50f));
        var layout = list.Object.AddComponent<UiLayout>();
        layout.Kind = LayoutKind.Vertical;
        layout.Spacing = new Vector2(0f, 12f);
        layout.ChildAlignment = new Vector2(0.5f, 1f);
        return list;
    }
}
