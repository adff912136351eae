namespace Vantora.GameLogic;

/// <summary>Drawing-order offsets that put a nib behind, inside or in front of its block.</summary>
public static class GuyPosition
{
    /// <summary>Step between two roof nibs of one block.</summary>
    public const int Range = 20;

    /// <summary>A roof nib, behind the block above.</summary>
    public const int Behind = -1;

    /// <summary>A nib looking out of a window.</summary>
    public const int Window = 40;

    /// <summary>A nib on a balcony.</summary>
    public const int Balcony = 80;

    /// <summary>In front of everything near it: a falling nib, the ground's nibs.</summary>
    public const int InFront = 120;
}
