using System.Numerics;

namespace Plinth.UI;

/// <summary>
/// Places the active children of its object's <see cref="UiRect"/> in a column, a row or a grid at each
/// layout pass. Children get anchors at the parent's top-left corner and an anchored position; in a grid they
/// also get the cell size. The block of children sits in the parent rectangle by <see cref="ChildAlignment"/>.
/// Main thread only.
/// </summary>
public sealed class UiLayout : Component
{
    private LayoutKind _kind;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private int _columns;
    private Vector2 _childAlignment = new(0f, 1f);
    // Kept between passes, so that placing the children allocates nothing once they are big enough.
    private readonly List<UiRect> _children = new();
    private Vector2[] _sizes = [];
    private Vector2[] _corners = [];

    /// <summary>The layout pass that last placed the children (a pass places them at most once for moved children).</summary>
    internal int AppliedInUpdate = int.MinValue;

    /// <summary>Column, row or grid.</summary>
    public LayoutKind Kind
    {
        get => _kind;
        set => Change(ref _kind, value);
    }

    /// <summary>Size of a grid cell, canvas units (grid only).</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => Change(ref _cellSize, value);
    }

    /// <summary>Gap between neighbours, canvas units: x between columns, y between rows.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    /// <summary>Grid columns; 0 fits as many as the parent's width allows.</summary>
    public int Columns
    {
        get => _columns;
        set => Change(ref _columns, value);
    }

    /// <summary>Where the block of children sits in the parent, as a fraction: (0, 1) top-left (the default), (0.5, 0.5) centre, (1, 0) bottom-right. Also aligns children across a column or row.</summary>
    public Vector2 ChildAlignment
    {
        get => _childAlignment;
        set => Change(ref _childAlignment, value);
    }

    /// <summary>
    /// Computes where children go: for each child size (canvas units) the offset of its top-left corner from the
    /// container's top-left corner, x right and y <em>down</em>. Grid cells take <paramref name="cellSize"/>.
    /// Pure.
    /// </summary>
    public static Vector2[] Arrange(LayoutKind kind, Vector2 container, ReadOnlySpan<Vector2> childSizes, Vector2 cellSize, Vector2 spacing, int columns, Vector2 alignment)
    {
        var result = new Vector2[childSizes.Length];
        Arrange(kind, container, childSizes, cellSize, spacing, columns, alignment, result);
        return result;
    }

    // The same as the public Arrange, into a buffer of at least as many entries as there are children.
    private static void Arrange(LayoutKind kind, Vector2 container, ReadOnlySpan<Vector2> childSizes, Vector2 cellSize, Vector2 spacing, int columns, Vector2 alignment, Span<Vector2> result)
    {
        var n = childSizes.Length;
        if (n == 0) return;
        var alignDown = 1f - alignment.Y;
        switch (kind)
        {
            case LayoutKind.Vertical:
            {
                float width = 0f, height = spacing.Y * (n - 1);
                foreach (var s in childSizes)
                {
                    width = MathF.Max(width, s.X);
                    height += s.Y;
                }

                var origin = new Vector2((container.X - width) * alignment.X, (container.Y - height) * alignDown);
                var y = 0f;
                for (var i = 0; i < n; i++)
                {
                    result[i] = origin + new Vector2((width - childSizes[i].X) * alignment.X, y);
                    y += childSizes[i].Y + spacing.Y;
                }

                break;
            }

            case LayoutKind.Horizontal:
            {
                float width = spacing.X * (n - 1), height = 0f;
                foreach (var s in childSizes)
                {
                    width += s.X;
                    height = MathF.Max(height, s.Y);
                }

                var origin = new Vector2((container.X - width) * alignment.X, (container.Y - height) * alignDown);
                var x = 0f;
                for (var i = 0; i < n; i++)
                {
                    result[i] = origin + new Vector2(x, (height - childSizes[i].Y) * alignDown);
                    x += childSizes[i].X + spacing.X;
                }

                break;
            }

            default:
            {
                var cols = columns > 0
                    ? columns
                    : Math.Max(1, (int)MathF.Floor((container.X + spacing.X) / MathF.Max(cellSize.X + spacing.X, 1e-3f)));
                var used = Math.Min(cols, n);
                var rows = (n + cols - 1) / cols;
                var block = new Vector2(used * cellSize.X + (used - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
                var origin = new Vector2((container.X - block.X) * alignment.X, (container.Y - block.Y) * alignDown);
                for (var i = 0; i < n; i++)
                {
                    result[i] = origin + new Vector2(i % cols * (cellSize.X + spacing.X), i / cols * (cellSize.Y + spacing.Y));
                }

                break;
            }
        }
    }

    /// <summary>Places the active children of this object now (the layout pass calls it before drawing).</summary>
    public void Apply()
    {
        if (Transform is not UiRect parent) return;
        var children = _children;
        children.Clear();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) is UiRect r && r.Object.ActiveSelf) children.Add(r);
        }

        var n = children.Count;
        if (_sizes.Length < n)
        {
            _sizes = new Vector2[n];
            _corners = new Vector2[n];
        }

        // Anchors first: a child stretched by its own anchors is measured at the size the layout leaves it.
        var topLeft = new Vector2(0f, 1f);
        foreach (var child in children)
        {
            if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
            if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
            if (Kind == LayoutKind.Grid && child.SizeDelta != CellSize) child.SizeDelta = CellSize;
        }

        var sizes = _sizes.AsSpan(0, n);
        var corners = _corners.AsSpan(0, n);
        for (var i = 0; i < n; i++) sizes[i] = Kind == LayoutKind.Grid ? CellSize : children[i].Size;
        Arrange(Kind, parent.Size, sizes, CellSize, Spacing, Columns, ChildAlignment, corners);
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var size = sizes[i];
            var pivot = child.Pivot;
            child.AnchoredPosition = new Vector2(corners[i].X + pivot.X * size.X, -corners[i].Y - (1f - pivot.Y) * size.Y);
        }

        // Nothing keeps a reference to a child between passes.
        children.Clear();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.NoteStructureChanged();

    /// <inheritdoc />
    protected internal override void OnDisable() => UiSystem.NoteStructureChanged();

    private static void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UiSystem.NoteStructureChanged();
    }
}
