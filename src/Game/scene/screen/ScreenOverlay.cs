/*
 * Builds two animated pieces of screen UI in code: a near-black cover and a hint pill with up to
 * two key caps. Build lays out both object trees, attaches ScreenFade and DropHint to hold the
 * parts they change, and gives each tree an Animator running one of the static controllers. From
 * then on two bools drive everything: the controllers pick a state, and its clip calls Darken or
 * Pose with the animated object and the clip time. DropHint separately rewrites digits, seat marks
 * and widths, so the layout numbers here and its SECOND_KEY_SHIFT must agree.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The screen director's two overlays: the black cover that fades the whole screen around scene changes (driven by
/// the director's own animator, bool "Visible") and the drop tutorial, a pill near the top of the screen that says
/// which key drops the hanging block (its animator's bool "show").
/// </summary>
internal static class ScreenOverlay
{
    /// <summary>Seconds the cover takes to clear or to darken; shorter than the director's one-second wait.</summary>
    public const float FADE_SECONDS = 0.5f;

    /// <summary>Seconds the tutorial takes to pop in or out.</summary>
    public const float HINT_SECONDS = 0.25f;

    /// <summary>Canvas units between the top of the screen and the top of the tutorial.</summary>
    public const float HINT_TOP = 150f;

    /// <summary>
    /// Transitions find their states by these names, so a state and each transition touching it
    /// must use the same constant.
    /// </summary>
    public const string COVERED = "Covered", FADE_IN = "Fade In", FADE_OUT = "Fade Out";
    public const string HIDDEN = "Hidden", APPEAR = "Appear", SHOWN = "Shown", HIDE = "Hide";

    private static readonly Color s_ink = new(0.11f, 0.13f, 0.22f, 0.86f);
    private static readonly Color s_keyFace = new(1f, 0.97f, 0.88f, 1f);
    private static readonly Color s_keyInk = new(0.16f, 0.18f, 0.28f, 1f);

    /// <summary>
    /// Nothing leads back to COVERED: after the first fade in, the bool only swaps FADE_IN and
    /// FADE_OUT. FADE_OUT ends at darkness 1, the same look as COVERED, and can therefore serve as
    /// the resting dark state.
    /// </summary>
    private static readonly AnimatorController s_fade = new AnimatorController()
        .State(COVERED, new AnimationClip(FADE_SECONDS, false, static (o, _) => Darken(o, 1f)), isDefault: true)
        .State(FADE_IN, new AnimationClip(FADE_SECONDS, false, static (o, t) => Darken(o, 1f - Smooth(t / FADE_SECONDS))))
        .State(FADE_OUT, new AnimationClip(FADE_SECONDS, false, static (o, t) => Darken(o, Smooth(t / FADE_SECONDS))))
        .Param(GameViewHandler.VISIBLE_PARAM, ParamKind.Bool)
        .Transition(COVERED, FADE_IN, static a => a.GetBool(GameViewHandler.VISIBLE_PARAM))
        .Transition(FADE_OUT, FADE_IN, static a => a.GetBool(GameViewHandler.VISIBLE_PARAM))
        .Transition(FADE_IN, FADE_OUT, static a => !a.GetBool(GameViewHandler.VISIBLE_PARAM));

    /// <summary>
    /// Poses meet where states hand over: APPEAR ends at alpha 1 and scale 0.85 + 0.15 = 1, which
    /// is where SHOWN's sine starts, so there is no jump. SHOWN then swings between 1.035 (at 0.4
    /// s) and 0.965 (at 1.2 s). HIDE ends at alpha 0 and goes straight to APPEAR when the bool
    /// returns, without passing through HIDDEN.
    /// </summary>
    private static readonly AnimatorController s_hint = new AnimatorController()
        .State(HIDDEN, new AnimationClip(HINT_SECONDS, false, static (o, _) => Pose(o, 0f, 1f)), isDefault: true)
        .State(APPEAR, new AnimationClip(HINT_SECONDS, false, static (o, t) => Pose(o, Smooth(t / HINT_SECONDS), 0.85f + 0.15f * Smooth(t / HINT_SECONDS))))
        // A slow breath while it waits, so the eye finds it.
        .State(SHOWN, new AnimationClip(1.6f, true, static (o, t) => Pose(o, 1f, 1f + 0.035f * MathF.Sin(MathF.PI * 2f * t / 1.6f))))
        .State(HIDE, new AnimationClip(HINT_SECONDS, false, static (o, t) => Pose(o, 1f - Smooth(t / HINT_SECONDS), 1f)))
        .Param(GameViewHandler.SHOW_PARAM, ParamKind.Bool)
        .Transition(HIDDEN, APPEAR, static a => a.GetBool(GameViewHandler.SHOW_PARAM))
        .Transition(HIDE, APPEAR, static a => a.GetBool(GameViewHandler.SHOW_PARAM))
        .Transition(APPEAR, HIDE, static a => !a.GetBool(GameViewHandler.SHOW_PARAM))
        .Transition(SHOWN, HIDE, static a => !a.GetBool(GameViewHandler.SHOW_PARAM))
        .Transition(APPEAR, SHOWN, static a => a.GetCurrentState().NormalizedTime >= 1f);

    /// <summary>Puts the cover and the tutorial under <paramref name="views"/>, the director's object, and hands them to <paramref name="director"/>.</summary>
    public static void Build(SceneObject views, GameViewHandler director)
    {
        var coverObject = SceneObject.Create("Screen Fade", views.Transform, ui: true);
        // Above the tutorial's 40 and the development displays' 90, so that the cover goes over
        // them too.
        coverObject.AddComponent<Canvas>().SortOrder = 100;
        var group = coverObject.AddComponent<UiGroup>();
        group.Alpha = 1f;
        var black = SceneObject.Create("Black", coverObject.Transform, ui: true);
        Stretch((UiRect)black.Transform);
        black.AddComponent<UiImage>().Color = new Color(0.02f, 0.03f, 0.06f, 1f);
        // ScreenFade and the Animator both sit on the director's object because Darken looks for
        // ScreenFade on the object being animated; on another object the lookup would find nothing
        // and the cover would stay at alpha 1.
        views.AddComponent<ScreenFade>().Cover = group;
        views.AddComponent<Animator>().Controller = s_fade;

        var hintCanvas = SceneObject.Create("Tutorial Canvas", views.Transform, ui: true);
        hintCanvas.AddComponent<Canvas>().SortOrder = 40;
        var hint = SceneObject.Create("Drop Tutorial", hintCanvas.Transform, ui: true);
        var rect = (UiRect)hint.Transform;
        // Anchor and pivot are both top centre, so when DropHint widens the pill it grows equally
        // to both sides and its top edge stays put.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(520f, 112f);
        rect.AnchoredPosition = new Vector2(0f, -HINT_TOP);
        hint.AddComponent<UiGroup>().Alpha = 0f;
        var pill = hint.AddComponent<UiImage>();
        pill.Color = s_ink;
        // Half the height of 112, which makes the ends full semicircles.
        pill.CornerRadius = 56f;

        // One-key layout along the pill, from its left edge: "Press" 36 to 186, cap 204 to 288,
        // "to drop" 306 to 502, leaving 18 of the 520. With two keys, "or" takes 296 to 356 and
        // the second cap 364 to 448; "to drop" moves by 160 to 466 and ends at 662 of 680, keeping
        // the same 18.
        Label(rect, "Press", new Vector2(36f, 0f), 150f, TextAlign.Right);
        var (cap, digit, markImage) = KeyCap(rect, "Key", 204f);
        // Two towers (NoMercy) have two droppers: "Press [a] or [b] to drop", each cap with its player's mark.
        var or = Label(rect, "or", new Vector2(296f, 0f), 60f, TextAlign.Center);
        var (secondCap, secondDigit, secondMark) = KeyCap(rect, "Second Key", 204f + DropHint.SECOND_KEY_SHIFT);
        or.Object.SetActive(false);
        secondCap.Object.SetActive(false);
        var after = Label(rect, "to drop", new Vector2(306f, 0f), 196f, TextAlign.Left);

        // Hangs below the pill: its bottom edge is 64 under the pill's and it is 52 tall, leaving
        // a gap of 12. Anchored to the centre, it stays in the middle when the pill widens.
        var phone = Child(rect, "Phone Line", new Vector2(0.5f, 0f), new Vector2(600f, 52f), new Vector2(0f, -64f));
        var phoneBack = phone.Object.AddComponent<UiImage>();
        phoneBack.Color = s_ink;
        phoneBack.CornerRadius = 26f;
        var phoneText = SceneObject.Create("Words", phone, ui: true).AddComponent<UiText>();
        Stretch((UiRect)phoneText.Transform);
        phoneText.Text = "or press the big button on your phone";
        phoneText.FontSize = 30;
        phoneText.Color = new Color(1f, 1f, 1f, 0.95f);

        // DropHint.Start takes the pill's width and the x of "to drop" as its one-key baseline and
        // adds the shift to them, so both must hold their one-key values here.
        var words = hint.AddComponent<DropHint>();
        words.Key = digit;
        words.Mark = markImage;
        words.SecondKey = secondDigit;
        words.SecondMark = secondMark;
        words.SecondCap = secondCap.Object;
        words.Or = or.Object;
        words.After = (UiRect)after.Transform;
        words.Pill = rect;
        words.PhoneLine = phone.Object;
        var animator = hint.AddComponent<Animator>();
        animator.Controller = s_hint;
        // The cover's animator needs no such handover, being on the director's own object.
        director._dropBlockTutorialAnimator = animator;
    }

    private static void Darken(SceneObject views, float alpha) => views.GetComponent<ScreenFade>()?.SetDarkness(alpha);

    /// <summary>
    /// Alpha goes through the group on the hint's root, so one value fades the pill together with
    /// its caps, words and phone line.
    /// </summary>
    private static void Pose(SceneObject hint, float alpha, float scale)
    {
        if (hint.GetComponent<UiGroup>() is { } group) group.Alpha = alpha;
        hint.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// Smoothstep: level at both ends, steepest in the middle; 0.25 gives 0.0625 × 2.5 = 0.156 and
    /// 0.5 gives 0.5. The clamp holds the end value if a clip's time runs past its length.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// With the anchors on opposite corners, a zero SizeDelta means exactly the parent's size, and
    /// the rect follows when the parent is resized.
    /// </summary>
    private static void Stretch(UiRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so position is the offset from a point of the parent to the
    /// same point of the child: with (0, 0.5), x is the distance between their left edges.
    /// </summary>
    private static UiRect Child(UiRect parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = (UiRect)SceneObject.Create(name, parent, ui: true).Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    // A key cap at x along the pill: its face, its digit and the seat mark on its corner, clear of the digit.
    private static (UiRect Cap, UiText Digit, UiImage Mark) KeyCap(UiRect pill, string name, float x)
    {
        var cap = Child(pill, name, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(x, 0f));
        var face = cap.Object.AddComponent<UiImage>();
        face.Color = s_keyFace;
        face.CornerRadius = 18f;
        var digit = SceneObject.Create("Digit", cap, ui: true).AddComponent<UiText>();
        Stretch((UiRect)digit.Transform);
        digit.FontSize = 60;
        digit.Bold = true;
        digit.Color = s_keyInk;
        // Hung from the cap's top right corner and pushed out by 30 both ways, the 46-unit mark
        // covers just 16 units of the cap. It starts inactive; DropHint shows it once the player
        // has a seat sprite.
        var mark = Child(cap, "Seat Mark", new Vector2(1f, 1f), new Vector2(46f, 46f), new Vector2(30f, 30f));
        var markImage = mark.Object.AddComponent<UiImage>();
        mark.Object.SetActive(false);
        return (cap, digit, markImage);
    }

    private static UiText Label(UiRect parent, string text, Vector2 position, float width, TextAlign align)
    {
        var rect = Child(parent, text, new Vector2(0f, 0.5f), new Vector2(width, 80f), position);
        var t = rect.Object.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 50;
        t.Bold = true;
        t.Align = align;
        t.Color = new Color(1f, 1f, 1f, 1f);
        return t;
    }
}
