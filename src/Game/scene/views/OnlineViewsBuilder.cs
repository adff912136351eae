/*
 * Builds the object tree of an online match in code: the play screen, its results screen and the
 * flag lookup. Build is the entry point; it registers the member template, fills the flags
 * component, builds the results, then the play view that keeps a reference to them, and stores
 * that view on the director. The private helpers follow one pattern: create rectangles under a
 * parent, attach a component, write the texts, images and objects into its fields, and return it.
 * Nothing here updates a screen later, so a field left unassigned is not filled in by this class.
 * Siblings created later are meant to draw over earlier ones, which makes creation order part of
 * the layout.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The screens of an online match: the view in play (both teams' names, flags and scores in the top corners, the ping,
/// the columns of cards, the waiting and disconnected panels, the countdown, the warning glows), its results (two team
/// boards, five round markers, the countdown to what comes next) and the scene's flags. Hands the view to the director.
/// </summary>
internal static class OnlineViewsBuilder
{
    /// <summary>The boards' colours: a round won, a round lost or a team gone, and while the match goes on.</summary>
    public static readonly Color Victory = Hex(0x43CD50), Defeat = Hex(0xCF3A3A), Default = Hex(0x4A4DD3);

    /// <summary>Round markers on the results: the most rounds a first-to-3 match can last.</summary>
    public const int ROUND_MARKERS = 5;

    /// <summary>
    /// The name inside a pill gets the width less 160, so 340 units; the same sum stands in Online
    /// and in TeamPill and must stay equal.
    /// </summary>
    public const float PILL_WIDTH = 500f, PILL_HEIGHT = 150f;
    /// <summary>
    /// With centres at 470 on either side and a width of 820, each board runs from 60 to 880 units
    /// off the middle, which leaves a gap of 120 between the two.
    /// </summary>
    public const float BOARD_WIDTH = 820f, BOARD_HEIGHT = 760f, BOARD_X = 470f;
    /// <summary>
    /// Board places members 190 apart across and 196 apart down, so this size leaves gaps of 20 and
    /// 6; a larger member needs larger steps there.
    /// </summary>
    public const float MEMBER_WIDTH = 170f, MEMBER_HEIGHT = 190f;

    public const string WAITING_TEXT = "Waiting for your opponent...";
    public const string DISCONNECTED_TITLE = "Match over";
    /// <summary>
    /// Goes into the text unformatted, with both placeholders still in it; the bar that shows it
    /// starts hidden.
    /// </summary>
    public const string MVP_PATTERN = "{n} is the MVP: {0} perfect(s)";

    /// <summary>
    /// Created once, so the template that Build registers and the one both boards hold are the same
    /// instance.
    /// </summary>
    public static Template MemberTemplate { get; } = new("Team Member", BuildMember);

    /// <summary>
    /// Expects a director whose online view may be overwritten; everything created here hangs under
    /// the given views object.
    /// </summary>
    public static void Build(SceneObject views, GameViewHandler director)
    {
        Templates.Register(MemberTemplate);
        var flags = SceneObject.Create("Country Flags", views.Transform).AddComponent<CountryFlags>();
        flags._countryFlags = FlagArt.AllRectangles();
        flags._countryFlagsHexagon = FlagArt.AllHexagons();
        // One globe sprite serves as the fallback for both shapes, rectangle and hexagon.
        flags._defaultFlag = UiKit.WorldFlag;
        flags._defaultHexagonFlag = UiKit.WorldFlag;
        // The argument is evaluated before the call, so the results screen exists by the time
        // Online stores it.
        director._viewOnline = Online(views.Transform, Results(views.Transform));
    }

    /// <summary>
    /// Takes the finished results screen because the play view keeps a reference to it; the two
    /// canvases are siblings, not parent and child.
    /// </summary>
    private static ViewOnline Online(Transform parent, ViewResultsOnline results)
    {
        // Sort order 10 keeps the match below the results, whose canvas uses 45.
        var o = UiKit.Canvas("Online View", parent, 10);
        var root = (UiRect)o.Transform;
        var view = o.AddComponent<ViewOnline>();
        view._results = results;
        // The glows come first among the children, so the pills and panels created below are laid
        // over them.
        view._warningLeft = ModeViewsBuilder.WarningGlow(root, left: true);
        view._warningRight = ModeViewsBuilder.WarningGlow(root, left: false);
        (view._teamLeft, view._countryLeft, view._scoreLeft, view._scoreLeftContainer) = TeamPill(root, left: true);
        (view._teamRight, view._countryRight, view._scoreRight, view._scoreRightContainer) = TeamPill(root, left: false);
        // These two repeat the width (500 - 160 = 340) and the font size given to the name text in
        // TeamPill; change them together.
        view._teamNameWidth = PILL_WIDTH - 160f;
        view._teamNameFontSize = 40;

        // The centre lies 52 below the top edge and the height is 64, so the panel starts 20 below
        // the edge, level with the team pills.
        var ping = UiKit.Rect("Ping", root, new Vector2(0.5f, 1f), new Vector2(230f, 64f), new Vector2(0f, -52f));
        UiKit.Panel(ping, UiKit.Ink, 32f);
        view._pingPanel = ping.Object;
        UiKit.Text(UiKit.Rect("Label", ping, new Vector2(0f, 0.5f), new Vector2(90f, 50f), new Vector2(18f, 0f), new Vector2(0f, 0.5f)), "Ping", 28, UiKit.Soft, TextAlign.Left, bold: true);
        // Anchor and pivot are both the right edge, so the value ends 20 units inside the panel
        // however many digits it has.
        view._ping = UiKit.Text(UiKit.Rect("Value", ping, new Vector2(1f, 0.5f), new Vector2(120f, 50f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f)), "", 34, Color.White, TextAlign.Right, bold: true);

        var players = SceneObject.Create("Cards", o.Transform, ui: true);
        var cards = (UiRect)players.Transform;
        // Stretched from corner to corner with no size difference, so slots anchored to its left
        // and right edges follow the edges of the screen.
        cards.AnchorMin = Vector2.Zero;
        cards.AnchorMax = Vector2.One;
        cards.SizeDelta = Vector2.Zero;
        var columns = players.AddComponent<ViewOnlinePlayers>();
        // The two columns share heights and inset; only the anchor and the sign of the inset
        // differ, which mirrors them.
        columns._playersLeft = ModeViewsBuilder.Slots("Left Slots", cards, new Vector2(0f, 0.5f), ModeViewsBuilder.COLUMN_INSET, ModeViewsBuilder.TeamSlotHeights);
        columns._playersRight = ModeViewsBuilder.Slots("Right Slots", cards, new Vector2(1f, 0.5f), -ModeViewsBuilder.COLUMN_INSET, ModeViewsBuilder.TeamSlotHeights);
        view._players = columns;

        var waiting = UiKit.Rect("Waiting", root, new Vector2(0.5f, 0.5f), new Vector2(960f, 150f), new Vector2(0f, 120f));
        UiKit.Panel(waiting, UiKit.Ink, 40f);
        UiKit.Text(UiKit.Fill("Words", waiting, 16f), WAITING_TEXT, 56, Color.White, bold: true);
        // Hidden until something activates it through the reference stored on the next line.
        waiting.Object.SetActive(false);
        view._waiting = waiting.Object;

        var gone = UiKit.Rect("Disconnected", root, new Vector2(0.5f, 0.5f), new Vector2(1100f, 280f), new Vector2(0f, 120f));
        UiKit.Panel(gone, Defeat, 44f);
        UiKit.ShadowedText("Title", gone, new Vector2(0.5f, 1f), new Vector2(1000f, 90f), new Vector2(0f, -70f), DISCONNECTED_TITLE, 72, Color.White);
        view._disconnectedReason = UiKit.ShadowedText("Reason", gone, new Vector2(0.5f, 0f), new Vector2(1040f, 80f), new Vector2(0f, 80f), "", 54, Color.White).Main;
        view._disconnected = gone.Object;

        var countdown = UiKit.Rect("Countdown", root, new Vector2(0.5f, 0.5f), new Vector2(500f, 480f), new Vector2(0f, 60f));
        (view._cooldown, view._cooldownShadow) = UiKit.ShadowedText("Digit", countdown, new Vector2(0.5f, 0.5f), new Vector2(500f, 480f), Vector2.Zero, "", 420, Color.White);
        // The animator sits on the parent rectangle, so the digit and its shadow, both children of
        // it, move as one.
        var pop = countdown.Object.AddComponent<Animator>();
        pop.Controller = ModeViewsBuilder.CountPop;
        view._cooldownAnimator = pop;
        return view;
    }

    // A corner of the screen: the flag and the name on top, the rounds won below, in big gold.
    private static (UiText Name, UiImage Flag, UiText Score, UiRect Pill) TeamPill(UiRect root, bool left)
    {
        // Horizontal offsets are multiplied by this sign, so they point inward from whichever
        // corner the pill belongs to.
        float side = left ? 1f : -1f;
        var anchor = new Vector2(left ? 0f : 1f, 1f);
        // The pivot is the centre, so half the size is added to each margin: the left pill's
        // centre is at x = 30 + 250 = 280 and y = -20 - 75 = -95, leaving 30 units at the side and
        // 20 above.
        var pill = UiKit.Rect(left ? "Left Team" : "Right Team", root, anchor, new Vector2(PILL_WIDTH, PILL_HEIGHT), new Vector2(side * (30f + PILL_WIDTH / 2f), -20f - PILL_HEIGHT / 2f));
        UiKit.Panel(pill, UiKit.Ink.WithAlpha(1f), 30f); // opaque: the cranes' masts pass behind the corners
        var near = new Vector2(left ? 0f : 1f, 1f);
        // Pivot equals anchor here, so offsets run from the pill's own corner: the flag covers 20
        // to 116, and the name starts at 132 and ends at 472 of 500.
        var flag = UiKit.Picture(UiKit.Rect("Flag", pill, near, new Vector2(96f, 64f), new Vector2(side * 20f, -14f), near), UiKit.WorldFlag);
        var name = UiKit.Text(UiKit.Rect("Name", pill, near, new Vector2(PILL_WIDTH - 160f, 64f), new Vector2(side * 132f, -14f), near), "", 40, Color.White, left ? TextAlign.Left : TextAlign.Right, bold: true);
        var bottom = new Vector2(left ? 0f : 1f, 0f);
        UiKit.Text(UiKit.Rect("Label", pill, bottom, new Vector2(220f, 50f), new Vector2(side * 24f, 22f), bottom), "Rounds won", 30, UiKit.Soft, left ? TextAlign.Left : TextAlign.Right, bold: true);
        // The label covers 24 to 244 from the side, so the figure at 250 starts just past it;
        // moving or widening one means moving the other.
        var score = UiKit.Text(UiKit.Rect("Score", pill, bottom, new Vector2(120f, 80f), new Vector2(side * 250f, 6f), bottom), "0", 68, UiKit.Gold, left ? TextAlign.Left : TextAlign.Right, bold: true);
        return (name, flag, score, pill);
    }

    private static ViewResultsOnline Results(Transform parent)
    {
        // The shared screen comes without its key prompts, because this method adds a countdown
        // bar of its own at the bottom.
        var (o, root) = ResultsBuilder.Screen("Online Results", parent, nextSteps: false);
        var view = o.AddComponent<ViewResultsOnline>();
        // ToArray runs the lazy Select at once, so each marker is created a single time, in round
        // order from left to right.
        view._rounds = Enumerable.Range(0, ROUND_MARKERS).Select(i => Marker(root, i)).ToArray();
        view._teamLeft = Board(root, "Left Board", -BOARD_X);
        view._teamRight = Board(root, "Right Board", BOARD_X);

        var next = UiKit.Rect("Next", root, new Vector2(0.5f, 0f), new Vector2(760f, 110f), new Vector2(0f, 96f));
        UiKit.Panel(next, UiKit.Ink, 36f);
        // Right of the join address while it stands in the corner: the countdown reaches down beside it.
        o.AddComponent<ClearOfJoinCorner>().Bar = next;
        // Right-aligned words end at x = 170 and left-aligned digits start at 180, so the phrase
        // stays close to the number whatever the length of either.
        view._cooldownTarget = UiKit.Text(UiKit.Rect("Target", next, new Vector2(0.5f, 0.5f), new Vector2(520f, 70f), new Vector2(-90f, 0f)), ViewResultsOnline.NEXT_ROUND_COOLDOWN, 48, UiKit.Soft, TextAlign.Right, bold: true);
        var digits = UiKit.Text(UiKit.Rect("Seconds", next, new Vector2(0.5f, 0.5f), new Vector2(160f, 100f), new Vector2(260f, 0f)), "10", 84, Color.White, TextAlign.Left, bold: true);
        view._cooldown = [digits];
        return view;
    }

    // A round's marker: its number on a dark disc, covered by a gold disc pointing at the side that won it.
    private static ViewOnlineRoundResult Marker(UiRect root, int index)
    {
        // Subtracting half of the last index centres the row: indices 0 to 4 give x = -232, -116,
        // 0, 116 and 232. A corner radius of 44 on an 88 square makes a disc.
        var marker = UiKit.Rect("Round " + (index + 1), root, new Vector2(0.5f, 1f), new Vector2(88f, 88f), new Vector2((index - (ROUND_MARKERS - 1) / 2f) * 116f, -90f));
        UiKit.Panel(marker, new Color(1f, 1f, 1f, 0.14f), 44f);
        var number = UiKit.Text(UiKit.Fill("Number", marker), NumberText(index + 1), 40, UiKit.Soft, bold: true);
        var result = marker.Object.AddComponent<ViewOnlineRoundResult>();
        result._left = Mark(marker, "Left Won", "←");
        result._right = Mark(marker, "Right Won", "→");
        result._number = number.Object;
        return result;
    }

    /// <summary>
    /// Fills the whole marker with opaque gold, so while it is active the number underneath is
    /// covered.
    /// </summary>
    private static SceneObject Mark(UiRect marker, string name, string arrow)
    {
        var mark = UiKit.Fill(name, marker);
        UiKit.Panel(mark, UiKit.Gold, 44f);
        UiKit.Text(UiKit.Fill("Arrow", mark), arrow, 56, UiKit.Ink, bold: true);
        return mark.Object;
    }

    private static ViewOnlineTeam Board(UiRect root, string name, float x)
    {
        var board = UiKit.Rect(name, root, new Vector2(0.5f, 0.5f), new Vector2(BOARD_WIDTH, BOARD_HEIGHT), new Vector2(x, -10f));
        var team = board.Object.AddComponent<ViewOnlineTeam>();
        // The panel starts in the same default colour that the component receives below.
        team._board = UiKit.Panel(board, Default, 48f);
        team._victoryColor = Victory;
        team._defeatColor = Defeat;
        team._defaultColor = Default;
        var top = new Vector2(0.5f, 1f);
        var hex = UiKit.Rect("Flag", board, top, new Vector2(FlagArt.HEX_WIDTH, FlagArt.HEX_HEIGHT), new Vector2(-300f, -100f));
        team._country = [UiKit.Picture(hex, UiKit.WorldFlag)];
        (team._name, team._nameShadow) = UiKit.ShadowedText("Name", board, top, new Vector2(560f, 70f), new Vector2(70f, -70f), "", 52, Color.White, TextAlign.Left);
        // Width and font size repeat those of the name text above; they have to agree for the name
        // to be fitted to its real space.
        team._nameWidth = 560f;
        team._nameFontSize = 52;
        (team._score, team._scoreShadow) = UiKit.ShadowedText("Score", board, top, new Vector2(560f, 150f), new Vector2(70f, -190f), "0", 130, Color.White, TextAlign.Left);

        // Centred at the score's height and created after it: the pill spans -220 to 220 and the
        // left-aligned figure starts at -210, so the pill lies over the figure when shown.
        var gone = UiKit.Rect("Disconnected", board, top, new Vector2(440f, 96f), new Vector2(0f, -190f));
        UiKit.Panel(gone, UiKit.Ink, 48f);
        UiKit.Text(UiKit.Fill("Words", gone), "Left the game", 46, Color.White, bold: true);
        team._disconnectedIcon = gone.Object;

        // Two rows of four; a team of four or fewer stands in one row, halfway between the score and the MVP line.
        var area = UiKit.Rect("Members", board, top, new Vector2(BOARD_WIDTH, 2f * MEMBER_HEIGHT + 6f), new Vector2(0f, -255f), top);
        // Filled row by row, so index = row * 4 + col and the first four slots are the upper row.
        // Column centres fall at -285, -95, 95 and 285, row centres at -95 and -291.
        var slots = new List<Transform>();
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 4; col++)
                slots.Add(UiKit.Rect("Member " + (row * 4 + col + 1), area, top, new Vector2(MEMBER_WIDTH, MEMBER_HEIGHT), new Vector2((col - 1.5f) * 190f, -95f - row * 196f)));
        team._membersSlot = slots.ToArray();
        team._membersArea = area;
        // The upper row's centre is 255 + 95 = 350 below the board's top; 125 more gives 475, the
        // middle between the score's lower edge at 265 and the MVP bar's top at 684.
        team._singleRowDrop = 125f;
        team._memberPrefab = MemberTemplate;

        var mvp = UiKit.Rect("MVP", board, new Vector2(0.5f, 0f), new Vector2(740f, 64f), new Vector2(0f, 44f));
        UiKit.Panel(mvp, UiKit.Ink, 32f);
        UiKit.Picture(UiKit.Rect("Star", mvp, new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(44f, 0f)), UiKit.Star);
        team._mvpText = UiKit.Text(UiKit.Rect("Words", mvp, new Vector2(0f, 0.5f), new Vector2(640f, 56f), new Vector2(84f, 0f), new Vector2(0f, 0.5f)), MVP_PATTERN, 34, UiKit.Gold, TextAlign.Left, bold: true);
        team._mvpContainer = mvp.Object;
        // Starts hidden, so the raw pattern is not on show before the bar is activated.
        mvp.Object.SetActive(false);
        return team;
    }

    /// <summary>
    /// Run through the template rather than called directly; the root gets no parent here, as its
    /// place is decided by whoever instantiates it.
    /// </summary>
    private static SceneObject BuildMember()
    {
        var o = SceneObject.Create("Team Member", ui: true);
        var rect = (UiRect)o.Transform;
        rect.SizeDelta = new Vector2(MEMBER_WIDTH, MEMBER_HEIGHT);
        var member = o.AddComponent<TeamMemberOnline>();
        var top = new Vector2(0.5f, 1f);
        // A white rim around the colour ring: a player of the board's own colour keeps a visible ring.
        UiKit.Panel(UiKit.Rect("Rim", rect, top, new Vector2(140f, 140f), new Vector2(0f, -66f)), Color.White, 70f);
        // Three discs share a centre: 140 for the rim, 132 for the colour and 116 for the face,
        // which leaves a white edge of 4 and a coloured ring of 8.
        var ring = UiKit.Rect("Colour", rect, top, new Vector2(132f, 132f), new Vector2(0f, -66f));
        member._overlay = UiKit.Panel(ring, Color.White, 66f);
        var face = UiKit.Rect("Face", ring, new Vector2(0.5f, 0.5f), new Vector2(116f, 116f), Vector2.Zero);
        UiKit.Panel(face, UiKit.Ink, 58f);
        member._initial = UiKit.Text(UiKit.Fill("Initial", face), "?", 60, Color.White, bold: true);
        // Lies over the initial but starts fully transparent, so the letter shows through until
        // the picture gets a colour.
        member._picture = UiKit.Panel(UiKit.Fill("Picture", face), Color.Clear, 0f);
        var star = UiKit.Rect("MVP Star", ring, new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-4f, -4f));
        UiKit.Picture(star, UiKit.Star);
        star.Object.SetActive(false);
        member._mvpStar = star.Object;
        var name = UiKit.Rect("Nickname", rect, new Vector2(0.5f, 0f), new Vector2(MEMBER_WIDTH, 46f), new Vector2(0f, 23f));
        UiKit.Panel(name, UiKit.Ink, 20f);
        member._nickname = UiKit.Text(UiKit.Fill("Words", name, 4f), "", 30, Color.White, bold: true);
        // The text rectangle is 162 wide (170 less 4 on each side); 158 keeps a fitted nickname
        // slightly inside it.
        member._nicknameWidth = MEMBER_WIDTH - 12f;
        member._nicknameFontSize = 30;
        return o;
    }

    private static string NumberText(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the number as 0xRRGGBB with full opacity; bits above the lowest 24 are ignored.
    /// 0x43CD50 gives 67, 205 and 80, or about 0.26, 0.80 and 0.31.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
