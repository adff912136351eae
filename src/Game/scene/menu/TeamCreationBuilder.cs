using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// NoMercy's team creation screen: the left team's column at the left edge, the players without a team in the middle,
/// the right team's column at the right edge (eight card slots each: a whole party fits in any of them), a header over
/// each, and the hint line saying what the phone buttons and the keys do.
/// </summary>
internal static class TeamCreationBuilder
{
    public const string HINT_PHONE = "Phone:  Left or Right picks a team  •  Shuffle  •  Start  •  Back";
    public const string HINT_KEYS = "Keys:  1–8 left  •  Shift + 1–8 right  •  R shuffle  •  Enter start  •  Esc back";

    /// <summary>Width of the hint line: it fits beside the join address in the corner.</summary>
    public const float HINT_WIDTH = 1140f;

    /// <summary>Card slots per column.</summary>
    public const int SLOTS = 8;

    // Eight cards card against card, the last clear of the hint line at the bottom.
    private const float SLOT_PITCH = 100f;
    private const float COLUMN_TOP = 150f;

    public static readonly Color LEFT = new(0.25f, 0.45f, 0.95f, 0.95f);
    public static readonly Color RIGHT = new(0.93f, 0.30f, 0.30f, 0.95f);

    public static ViewTeamCreation Build(Transform parent)
    {
        var screen = SceneObject.Create("Team Creation", parent, ui: true);
        screen.AddComponent<Canvas>().SortOrder = 32;
        var players = screen.AddComponent<ViewTeamCreationPlayers>();
        players._playersLeft = Column(screen.Transform, "Left Team", new Vector2(0f, 1f), MenuLayout.MARGIN, "Left team", LEFT);
        players._playersTeamless = Column(screen.Transform, "No Team", new Vector2(0.5f, 1f), 0f, "No team yet", MenuKit.INK);
        players._playersRight = Column(screen.Transform, "Right Team", new Vector2(1f, 1f), -MenuLayout.MARGIN, "Right team", RIGHT);

        var hint = MenuKit.Panel("Hint", screen.Transform, new Vector2(0.5f, 0f), new Vector2(HINT_WIDTH, 92f), new Vector2(0f, 12f), MenuKit.INK, 26f);
        MenuKit.Text("Phone", hint.Transform, HINT_PHONE, 28, new Vector2(0.5f, 1f), new Vector2(HINT_WIDTH - 40f, 42f), new Vector2(0f, -6f));
        MenuKit.Text("Keys", hint.Transform, HINT_KEYS, 28, new Vector2(0.5f, 0f), new Vector2(HINT_WIDTH - 40f, 42f), new Vector2(0f, 6f), MenuKit.SOFT);
        screen.AddComponent<ClearOfJoinCorner>().Bar = (UiRect)hint.Transform;

        var view = screen.AddComponent<ViewTeamCreation>();
        view._players = players;
        return view;
    }

    private static UiRect Column(Transform parent, string name, Vector2 corner, float x, string title, Color color)
    {
        var header = MenuKit.Panel(name + " Header", parent, corner, new Vector2(MenuLayout.COLUMN_WIDTH, 80f), new Vector2(x, -40f), color, 40f);
        MenuKit.Text("Title", header.Transform, title, 44, MenuKit.CENTRE, new Vector2(MenuLayout.COLUMN_WIDTH, 80f), Vector2.Zero, MenuKit.WHITE, bold: true);
        var column = MenuKit.Rect(name, parent, corner, new Vector2(MenuLayout.COLUMN_WIDTH, SLOTS * SLOT_PITCH), new Vector2(x, -COLUMN_TOP));
        MenuKit.Slots(column, SLOTS, SLOT_PITCH);
        return column;
    }
}
