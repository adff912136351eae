using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The player card: a rounded 360×100 panel in the player's colour, a round 80-unit picture, the nickname in bold on a
/// dark inset, the badge with the player's key (a lit key cap on its turn, the card framed in white), the counters (round score, perfects, games won), the pulsing malus marker and the
/// score pop-up that rises and fades in 0.6 s toward the side the card is told.
/// </summary>
internal static class CardTemplate
{
    public const float WIDTH = 360f, HEIGHT = 100f;

    private const float CORNER_RADIUS = 26f;

    // Width of the turn frame: the colour's rim around the dark inset, which the frame covers whole.
    private const float TURN_RIM = 6f;

    private static Sprite? s_turnRing;

    // Side of the seat mark on the picture: as big as fits between the initial and the card's lower edge.
    private const float SEAT_MARK_SIZE = 32f;

    /// <summary>Seconds of the score pop-up.</summary>
    public const float POP_SECONDS = 0.6f;

    /// <summary>Seconds of one pulse of the malus marker.</summary>
    public const float MALUS_PULSE_SECONDS = 0.7f;

    /// <summary>Side of the malus marker at rest, canvas units, and how much larger it grows at the height of a pulse.</summary>
    public const float MALUS_SIZE = 36f, MALUS_PULSE = 0.22f;

    public const string IDLE = "Idle", POP_RIGHT = "Pop Right", POP_LEFT = "Pop Left";
    public const string NO_MALUS = "No Malus", MALUS = "Malus Held";

    public static Template Template { get; } = new("Player Card", Build);

    private static readonly AnimatorController s_pop = new AnimatorController()
        .State(IDLE, new AnimationClip(0.1f, false, static (o, _) => Pop(o, 0f, 1f)), isDefault: true)
        .State(POP_RIGHT, new AnimationClip(POP_SECONDS, false, static (o, t) => Pop(o, t / POP_SECONDS, 1f)))
        .State(POP_LEFT, new AnimationClip(POP_SECONDS, false, static (o, t) => Pop(o, t / POP_SECONDS, -1f)))
        .Param(PlayerDisplay.SHOW_RIGHT, ParamKind.Trigger)
        .Param(PlayerDisplay.SHOW_LEFT, ParamKind.Trigger)
        .Transition(null, POP_RIGHT, static a => a.GetTrigger(PlayerDisplay.SHOW_RIGHT))
        .Transition(null, POP_LEFT, static a => a.GetTrigger(PlayerDisplay.SHOW_LEFT))
        .Transition(POP_RIGHT, POP_RIGHT, static a => a.GetTrigger(PlayerDisplay.SHOW_RIGHT))
        .Transition(POP_LEFT, POP_LEFT, static a => a.GetTrigger(PlayerDisplay.SHOW_LEFT));

    private static readonly AnimatorController s_malus = new AnimatorController()
        .State(NO_MALUS, new AnimationClip(0.1f, false, static (o, _) => Marker(o, 0f, 1f)), isDefault: true)
        .State(MALUS, new AnimationClip(MALUS_PULSE_SECONDS, true, static (o, t) => Marker(o, 1f, 1f + MALUS_PULSE * MathF.Sin(MathF.PI * t / MALUS_PULSE_SECONDS))))
        .Param(PlayerDisplay.MALUS_PARAM, ParamKind.Bool)
        .Transition(NO_MALUS, MALUS, static a => a.GetBool(PlayerDisplay.MALUS_PARAM))
        .Transition(MALUS, NO_MALUS, static a => !a.GetBool(PlayerDisplay.MALUS_PARAM));

    private static SceneObject Build()
    {
        var o = SceneObject.Create("Player Card", ui: true);
        var card = (UiRect)o.Transform;
        card.SizeDelta = new Vector2(WIDTH, HEIGHT);
        var display = o.AddComponent<PlayerDisplay>();

        var back = UiKit.Fill("Colour", card);
        display._background = UiKit.Panel(back, Color.White, CORNER_RADIUS);
        // The frame that marks the player whose turn it is: a white rim along the card's own edge, where the colour
        // shows around the dark inset. It stays within the card: in a column the next card stands right against it, and
        // a frame reaching outside would lie under one neighbour or over the other.
        var turn = UiKit.Fill("Turn Frame", card);
        UiKit.Picture(turn, s_turnRing ??= UiKit.Ring("Turn Ring", WIDTH, HEIGHT, CORNER_RADIUS, TURN_RIM));
        turn.Object.SetActive(false);
        display._turnFrame = turn.Object;
        var inset = UiKit.Rect("Inset", card, new Vector2(0f, 0.5f), new Vector2(262f, 88f), new Vector2(92f, 0f), new Vector2(0f, 0.5f));
        UiKit.Panel(inset, UiKit.Ink, 20f);

        var face = UiKit.Rect("Face", card, new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(50f, 0f));
        UiKit.Panel(face, new Color(1f, 1f, 1f, 0.28f), 40f);
        display._initial = UiKit.Text(UiKit.Fill("Initial", face), "?", 44, Color.White, bold: true);
        display._picture = UiKit.Panel(UiKit.Fill("Picture", face), Color.Clear, 0f);
        // The seat's mark on the picture's lower right rim, so the card reads without its colour. It stays within the
        // card (columns stand card against card, and the next card would cover what reaches below), under the initial
        // and left of the counters.
        var seat = UiKit.Rect("Seat Mark", face, new Vector2(1f, 0f), new Vector2(SEAT_MARK_SIZE, SEAT_MARK_SIZE), new Vector2(-4f, 6f));
        var seatMark = seat.Object.AddComponent<UiImage>();
        seat.Object.SetActive(false);
        var seatFollower = o.AddComponent<SeatMarkOnCard>();
        seatFollower.Display = display;
        seatFollower.Mark = seatMark;

        var name = UiKit.Rect("Nickname", card, new Vector2(0f, 0.5f), new Vector2(196f, 46f), new Vector2(106f, 21f), new Vector2(0f, 0.5f));
        display._name = UiKit.Text(name, "", 32, Color.White, TextAlign.Left, bold: true);
        display._nameWidth = 196f;
        display._nameWidthAlone = 236f;
        display._nameFontSize = 32;

        // The badge and its number are one object, so hiding the position hides its disc too.
        var badge = UiKit.Rect("Place", card, new Vector2(1f, 0.5f), new Vector2(44f, 44f), new Vector2(-30f, 21f));
        display._positionBack = UiKit.Panel(badge, display._positionBackColor, 12f);
        display._position = UiKit.Text(badge, "", 30, Color.White, bold: true);

        var score = UiKit.Rect("Score", card, new Vector2(0f, 0.5f), new Vector2(130f, 40f), new Vector2(106f, -22f), new Vector2(0f, 0.5f));
        display._score = UiKit.Text(score, "", 30, UiKit.Soft, TextAlign.Left, bold: true);

        var perfects = UiKit.Rect("Perfects", card, new Vector2(0f, 0.5f), new Vector2(100f, 40f), new Vector2(146f, -22f), new Vector2(0f, 0.5f));
        display._perfects = UiKit.Text(perfects, "", 30, UiKit.Gold, TextAlign.Left, bold: true);
        UiKit.Picture(UiKit.Rect("Star", perfects, new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(-22f, 0f)), UiKit.Star);
        // The perfects share the round score's place: a card shows one of them (the layouts say which).
        perfects.Object.SetActive(false);

        var total = UiKit.Rect("Games Won", card, new Vector2(1f, 0.5f), new Vector2(60f, 40f), new Vector2(-16f, -22f), new Vector2(1f, 0.5f));
        display._totalScore = UiKit.Text(total, "", 30, UiKit.Gold, TextAlign.Right, bold: true);
        UiKit.Picture(UiKit.Rect("Cup", total, new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(-8f, 0f)), UiKit.Trophy);

        display._scoreGroup = [score.Object, perfects.Object];
        display._totalScoreGroup = [total.Object];

        // On the counters' row, between the round score and the games won: within the dark inset even at the height of
        // its pulse, so it never reaches the turn frame nor, in a column, the card above or below.
        var marker = UiKit.Rect("Malus", card, new Vector2(0f, 0.5f), new Vector2(MALUS_SIZE, MALUS_SIZE), new Vector2(226f, -22f));
        marker.Object.AddComponent<UiGroup>().Alpha = 0f;
        UiKit.Panel(marker, new Color(1f, 0.33f, 0.12f, 1f), MALUS_SIZE / 2f);
        UiKit.Text(UiKit.Fill("Mark", marker), "!", 30, Color.White, bold: true);
        var malusAnimator = marker.Object.AddComponent<Animator>();
        malusAnimator.Controller = s_malus;
        display._malusAnimator = malusAnimator;

        var pop = UiKit.Rect("Score Pop-up", card, new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), Vector2.Zero);
        pop.Object.AddComponent<UiGroup>().Alpha = 0f;
        var (main, shadow) = UiKit.ShadowedText("Words", pop, new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), Vector2.Zero, "", 44, Color.White);
        display._scoreNotification = main;
        display._scoreNotificationShadow = shadow;
        var animator = o.AddComponent<Animator>();
        animator.Controller = s_pop;
        display._animator = animator;
        return o;
    }

    // The pop-up rises from beside the card and fades: quickly in, held, then out by the end.
    private static void Pop(SceneObject card, float t, float side)
    {
        if (card.Transform is not UiRect root) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is not UiRect pop || pop.Object.Name != "Score Pop-up") continue;
            // Idle and already hidden: nothing to write (this runs every frame on every card).
            if (t <= 0f && pop.Object.GetComponent<UiGroup>() is { Alpha: 0f }) return;
            var alpha = t <= 0f ? 0f : t < 0.15f ? t / 0.15f : t > 0.65f ? 1f - (t - 0.65f) / 0.35f : 1f;
            if (pop.Object.GetComponent<UiGroup>() is { } group) group.Alpha = Math.Clamp(alpha, 0f, 1f);
            var ease = UiKit.Smooth(t);
            pop.AnchoredPosition = new Vector2(side * (WIDTH / 2f + 150f + 30f * ease), 10f + 70f * ease);
        }
    }

    private static void Marker(SceneObject marker, float alpha, float scale)
    {
        if (alpha == 0f && marker.GetComponent<UiGroup>() is { Alpha: 0f }) return;
        if (marker.GetComponent<UiGroup>() is { } group) group.Alpha = alpha;
        marker.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
