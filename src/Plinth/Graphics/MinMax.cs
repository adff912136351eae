namespace Plinth.Graphics;

/// <summary>A value drawn at random between two constants (both included); Min equal to Max is a constant.</summary>
/// <param name="Min">One end of the range.</param>
/// <param name="Max">The other end (it may be below <paramref name="Min"/>).</param>
public readonly record struct MinMax(float Min, float Max)
{
    /// <summary>A constant: both ends at <paramref name="value"/>.</summary>
    public MinMax(float value) : this(value, value) { }

    /// <summary>The value at fraction <paramref name="t"/> (0..1) of the way from Min to Max.</summary>
    public float At(float t) => Min + (Max - Min) * t;
}
