namespace Plinth.Graphics;

/// <summary>A drawable's place in its <see cref="DrawableSet{T}"/> and its creation number (the last tie-break of the draw order).</summary>
internal interface IDrawableSlot
{
    int SlotIndex { get; set; }

    long Sequence { get; }
}
