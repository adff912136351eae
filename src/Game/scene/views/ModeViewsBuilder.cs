/*
 * Composes the play screens once, when Build is called: each helper creates canvases and rects
 * under a parent, adds the view components and fills their fields with the objects just made.
 * Build makes the results screens first, because each mode's view is given its own, then leaves
 * the finished views with the director. Movement comes from the static animator controllers, whose
 * clips call the small pose functions at the end of the class with the animated object and the
 * clip's time. Those functions keep no state, so one controller can drive several objects.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The screens of play: the layer the player cards float on, the Coop, Selfish and NoMercy views with their overlays
/// (columns of card slots, the gauge, team scores, the countdown, the warning glows) and their results screens. Hands
/// each to the screen director. Only composition: what each view holds and where it sits.
/// </summary>
public static class ModeViewsBuilder
{
    /// <summary>Centre of a card column, canvas units from the screen's side.</summary>
    public const float COLUMN_INSET = 210f;

    /// <summary>Card slot heights from the screen's middle, top first.</summary>
    public static readonly float[] SlotHeights = [320f, 200f, 80f, -40f];

    /// <summary>
    /// A team may hold the whole party: eight slots a side, card against card, the last clear of the join address in the
    /// corner below it.
    /// </summary>
    public static readonly float[] TeamSlotHeights = [300f, 200f, 100f, 0f, -100f, -200f, -300f, -400f];

    public const string COUNT_IDLE = "Idle", COUNT_POP = "Pop";
    public const string WARNING_OFF = "Calm", WARNING_ON = "Warning";

    /// <summary>The pop of a countdown digit: big at each new digit, settling in 0.35 s.</summary>
    internal static AnimatorController CountPop => s_countPop;

    /// <summary>
    /// The pop starts at 1.45 times normal size and shrinks along UiKit.Smooth. The transition from
    /// the pop to itself covers a trigger that arrives while a digit is still popping. Nothing
    /// leads back to idle: the clip does not loop, and the next trigger starts the next pop.
    /// </summary>
    private static readonly AnimatorController s_countPop = new AnimatorController()
        .State(COUNT_IDLE, new AnimationClip(0.1f, false, static (o, _) => Scale(o, 1f)), isDefault: true)
        .State(COUNT_POP, new AnimationClip(0.35f, false, static (o, t) => Scale(o, 1.45f - 0.45f * UiKit.Smooth(t / 0.35f))))
        .Param(ViewNoMercy.POP_TRIGGER, ParamKind.Trigger)
        .Transition(null, COUNT_POP, static a => a.GetTrigger(ViewNoMercy.POP_TRIGGER))
        .Transition(COUNT_POP, COUNT_POP, static a => a.GetTrigger(ViewNoMercy.POP_TRIGGER));

    /// <summary>
    /// While the warning is on, alpha swings between 0.5 and 1: 0.75 at the start, 1 at 0.2 s, 0.5
    /// at 0.6 s and 0.75 again at 0.8 s, so the loop closes without a jump. The calm state writes
    /// 0, which clears whatever alpha the pulse had reached.
    /// </summary>
    private static readonly AnimatorController s_warning = new AnimatorController()
        .State(WARNING_OFF, new AnimationClip(0.1f, false, static (o, _) => Glow(o, 0f)), isDefault: true)
        .State(WARNING_ON, new AnimationClip(0.8f, true, static (o, t) => Glow(o, 0.75f + 0.25f * MathF.Sin(MathF.PI * 2f * t / 0.8f))))
        .Param(ViewNoMercyIngame.WARNING_PARAM, ParamKind.Bool)
        .Transition(WARNING_OFF, WARNING_ON, static a => a.GetBool(ViewNoMercyIngame.WARNING_PARAM))
        .Transition(WARNING_ON, WARNING_OFF, static a => !a.GetBool(ViewNoMercyIngame.WARNING_PARAM));

    /// <summary>
    /// A single looping state without parameters: the sparkles ride whenever their animator runs.
    /// The clip's time is divided by its length, so Sparkle receives a share from 0 to 1; change
    /// both 0.9 values together.
    /// </summary>
    private static readonly AnimatorController s_sparkles = new AnimatorController()
        .State("Ride", new AnimationClip(0.9f, true, static (o, t) => Sparkle(o, t / 0.9f)), isDefault: true);

    private static readonly AnimatorController s_burst = new AnimatorController()
        .State("Burst", new AnimationClip(0.5f, true, static (o, t) => Burst(o, t / 0.5f)), isDefault: true);

    /// <summary>Builds the play screens under <paramref name="views"/> (the director's object) and hands them to <paramref name="director"/>.</summary>
    public static void Build(SceneObject views, GameViewHandler director)
    {
        Templates.Register(CardTemplate.Template);
        Templates.Register(ResultsBuilder.LineTemplate);
        director._playerDisplayPrefab = CardTemplate.Template;
        // The cards get one canvas of their own and are not built into the views. The slots inside
        // the views are empty rects that only mark places.
        director._displaysContainer = UiKit.Canvas("Player Cards", views.Transform, 20).Transform;

        var coopResults = ResultsBuilder.Coop(views.Transform);
        var selfishResults = ResultsBuilder.Selfish(views.Transform);
        var noMercyResults = ResultsBuilder.NoMercy(views.Transform);
        director._viewCoop = Coop(views.Transform, coopResults);
        director._viewSelfish = Selfish(views.Transform, selfishResults);
        director._viewNoMercy = NoMercy(views.Transform, noMercyResults);
    }

    private static ViewCoop Coop(Transform parent, AbstractLocalView results)
    {
        var o = UiKit.Canvas("Coop View", parent, 10);
        var view = o.AddComponent<ViewCoop>();
        view._results = results;
        // The extra 40 units make room for the gauge. A card's outer edge then lies 250 - 180 = 70
        // units from the right side, just clear of the gauge, which spans 20 to 68. At the plain
        // inset the edge would be at 30, over the gauge.
        view._playersColumns = Columns(o.Transform, SlotHeights, rightInset: COLUMN_INSET + 40f);
        view._jaugeHandler = Gauge(o.Transform);
        return view;
    }

    private static ViewSelfish Selfish(Transform parent, AbstractLocalView results)
    {
        var o = UiKit.Canvas("Selfish View", parent, 10);
        var view = o.AddComponent<ViewSelfish>();
        view._results = results;
        view._playersColumns = Columns(o.Transform, SlotHeights, rightInset: COLUMN_INSET);
        return view;
    }

    private static ViewNoMercy NoMercy(Transform parent, AbstractLocalView results)
    {
        var o = UiKit.Canvas("NoMercy View", parent, 10);
        var view = o.AddComponent<ViewNoMercy>();
        view._results = results;

        // Glows, team scores and card columns share this parent, while the countdown hangs
        // directly from the view's canvas, so either can be shown without the other. Anchors at
        // opposite corners with a zero size delta stretch it over the whole canvas, which the
        // side-anchored children rely on.
        var ingameObject = SceneObject.Create("In Play", o.Transform, ui: true);
        var ingameRect = (UiRect)ingameObject.Transform;
        ingameRect.AnchorMin = Vector2.Zero;
        ingameRect.AnchorMax = Vector2.One;
        ingameRect.SizeDelta = Vector2.Zero;
        var ingame = ingameObject.AddComponent<ViewNoMercyIngame>();
        ingame._warningLeft = WarningGlow(ingameRect, left: true);
        ingame._warningRight = WarningGlow(ingameRect, left: false);
        ingame._scoreLeft = TeamScore(ingameRect, "Left team", left: true);
        ingame._scoreRight = TeamScore(ingameRect, "Right team", left: false);
        var columns = ingameObject.AddComponent<TeamColumns>();
        columns._playersLeft = Slots("Left Slots", ingameRect, new Vector2(0f, 0.5f), COLUMN_INSET, TeamSlotHeights);
        columns._playersRight = Slots("Right Slots", ingameRect, new Vector2(1f, 0.5f), -COLUMN_INSET, TeamSlotHeights);
        ingame._players = columns;
        view._ingame = ingame;

        var cooldown = UiKit.Rect("Countdown", (UiRect)o.Transform, new Vector2(0.5f, 0.5f), new Vector2(500f, 480f), new Vector2(0f, 60f));
        var (digit, shadow) = UiKit.ShadowedText("Digit", cooldown, new Vector2(0.5f, 0.5f), new Vector2(500f, 480f), Vector2.Zero, "3", 420, Color.White);
        // Both texts are handed over because the shadow is a separate text: a digit written to
        // only one of them would show two different numbers.
        view._textsCooldown = [shadow, digit];
        // The animator sits on the rect that holds both texts, so digit and shadow scale together
        // about the same centre.
        var pop = cooldown.Object.AddComponent<Animator>();
        pop.Controller = s_countPop;
        view._cooldownAnimator = pop;
        view._cooldown = cooldown.Object;
        return view;
    }

    private static Players2Columns Columns(Transform parent, float[] heights, float rightInset)
    {
        var o = SceneObject.Create("Columns", parent, ui: true);
        var rect = (UiRect)o.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var columns = o.AddComponent<Players2Columns>();
        columns._playersLeft = Slots("Left Slots", rect, new Vector2(0f, 0.5f), COLUMN_INSET, heights);
        columns._playersRight = Slots("Right Slots", rect, new Vector2(1f, 0.5f), -rightInset, heights);
        return columns;
    }

    /// <summary>
    /// Makes one empty rect per height, in the order of the array, so a slot's child index is its
    /// index in the heights while its name counts from 1. The column is centred vertically on its
    /// anchor, which makes each height an offset from the middle of the screen. The sign of x
    /// matters: positive from the left side, negative from the right.
    /// </summary>
    internal static Transform Slots(string name, UiRect parent, Vector2 anchor, float x, float[] heights)
    {
        var column = UiKit.Rect(name, parent, anchor, new Vector2(CardTemplate.WIDTH, 10f), new Vector2(x, 0f));
        for (int i = 0; i < heights.Length; i++)
            UiKit.Rect("Slot " + (i + 1), column, new Vector2(0.5f, 0.5f), new Vector2(CardTemplate.WIDTH, CardTemplate.HEIGHT), new Vector2(0f, heights[i]));
        return column;
    }

    // A vertical bar at the right edge: its 9.5-unit rectangle scales to 97 at most, from its base 460 units below the middle.
    private static JaugeHandler Gauge(Transform parent)
    {
        var gauge = UiKit.Rect("Gauge", (UiRect)parent, new Vector2(1f, 0.5f), new Vector2(48f, 946f), new Vector2(-44f, 0f));
        UiKit.Panel(gauge, UiKit.Ink, 24f);
        var handler = gauge.Object.AddComponent<JaugeHandler>();
        // The pivot on the lower edge makes the bar grow upward only. At full scale it is 9.5 × 97
        // = 921.5 units tall and ends about 461 above the middle, inside the gauge's half height
        // of 473. Its corners are square, since vertical scaling would stretch rounded ones.
        var bar = UiKit.Rect("Fill", gauge, new Vector2(0.5f, 0.5f), new Vector2(34f, 9.5f), new Vector2(0f, JaugeHandler.PARTICLES_BASE), new Vector2(0.5f, 0f));
        bar.LocalScale = new Vector3(1f, JaugeHandler.JAUGE_MIN, 0f);
        UiKit.Panel(bar, UiKit.Gold, 0f);
        handler._jauge = bar;

        // A sibling of the bar, not its child: under the bar the sparkles would be stretched by
        // its vertical scale. They start at the bar's base.
        var sparkles = UiKit.Rect("Filling Particles", gauge, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, JaugeHandler.PARTICLES_BASE));
        for (int i = 0; i < 3; i++)
            UiKit.Picture(UiKit.Rect("Sparkle " + i, sparkles, new Vector2(0.5f, 0.5f), new Vector2(26f, 26f), Vector2.Zero), UiKit.Disc, new Color(1f, 0.95f, 0.6f, 1f));
        sparkles.Object.AddComponent<Animator>().Controller = s_sparkles;
        handler._fillingParticles = sparkles;

        var burst = UiKit.Rect("Full Burst", gauge, new Vector2(0.5f, 0.5f), new Vector2(240f, 240f), new Vector2(0f, 300f));
        // Burst fades through this group; without it the disc would grow but stay opaque.
        burst.Object.AddComponent<UiGroup>();
        UiKit.Picture(burst, UiKit.Disc, new Color(1f, 0.9f, 0.45f, 1f));
        burst.Object.AddComponent<Animator>().Controller = s_burst;
        handler._fullParticles = burst.Object;
        handler._fullSound = SceneKit.Sound(gauge.Object, SoundBank.GAUGE_FULL);
        return handler;
    }

    internal static Animator WarningGlow(UiRect parent, bool left)
    {
        var glow = (UiRect)SceneObject.Create(left ? "Warning Left" : "Warning Right", parent, ui: true).Transform;
        // Equal x anchors pin the glow to one side, and y anchors from 0 to 1 stretch it over the
        // full height. With the pivot on that same side, the 300 units of width reach inward from
        // the screen's edge.
        glow.AnchorMin = new Vector2(left ? 0f : 1f, 0f);
        glow.AnchorMax = new Vector2(left ? 0f : 1f, 1f);
        glow.Pivot = new Vector2(left ? 0f : 1f, 0.5f);
        glow.SizeDelta = new Vector2(300f, 0f);
        glow.AnchoredPosition = Vector2.Zero;
        glow.Object.AddComponent<UiGroup>().Alpha = 0f;
        UiKit.Picture(glow, left ? UiKit.GlowLeft : UiKit.GlowRight);
        var animator = glow.Object.AddComponent<Animator>();
        animator.Controller = s_warning;
        return animator;
    }

    private static UiText[] TeamScore(UiRect parent, string label, bool left)
    {
        // Flush with the outer edge of the column of cards below it, as far as it goes from the crane masts in the middle.
        const float PILL_WIDTH = 260f, INSET = COLUMN_INSET - (CardTemplate.WIDTH - PILL_WIDTH) / 2f;
        // The inset works out at 210 - (360 - 260) / 2 = 160, which puts the pill's outer edge at
        // 160 - 130 = 30 units from the side, the same as a card's 210 - 180. Only the score text
        // is returned; the label keeps the wording given here.
        var pill = UiKit.Rect(label, parent, new Vector2(left ? 0f : 1f, 1f), new Vector2(PILL_WIDTH, 130f), new Vector2(left ? INSET : -INSET, -90f));
        UiKit.Panel(pill, UiKit.Ink, 28f);
        UiKit.Text(UiKit.Rect("Label", pill, new Vector2(0.5f, 1f), new Vector2(240f, 40f), new Vector2(0f, -26f)), label, 30, UiKit.Soft, bold: true);
        var score = UiKit.Text(UiKit.Rect("Score", pill, new Vector2(0.5f, 0f), new Vector2(240f, 84f), new Vector2(0f, 46f)), "0", 72, Color.White, bold: true);
        return [score];
    }

    private static void Scale(SceneObject o, float s) => o.Transform.LocalScale = new Vector3(s, s, 1f);

    private static void Glow(SceneObject o, float alpha)
    {
        if (o.GetComponent<UiGroup>() is { } group) group.Alpha = alpha;
    }

    private static void Sparkle(SceneObject o, float t)
    {
        var rect = o.Transform;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            // The dots run a third of a cycle apart: at t = 0.5 their phases are 0.5, 0.83 and
            // 0.17. The remainder wraps each dot back to the bottom on its own, so the loop has no
            // visible seam.
            var phase = (t + i / 3f) % 1f;
            if (rect.GetChild(i) is UiRect dot)
            {
                // Dots stand at -12, 0 and 12 across and climb from 4 to 50 units while shrinking
                // from full size toward 0.4. The offsets and thirds are laid out for the three
                // dots Gauge creates.
                dot.AnchoredPosition = new Vector2((i - 1) * 12f, 4f + 46f * phase);
                var s = 1f - phase * 0.6f;
                dot.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }

    /// <summary>
    /// Grows the disc while fading it evenly to nothing, so the jump back to the small size happens
    /// when it is invisible. The clip loops, repeating the burst every half second while the
    /// animator runs.
    /// </summary>
    private static void Burst(SceneObject o, float t)
    {
        var s = 0.4f + 0.9f * UiKit.Smooth(t);
        o.Transform.LocalScale = new Vector3(s, s, 1f);
        if (o.GetComponent<UiGroup>() is { } group) group.Alpha = 1f - t;
    }
}
