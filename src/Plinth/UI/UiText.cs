namespace Plinth.UI;

/// <summary>
/// A text drawn in its object's <see cref="UiRect"/>: aligned horizontally by <see cref="Align"/>, centred
/// vertically, optionally wrapped at the rectangle's width. Numbers shown should be formatted with the
/// invariant culture. Main thread only.
/// </summary>
public sealed class UiText : Component
{
    /// <summary>The text; '\n' starts a new line.</summary>
    public string Text { get; set; } = "";

    /// <summary>Line height, canvas units.</summary>
    public int FontSize { get; set; } = 32;

    /// <summary>Text colour (multiplied by the group alpha).</summary>
    public Color Color { get; set; } = new(1f, 1f, 1f);

    /// <summary>Horizontal alignment in the rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Breaks lines between words so that none is wider than the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Draws with the bold face.</summary>
    public bool Bold { get; set; }

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.NoteStructureChanged();

    /// <inheritdoc />
    protected internal override void OnDisable() => UiSystem.NoteStructureChanged();
}
