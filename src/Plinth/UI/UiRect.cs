using System.Numerics;

namespace Plinth.UI;

/// <summary>
/// The transform of an object on the screen canvas (objects made with <c>ui: true</c>). Sizes and positions
/// are canvas units, y up. The rectangle's size is the parent's size × (<see cref="AnchorMax"/> −
/// <see cref="AnchorMin"/>) + <see cref="SizeDelta"/>; its <see cref="Pivot"/> sits
/// <see cref="AnchoredPosition"/> away from the anchor point, which is the point of the parent rectangle
/// at the anchors (between them by the pivot when they differ). The transform's local position follows from
/// that; writing <see cref="Transform.Position"/> or <see cref="Transform.LocalPosition"/> directly moves the
/// anchored position with it. When the parent's size changes (a window resize), the anchored position is kept
/// and the local position follows at the next layout pass. Main thread only.
/// </summary>
public class UiRect : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private int _syncedVersion = int.MinValue;
    private Canvas? _canvas;
    private Vector2 _size;
    // The tree version the cached size was worked out at; any change that can resize a rectangle bumps it.
    private int _sizeStamp = int.MinValue;

    // What the last layout pass found for this rectangle (see UiSystem): the full pass that visited it, its group alpha
    // (its own groups times its parent's), whether it was a root canvas, the enabled groups on its object (the first,
    // and whether there are more) and whether a layout there places its children.
    internal int PassStamp = int.MinValue;
    internal float PassAlpha = 1f;
    internal bool PassIsRoot;
    internal UiGroup? PassGroup;
    internal bool PassHasMoreGroups;
    internal bool PassHasLayout;

    /// <summary>True while the rectangle waits in the layout pass's list of moved rectangles.</summary>
    internal bool IsQueued;

    /// <summary>True while a group alpha on its object changed since the last layout pass.</summary>
    internal bool IsFaded;

    /// <summary>Lower-left anchor, as a fraction of the parent rectangle (0, 0) = its bottom-left corner.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle (1, 1) = its top-right corner.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The rectangle's own reference point, as a fraction of its size: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>Size added to the anchored span, canvas units (with equal anchors it is the size).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            _anchored = value;
            Apply();
        }
    }

    /// <summary>Size of the rectangle, canvas units (before the transform's scale).</summary>
    public Vector2 Size
    {
        get
        {
            var stamp = UiSystem.TreeVersion;
            if (_sizeStamp == stamp) return _size;
            _size = CanvasHere is { } canvas ? canvas.Size : ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            _sizeStamp = stamp;
            return _size;
        }
    }

    /// <summary>The rectangle in its own space, relative to the pivot, canvas units: X, Y is its bottom-left corner.</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get
        {
            var size = Size;
            return (-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 ParentSize => Parent is UiRect p ? p.Size : new Vector2(1920f, 1080f);

    private bool IsCanvasRoot => CanvasHere != null;

    // The canvas on this rectangle's own object, kept from when it was added: sizes and positions ask for it on
    // every read, and a component search there would walk the object's components each time.
    private Canvas? CanvasHere
    {
        get
        {
            if (_canvas is { IsDestroyed: true }) _canvas = Object.GetComponent<Canvas>();
            return _canvas;
        }
    }

    /// <summary>Remembers a canvas added to this rectangle's object (the first one counts, as a component search would find it).</summary>
    internal void NoteCanvas(Canvas canvas) => _canvas ??= canvas;

    /// <summary>Puts the local position where the anchors and anchored position say (a parent may have resized). Called by the layout pass.</summary>
    internal void Refresh()
    {
        Sync();
        Apply();
    }

    /// <inheritdoc />
    private protected override void OnTouched() => UiSystem.NoteMoved(this);

    // Point of the parent's space (relative to the parent's pivot) that the anchored position is measured from.
    private Vector2 AnchorPoint()
    {
        if (Parent is not UiRect parent) return Vector2.Zero;
        var parentSize = parent.Size;
        var parentMin = -parent.Pivot * parentSize;
        return parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        if (field != value)
        {
            field = value;
            _sizeStamp = int.MinValue;
            // Children are sized and placed from this rectangle, and a layout places its children by their sizes and
            // pivots: either way more than this one rectangle moves, and the next pass lays out the whole tree again.
            // A lone rectangle only moves itself, which the write below reports.
            if (ChildCount > 0 || Parent is UiRect { Object: var parent } && parent.GetComponent<UiLayout>() != null) UiSystem.NoteStructureChanged();
        }

        Apply();
    }

    // Takes up pose writes made through the transform since the last time this rectangle placed itself.
    private void Sync()
    {
        if (_syncedVersion == Version || IsCanvasRoot) return;
        var local = LocalPosition;
        // A new rectangle that nothing has moved yet starts on its anchor point, anchored position (0, 0).
        var fresh = _syncedVersion == int.MinValue && local.X == 0f && local.Y == 0f;
        if (!fresh) _anchored = new Vector2(local.X, local.Y) - AnchorPoint();
        _syncedVersion = Version;
    }

    private void Apply()
    {
        if (IsCanvasRoot) return;
        var target = AnchorPoint() + _anchored;
        var local = LocalPosition;
        if (local.X != target.X || local.Y != target.Y) LocalPosition = new Vector3(target.X, target.Y, local.Z);
        _syncedVersion = Version;
    }
}
