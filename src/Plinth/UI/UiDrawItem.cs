using System.Numerics;

namespace Plinth.UI;

/// <summary>One image or text of the screen overlay, ready to draw.</summary>
/// <param name="Source">The <see cref="UiImage"/> or <see cref="UiText"/>.</param>
/// <param name="Rect">Its object's rectangle.</param>
/// <param name="LocalToCanvas">From the rectangle's own space (canvas units, relative to its pivot) to canvas space (origin at the canvas centre, y up).</param>
/// <param name="Alpha">Group alpha to multiply into its colour, 0..1.</param>
/// <param name="Canvas">The canvas it is drawn on.</param>
public readonly record struct UiDrawItem(Component Source, UiRect Rect, Matrix4x4 LocalToCanvas, float Alpha, Canvas Canvas);
