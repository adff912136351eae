using System.Numerics;

namespace Plinth.UI;

/// <summary>
/// One image or text of the screen overlay, ready to draw. Its matrix and alpha are read from its rectangle when asked
/// for, so an entry stays right while the rectangle moves or fades between two layout passes. Main thread only.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Component source, UiRect rect, Canvas canvas)
    {
        Source = source;
        Rect = rect;
        Canvas = canvas;
    }

    /// <summary>The <see cref="UiImage"/> or <see cref="UiText"/>.</summary>
    public Component Source { get; }

    /// <summary>Its object's rectangle.</summary>
    public UiRect Rect { get; }

    /// <summary>The canvas it is drawn on.</summary>
    public Canvas Canvas { get; }

    /// <summary>From the rectangle's own space (canvas units, relative to its pivot) to canvas space (origin at the canvas centre, y up).</summary>
    public Matrix4x4 LocalToCanvas => Canvas.ToCanvas(Rect);

    /// <summary>Group alpha to multiply into its colour, 0..1, as of the last layout pass.</summary>
    public float Alpha => Rect.PassAlpha;
}
