namespace Plinth.Graphics;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's transform, in the world. A negative scale on an axis
/// mirrors it, as do <see cref="FlipX"/> and <see cref="FlipY"/>. Drawn back to front: depth (far first),
/// then <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>. Main thread only.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawableSlot
{
    /// <summary>The picture drawn; nothing is drawn while it is null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into every pixel (alpha included).</summary>
    public Color Color { get; set; } = new(1f, 1f, 1f);

    /// <summary>Mirrors the picture left to right, about its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom, about its pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Sorting layer: among drawables at the same depth, lower layers are drawn first.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Sorting order within the layer: lower orders are drawn first (further back).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material; an opaque handle compared by identity.</summary>
    public Material Material { get; set; } = Material.Default;

    int IDrawableSlot.SlotIndex { get; set; } = -1;

    long IDrawableSlot.Sequence => _sequence;

    private long _sequence;

    /// <inheritdoc />
    protected internal override void OnAdded() => _sequence = Drawables.NextSequence();

    /// <inheritdoc />
    protected internal override void OnEnable() => Drawables.Sprites.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Drawables.Sprites.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Drawables.Sprites.Remove(this);
}
