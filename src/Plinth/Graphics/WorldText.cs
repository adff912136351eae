using Plinth.UI;

namespace Plinth.Graphics;

/// <summary>
/// A line of text placed in the world (the tower height, for one). It sits at its object's position,
/// aligned horizontally by <see cref="Align"/> and centred vertically, and scales with perspective like a
/// sprite at the same depth. Sorted with the sprites. Main thread only.
/// </summary>
public sealed class WorldText : Component, IDrawableSlot
{
    /// <summary>The text; several lines are separated by '\n'.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line, in world units.</summary>
    public float Size { get; set; } = 0.5f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = new(1f, 1f, 1f);

    /// <summary>Which side of the text sits on the object's position.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws with the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Sorting layer, as for sprites.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Sorting order within the layer, as for sprites.</summary>
    public int SortingOrder { get; set; }

    int IDrawableSlot.SlotIndex { get; set; } = -1;

    long IDrawableSlot.Sequence => _sequence;

    private long _sequence;

    /// <inheritdoc />
    protected internal override void OnAdded() => _sequence = Drawables.NextSequence();

    /// <inheritdoc />
    protected internal override void OnEnable() => Drawables.Texts.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Drawables.Texts.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Drawables.Texts.Remove(this);
}
