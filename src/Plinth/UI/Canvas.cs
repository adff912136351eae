using System.Numerics;

namespace Plinth.UI;

/// <summary>
/// The root of a screen overlay. Its children are laid out in canvas units on a
/// <see cref="ReferenceResolution"/> (1920×1080) canvas that is scaled to fit the window; a window of
/// another shape widens or heightens the canvas so that it fills the window. Canvas space has its origin at
/// the canvas centre, x right and y up. Canvases draw after the world, lower <see cref="SortOrder"/> first.
/// Put it on an object made with <c>ui: true</c>. Main thread only.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> s_live = new();
    private static long s_nextSequence;
    private long _sequence;
    private int _sortOrder;
    private Matrix4x4 _worldToCanvas = Matrix4x4.Identity;
    private int _inverseWorldVersion = int.MinValue;

    /// <summary>Bumped when a canvas goes live or stops being live, or changes its sort order.</summary>
    internal static int SetVersion;

    /// <summary>The canvas size the UI is designed for, canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>Canvases with lower values draw first (behind).</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            SetVersion++;
        }
    }

    /// <summary>Current canvas size in canvas units (the reference resolution until a screen is known).</summary>
    public Vector2 Size { get; private set; } = new(1920f, 1080f);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Live root canvases in drawing order. Main thread only.</summary>
    internal static IReadOnlyList<Canvas> All => s_live;

    /// <summary>
    /// The scale (screen pixels per canvas unit) and canvas size (canvas units) that fit
    /// <paramref name="reference"/> into a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.
    /// </summary>
    public static (float Scale, Vector2 Size) Fit(Vector2 reference, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f || reference.X <= 0f || reference.Y <= 0f) return (1f, reference);
        var scale = MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        return (scale, new Vector2(screenWidth / scale, screenHeight / scale));
    }

    /// <summary>Resizes the canvas for a screen of the given size in pixels (the renderer calls this each frame).</summary>
    internal void Resize(float screenWidth, float screenHeight)
    {
        var (scale, size) = Fit(ReferenceResolution, screenWidth, screenHeight);
        Scale = scale;
        if (size == Size) return;
        Size = size;
        UiSystem.NoteStructureChanged();
    }

    /// <summary>
    /// The matrix from <paramref name="t"/>'s own space to this canvas's space, from the transforms' world poses (kept by
    /// the transforms between writes). The canvas's own pose does not count: its rectangle is the canvas space.
    /// </summary>
    internal Matrix4x4 ToCanvas(Transform t)
    {
        var root = Transform;
        if (ReferenceEquals(t, root)) return Matrix4x4.Identity;
        var rootToWorld = root.LocalToWorld;
        if (rootToWorld.IsIdentity) return t.LocalToWorld;
        if (!root.IsWorldCurrent(_inverseWorldVersion))
        {
            Matrix4x4.Invert(rootToWorld, out _worldToCanvas);
            _inverseWorldVersion = root.WorldVersion;
        }

        return t.LocalToWorld * _worldToCanvas;
    }

    internal static int CompareDrawOrder(Canvas a, Canvas b)
    {
        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    }

    /// <inheritdoc />
    protected internal override void OnAdded()
    {
        _sequence = ++s_nextSequence;
        Size = ReferenceResolution;
        if (Transform is UiRect rect) rect.NoteCanvas(this);
        UiSystem.NoteStructureChanged();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
        SetVersion++;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        s_live.Remove(this);
        SetVersion++;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        s_live.Remove(this);
        SetVersion++;
    }
}
