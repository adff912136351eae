using System.Numerics;
using Plinth;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// Keeps the menu clear of the join card: while the card stands on the right, the right column of cards stands just
/// beside it, the carousel centres between the columns (smaller when they leave it too little room, its arrows on the
/// panel's edges when it would grow too small to read), and the
/// instructions and the hint line centre in the space left of the card (the open instructions may cover the left column
/// for as long as they are read). Lays out in the frame's update; draws nothing. Also marks the selected mode among the dots under the carousel (the menu animator's poses call it).
/// </summary>
public sealed class MenuLayout : Script
{
    /// <summary>Canvas units the join card takes from the right edge of the screen, with its margin.</summary>
    public const float JOIN_CARD_SPAN = 660f;

    /// <summary>Canvas units between the screen's edge and a column of cards.</summary>
    public const float MARGIN = 40f;

    /// <summary>Width of a column of cards.</summary>
    public const float COLUMN_WIDTH = 360f;

    /// <summary>Canvas units the carousel keeps from a column of cards on either side.</summary>
    public const float STAGE_GAP = 8f;

    /// <summary>Smallest scale of the carousel: its mode's line stays 30 px tall at 1080p, readable from the sofa.</summary>
    public const float MIN_STAGE_SCALE = 30f / MenuBuilder.TAGLINE_SIZE;

    /// <summary>Arrows' distance from the carousel's middle when the room is short: on the panel's edges, inside it.</summary>
    public const float TUCKED_ARROW_X = MenuBuilder.MODE_PANEL_WIDTH / 2f - MenuBuilder.ARROW_SIZE / 2f - 6f;

    internal UiRect? _stage;
    internal UiRect? _help;
    internal UiRect? _hint;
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
        var rightColumnUsed = (HalvaneCtrl.Model?.Players.Count ?? 0) > 4;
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
        if (_rightColumn != null) _rightColumn.AnchoredPosition = new Vector2(right - 1920f, _rightColumn.AnchoredPosition.Y);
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
