namespace Plinth.Graphics;

/// <summary>
/// A rectangle of whole pixels in a picture: <see cref="X"/>, <see cref="Y"/> is its top-left corner
/// (y grows downward, as in <see cref="Image"/>), <see cref="W"/> × <see cref="H"/> its size in pixels.
/// </summary>
public readonly record struct RectI(int X, int Y, int W, int H)
{
    /// <summary>One past the right-most column, in pixels.</summary>
    public int Right => X + W;

    /// <summary>True when the rectangle is non-empty and lies wholly inside a picture of the given size in pixels.</summary>
    public bool FitsIn(int width, int height) => W > 0 && H > 0 && X >= 0 && Y >= 0 && (long)X + W <= width && (long)Y + H <= height;
}
