using Plinth.Graphics;

namespace Plinth.UI;

/// <summary>
/// A picture stretched over its object's <see cref="UiRect"/>, or a plain coloured rectangle when
/// <see cref="Sprite"/> is null. Main thread only.
/// </summary>
public sealed class UiImage : Component
{
    /// <summary>The picture; null draws a solid rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint (or fill colour), multiplied by the group alpha.</summary>
    public Color Color { get; set; } = new(1f, 1f, 1f);

    /// <summary>Corner radius of a solid rectangle, canvas units (0 = square corners; pictures are drawn square).</summary>
    public float CornerRadius { get; set; }

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.NoteStructureChanged();

    /// <inheritdoc />
    protected internal override void OnDisable() => UiSystem.NoteStructureChanged();
}
