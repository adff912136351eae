using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// Keeps the menu clear of the join card: while the card stands on the right, the carousel centres in the space between
/// the left column of cards and the card, and the instructions and the hint line centre in the space left of the card
/// (the open instructions may cover the left column for as long as they are read). Beside the card there is no room for
/// a second column and a whole carousel: from the fifth player on, the cards stand in one column down the left, a little
/// closer together, so the mode's panel keeps its full size. Without the card the fifth to eighth cards stand in a right
/// column at the right edge, and the carousel centres between the two columns (smaller when they leave it too little
/// room, its arrows on the panel's edges when it would grow too small to read). Lays out in the frame's update; draws nothing. Also marks the selected mode among the dots under the carousel (the menu animator's poses call it).
/// </summary>
public sealed class MenuLayout : Script
{
    /// <summary>Canvas units the join card takes from the right edge of the screen, with its margin.</summary>
    public const float JOIN_CARD_SPAN = 660f;

    /// <summary>Canvas units between the screen's edge and a column of cards.</summary>
    public const float MARGIN = 40f;

    /// <summary>Width of a column of cards.</summary>
    public const float COLUMN_WIDTH = 360f;

    /// <summary>Canvas units between the tops of two card slots in a column of four.</summary>
    public const float SLOT_PITCH = 116f;

    /// <summary>Canvas units from the screen's top to a column of four cards.</summary>
    public const float COLUMN_TOP = 150f;

    /// <summary>Canvas units between the tops of two card slots while the whole party stands in one column.</summary>
    public const float ONE_COLUMN_PITCH = 106f;

    /// <summary>Canvas units from the screen's top to the one column of the whole party: its eighth card ends above the hint line.</summary>
    public const float ONE_COLUMN_TOP = 96f;

    /// <summary>Canvas units the carousel keeps from a column of cards on either side.</summary>
    public const float STAGE_GAP = 8f;

    /// <summary>Smallest scale of the carousel: its mode's line stays 30 px tall at 1080p, readable from the sofa.</summary>
    public const float MIN_STAGE_SCALE = 30f / MenuBuilder.TAGLINE_SIZE;

    /// <summary>Arrows' distance from the carousel's middle when the room is short: on the panel's edges, inside it.</summary>
    public const float TUCKED_ARROW_X = MenuBuilder.MODE_PANEL_WIDTH / 2f - MenuBuilder.ARROW_SIZE / 2f - 6f;

    internal UiRect? _stage;
    internal UiRect? _help;
    internal UiRect? _hint;
    internal UiRect? _leftColumn;
    internal UiRect? _rightColumn;
    internal UiImage[] _dots = [];
    internal UiRect[] _arrows = [];
    internal UiRect? _slider;
    internal (UiRect Rect, UiGroup Group)[] _panels = [];
    private JoinOverlay? _join;

    /// <summary>Canvas x of the middle of the space the menu's centre pieces use.</summary>
    public float StageCentre { get; private set; } = 960f;

    /// <summary>Canvas x of the middle of the instructions and of the hint line.</summary>
    public float HelpCentre { get; private set; } = 960f;

    /// <inheritdoc />
    protected override void Start() => Place();

    /// <inheritdoc />
    protected override void Update() => Place();

    private void Place()
    {
        _join ??= Scene.FindFirst<JoinOverlay>();
        var cardShown = _join is { IsCardShown: true };
        var right = cardShown ? 1920f - JOIN_CARD_SPAN : 1920f - MARGIN;
        var fifthSeated = (HalvaneCtrl.Model?.Players.Count ?? 0) > Players2Columns.SLOTS;
        var oneColumn = fifthSeated && cardShown;
        var rightColumnUsed = fifthSeated && !cardShown;
        PlaceColumns(oneColumn, right);
        var leftEdge = MARGIN + COLUMN_WIDTH;
        var rightEdge = rightColumnUsed ? right - COLUMN_WIDTH - MARGIN : (cardShown ? right : 1920f - leftEdge);
        StageCentre = (leftEdge + rightEdge) / 2f;
        var room = rightEdge - leftEdge - 2f * STAGE_GAP;
        var scale = MathF.Min(1f, room / MenuBuilder.CAROUSEL_WIDTH);
        // Short of room (many players beside the join card) the arrows move onto the panel's edges, so that the panel
        // alone sets the scale and its line stays readable.
        var tucked = scale < MIN_STAGE_SCALE;
        if (tucked) scale = MathF.Min(MIN_STAGE_SCALE, room / MenuBuilder.MODE_PANEL_WIDTH);
        for (var i = 0; i < _arrows.Length; i++)
        {
            var x = (i == 0 ? -1f : 1f) * (tucked ? TUCKED_ARROW_X : MenuBuilder.ARROW_X);
            if (_arrows[i].AnchoredPosition.X != x) _arrows[i].AnchoredPosition = new Vector2(x, MenuBuilder.PANEL_Y);
        }

        if (_stage != null)
        {
            _stage.AnchoredPosition = new Vector2(StageCentre - 960f, 0f);
            var size = new Vector3(scale, scale, 1f);
            if (_stage.LocalScale != size) _stage.LocalScale = size;
        }
        // Centred in the width left of the card, from the screen's left edge.
        var free = right + (cardShown ? 0f : MARGIN);
        HelpCentre = free / 2f;
        if (_help != null) _help.AnchoredPosition = new Vector2(HelpCentre - 960f, 0f);
        // While a game is being set up the join address stands in the corner: the hint line keeps to its right.
        if (_hint != null)
        {
            var hintCentre = _join?.ClearOfCorner(HelpCentre, _hint.SizeDelta.X) ?? HelpCentre;
            _hint.AnchoredPosition = new Vector2(hintCentre - 960f, _hint.AnchoredPosition.Y);
        }

        // Only the panel in the middle shows; a sliding pair cross-fades, so no neighbour peeks past a narrowed carousel.
        if (_slider == null) return;
        var at = _slider.AnchoredPosition.X;
        foreach (var (rect, group) in _panels)
            group.Alpha = Math.Clamp(1f - MathF.Abs(rect.AnchoredPosition.X + at) / MenuBuilder.PANEL_SPACING, 0f, 1f);
    }

    // The right column stands at the right, clear of the join card, or, while the card shows, carries on the left column
    // below its fourth slot; the cards glide to their new slots.
    private void PlaceColumns(bool oneColumn, float right)
    {
        var pitch = oneColumn ? ONE_COLUMN_PITCH : SLOT_PITCH;
        var top = oneColumn ? ONE_COLUMN_TOP : COLUMN_TOP;
        if (_leftColumn != null) Place(_leftColumn, new Vector2(MARGIN, -top), pitch);
        if (_rightColumn != null)
            Place(_rightColumn, oneColumn ? new Vector2(MARGIN + COLUMN_WIDTH - 1920f, -top - Players2Columns.SLOTS * pitch) : new Vector2(right - 1920f, -COLUMN_TOP), pitch);
    }

    private static void Place(UiRect column, Vector2 at, float pitch)
    {
        if (column.AnchoredPosition != at) column.AnchoredPosition = at;
        for (var i = 0; i < column.ChildCount; i++)
        {
            if (column.GetChild(i) is not UiRect slot) continue;
            var y = new Vector2(0f, -CardTemplate.HEIGHT / 2f - i * pitch);
            if (slot.AnchoredPosition != y) slot.AnchoredPosition = y;
        }
    }

    /// <summary>Shows dot <paramref name="selected"/> (ring order) big and gold, the others small; <paramref name="t"/> seconds into the pose.</summary>
    internal void ShowDot(int selected, float t)
    {
        var grow = MathF.Min(1f, t / 0.2f);
        for (var i = 0; i < _dots.Length; i++)
        {
            var rect = (UiRect)_dots[i].Transform;
            var on = i == selected;
            var size = on ? 24f + 14f * grow : 24f;
            rect.SizeDelta = new Vector2(size, size);
            _dots[i].CornerRadius = size / 2f;
            _dots[i].Color = on ? MenuKit.GOLD : new Color(1f, 1f, 1f, 0.55f);
        }
    }
}
